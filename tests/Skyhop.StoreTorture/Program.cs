using System.Globalization;
using Skyhop.Desktop.Storage;
using Skyhop.Platform.Services;

// Modes (each prints one fact per line on stdout, flushed, so the parent can act on it at once):
//   commit-loop DIR BACKUP_MS   commits increasing values to six keys; prints each value once Commit returned true
//   frame-loop DIR BACKUP_MS    hands increasing values to the writer a frame at a time; prints "h N" before handing
//                               N over and N once the writer has acknowledged it
//   hold DIR                    opens the store, commits one key, prints "ready", then waits to be killed
//   probe DIR                   opens the store, prints what it found, bumps "Coin", commits and quits cleanly
//   ping                        prints "pong" (can this user run us at all?)
var mode = args.Length > 0 ? args[0] : "";
var log = new StderrLog();
var output = Console.Out;

switch (mode)
{
    case "ping":
        output.WriteLine("pong");
        return 0;

    case "commit-loop" when args.Length == 3:
        {
            var options = new ProgressStoreOptions { BackupInterval = TimeSpan.FromMilliseconds(int.Parse(args[2], CultureInfo.InvariantCulture)) };
            var opening = ProgressStore.Open(args[1], log, options);
            if (!opening.Persistent)
            {
                output.WriteLine("not-persistent " + opening.Notice);
                return 2;
            }
            var store = opening.Store;
            var value = store.GetInt(TortureKeys.Counter);
            output.WriteLine("ready " + value.ToString(CultureInfo.InvariantCulture));
            while (true)
            {
                value++;
                foreach (var key in TortureKeys.All) store.SetInt(key, value);
                if (!opening.Commit())
                {
                    output.WriteLine("commit-failed " + opening.TakeNotice());
                    return 3;
                }
                output.WriteLine(value.ToString(CultureInfo.InvariantCulture));
            }
        }

    case "frame-loop" when args.Length == 3:
        {
            // As the game does: each frame's changes handed to the writer at its end, never waiting for the disk.
            var options = new ProgressStoreOptions { BackupInterval = TimeSpan.FromMilliseconds(int.Parse(args[2], CultureInfo.InvariantCulture)) };
            var opening = ProgressStore.Open(args[1], log, options);
            if (!opening.Persistent)
            {
                output.WriteLine("not-persistent " + opening.Notice);
                return 2;
            }
            var store = opening.Store;
            var value = store.GetInt(TortureKeys.Counter);
            output.WriteLine("ready " + value.ToString(CultureInfo.InvariantCulture));
            var handed = new Queue<(long Ticket, int Value)>();
            var printed = value;
            while (true)
            {
                value++;
                foreach (var key in TortureKeys.All) store.SetInt(key, value);
                output.WriteLine("h " + value.ToString(CultureInfo.InvariantCulture));
                handed.Enqueue((opening.Saved!.EndFrame(), value));
                var acknowledged = printed;
                var upTo = opening.Saved.Acknowledged;
                while (handed.TryPeek(out var next) && next.Ticket <= upTo) acknowledged = handed.Dequeue().Value;
                if (acknowledged > printed)
                {
                    output.WriteLine(acknowledged.ToString(CultureInfo.InvariantCulture));
                    printed = acknowledged;
                }
                if (opening.UnsavedNotice is { } unsaved)
                {
                    output.WriteLine("commit-failed " + unsaved);
                    return 3;
                }
                Thread.Sleep(1);
            }
        }

    case "hold" when args.Length == 2:
        {
            var opening = ProgressStore.Open(args[1], log);
            opening.Store.SetInt("HeldBy", Environment.ProcessId);
            opening.Commit();
            output.WriteLine("ready persistent=" + opening.Persistent);
            Thread.Sleep(Timeout.Infinite);
            return 0;
        }

    case "probe" when args.Length == 2:
        {
            using var opening = ProgressStore.Open(args[1], log);
            output.WriteLine("persistent=" + opening.Persistent);
            output.WriteLine("notice=" + opening.Notice);
            var coin = opening.Store.GetInt("Coin", -1);
            output.WriteLine("coin=" + coin.ToString(CultureInfo.InvariantCulture));
            opening.Store.SetInt("Coin", coin + 1);
            output.WriteLine("saved=" + opening.Commit());
            return 0;
        }

    default:
        Console.Error.WriteLine("usage: Skyhop.StoreTorture ping | commit-loop DIR BACKUP_MS | frame-loop DIR BACKUP_MS | hold DIR | probe DIR");
        return 64;
}

internal static class TortureKeys
{
    public const string Counter = "Counter";

    /// <summary>Written together each commit: after any crash they must all agree.</summary>
    public static readonly string[] All = [Counter, "Coin", "BestRecord", "OpenedPlayer1", "MissionJump", "Gift"];
}

internal sealed class StderrLog : ILog
{
    public void Info(string line) => Console.Error.WriteLine(line);

    public void Warn(string line) => Console.Error.WriteLine("warning: " + line);
}
