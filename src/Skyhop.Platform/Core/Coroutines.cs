using System.Collections;

namespace Skyhop.Platform.Core;

/// <summary>Something a timed sequence can wait on.</summary>
public interface IWait
{
    /// <summary>Called once per frame after the frame the wait began in; true while the sequence should keep waiting.</summary>
    bool KeepWaiting(float deltaTime);
}

/// <summary>The waits a timed sequence can yield.</summary>
public static class Wait
{
    /// <summary>Waits until the frame times summed since the wait began reach <paramref name="seconds"/> of game time.</summary>
    public static IWait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Waits until <paramref name="condition"/> holds (tested once per frame).</summary>
    public static IWait Until(Func<bool> condition) => new UntilWait(condition);

    private sealed class SecondsWait(float seconds) : IWait
    {
        // Summed in double so that 72 frames of 1/60 s do reach 1.2 s.
        private double _elapsed;

        public bool KeepWaiting(float deltaTime)
        {
            _elapsed += deltaTime;
            return _elapsed < seconds - 1e-6;
        }
    }

    private sealed class UntilWait(Func<bool> condition) : IWait
    {
        public bool KeepWaiting(float deltaTime) => !condition();
    }
}

/// <summary>A running timed sequence. Yield it from another sequence to wait for it to end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }

    internal IWait? CurrentWait;
    internal Coroutine? AwaitedSequence;
    internal long StartedFrame;
}

/// <summary>Runs the timed sequences of one runtime.</summary>
public sealed class CoroutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _running = [];

    internal CoroutineRunner(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine) { StartedFrame = _runtime.Time.FrameCount };
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Owner, owner)) _running[i].IsDone = true;
    }

    /// <summary>Resumes every sequence whose wait is over. Sequences started during this pass wait for the next frame.</summary>
    internal void ResumeAll(float deltaTime)
    {
        var count = _running.Count;
        var frame = _runtime.Time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Owner.GameObject.IsDestroyed)
            {
                co.IsDone = true;
                continue;
            }

            if (co.StartedFrame == frame) continue;
            if (co.CurrentWait is { } wait)
            {
                if (wait.KeepWaiting(deltaTime)) continue;
                co.CurrentWait = null;
            }

            if (co.AwaitedSequence is { } other)
            {
                if (!other.IsDone) continue;
                co.AwaitedSequence = null;
            }

            Advance(co);
        }

        // A sequence waiting on one that ended later in this pass goes on now, not a frame late,
        // so the order in which sequences were started never shifts their timing.
        var resumed = true;
        while (resumed)
        {
            resumed = false;
            for (var i = 0; i < count; i++)
            {
                var co = _running[i];
                if (co.IsDone || co.StartedFrame == frame || co.AwaitedSequence is not { IsDone: true }) continue;
                if (co.Owner.GameObject.IsDestroyed) continue;
                co.AwaitedSequence = null;
                Advance(co);
                resumed = true;
            }
        }

        _running.RemoveAll(static c => c.IsDone);
    }

    internal void RemoveOwnedBy(GameObject obj)
    {
        for (var i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Owner.GameObject, obj)) _running[i].IsDone = true;
    }

    private void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            if (!top.MoveNext())
            {
                co.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case IWait w:
                    co.CurrentWait = w;
                    return;
                case Coroutine other:
                    // One that has already ended is no reason to wait.
                    if (other.IsDone) continue;
                    co.AwaitedSequence = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }

        co.IsDone = true;
    }
}
