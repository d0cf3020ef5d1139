using System.Collections.Immutable;
using System.Globalization;
using Skyhop.Platform.Services;

namespace Skyhop.Game.State;

/// <summary>What the statistics page shows, read from the store at one moment.</summary>
/// <remarks><paramref name="LastSpeeds"/>: the game speed of each of <paramref name="LastScores"/>, in percent.</remarks>
public sealed record StatisticsSnapshot(int Runs, int Best, int Platforms, int CoinsEarned, int CharactersOwned, IReadOnlyList<int> LastScores, IReadOnlyList<int>? LastSpeeds = null);

/// <summary>
/// The lifetime statistics the rest of the store does not hold: runs played, platforms climbed in all, coins earned
/// in all, and the last <see cref="KeptScores"/> scores. Kept under keys of the game's own, written the moment they
/// change (like every stored field); no rule reads them, and the developer wipe clears them with the rest.
/// </summary>
public sealed class PlayStatistics(ISettingsStore store)
{
    public const string Runs = "StatRuns";
    public const string Platforms = "StatPlatforms";
    public const string CoinsEarned = "StatCoinsEarned";

    /// <summary>The slot the next score goes in (the kept scores are a ring).</summary>
    public const string NextScore = "StatScoreNext";

    public const int KeptScores = 30;

    // Made once: a run's score is stored under its slot's key at every platform climbed.
    private static readonly ImmutableArray<string> ScoreKeys = Keys("StatScore");
    private static readonly ImmutableArray<string> SpeedKeys = Keys("StatSpeed");

    /// <summary>The key of score slot <paramref name="slot"/> (0..29).</summary>
    public static string Score(int slot) => ScoreKeys[slot];

    /// <summary>
    /// The key of the game speed the score in slot <paramref name="slot"/> was played at, kept only for a run slower
    /// than normal (so a player who never slows the game has none).
    /// </summary>
    public static string Speed(int slot) => SpeedKeys[slot];

    private static ImmutableArray<string> Keys(string prefix) =>
        [.. Enumerable.Range(0, KeptScores).Select(slot => prefix + slot.ToString("00", CultureInfo.InvariantCulture))];

    /// <summary>A run ended with <paramref name="score"/> platforms climbed, at <paramref name="speed"/> percent, counted all at once.</summary>
    public void CountRun(int score, int speed = PlayerSettings.NormalSpeed)
    {
        score = Math.Max(0, score);
        var slot = StartRun(speed);
        Climbed(slot, score, score);
    }

    /// <summary>A run kept its first score (at <paramref name="speed"/> percent): it counts as played from now on. Returns its score slot.</summary>
    public int StartRun(int speed = PlayerSettings.NormalSpeed)
    {
        Add(Runs, 1);
        var slot = store.GetInt(NextScore);
        if (slot is < 0 or >= KeptScores) slot = 0;
        store.SetInt(Score(slot), 0);
        MarkSpeed(slot, speed);
        store.SetInt(NextScore, (slot + 1) % KeptScores);
        return slot;
    }

    /// <summary>The run in <paramref name="slot"/> now stands at <paramref name="score"/>, <paramref name="more"/> platforms up.</summary>
    public void Climbed(int slot, int score, int more)
    {
        if (more > 0) Add(Platforms, more);
        if (slot is >= 0 and < KeptScores) store.SetInt(Score(slot), Math.Max(0, score));
    }

    /// <summary>The slowest speed the run in <paramref name="slot"/> was played at, kept only when slower than normal.</summary>
    public void MarkSpeed(int slot, int speed)
    {
        if (slot is < 0 or >= KeptScores) return;
        if (speed != PlayerSettings.NormalSpeed) store.SetInt(Speed(slot), speed);
        else if (store.HasKey(Speed(slot))) store.DeleteKey(Speed(slot));
    }

    /// <summary>Coins came in (picked up, won in the cloud, a video's reward).</summary>
    public void CountCoins(int coins)
    {
        if (coins > 0) Add(CoinsEarned, coins);
    }

    /// <summary>The page's numbers; the kept scores oldest first, at most <see cref="KeptScores"/>.</summary>
    public StatisticsSnapshot Read(GlobalData data)
    {
        var owned = 0;
        for (var i = 0; i < data.OpenedPlayer.Length; i++)
            if (data.OpenedPlayer[i] == 1) owned++;
        var runs = Math.Max(0, store.GetInt(Runs));
        var next = store.GetInt(NextScore);
        if (next is < 0 or >= KeptScores) next = 0;
        var scores = new List<int>(KeptScores);
        var speeds = new List<int>(KeptScores);
        // Oldest first: from the slot to be written next round the ring, skipping slots never written.
        for (var k = 0; k < KeptScores; k++)
        {
            var key = Score((next + k) % KeptScores);
            if (!store.HasKey(key)) continue;
            scores.Add(Math.Max(0, store.GetInt(key)));
            var speed = Speed((next + k) % KeptScores);
            speeds.Add(store.HasKey(speed) ? PlayerSettings.Speed(store.GetInt(speed)) : PlayerSettings.NormalSpeed);
        }

        return new StatisticsSnapshot(runs, Math.Max(0, data.BestRecord), Math.Max(0, store.GetInt(Platforms)), Math.Max(0, store.GetInt(CoinsEarned)), owned, scores, speeds);
    }

    private void Add(string key, int amount) => store.SetInt(key, Saturating.Add(store.GetInt(key), amount));
}
