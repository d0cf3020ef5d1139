using Skyhop.Platform.Services;

namespace Skyhop.Platform.Core;

/// <summary>The outside world as a runtime sees it. Tests give in-memory versions; the desktop gives real ones.</summary>
public sealed class RuntimeServices
{
    public ISettingsStore Store { get; init; } = new InMemorySettingsStore();

    public IWallClock Clock { get; init; } = new SettableClock(new DateTime(2026, 1, 1, 12, 0, 0));

    public IAdService Ads { get; init; } = new NoAdService();

    public IAnalyticsService Analytics { get; init; } = new MemoryAnalytics();

    public IWeb Web { get; init; } = new OfflineWeb();

    /// <summary>The system's voice, for menus read aloud.</summary>
    public ISpeech Speech { get; init; } = new NoSpeech();

    public ILog Log { get; init; } = new MemoryLog();

    /// <summary>Developer keys (the store wipe on D) are honoured only when the game was started with them.</summary>
    public bool DeveloperKeys { get; init; }

    /// <summary>Seed of every game draw.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The player's settings (sound, picture, help), shared by every world of one program.</summary>
    public PlayerSettings Settings { get; init; } = new();

    /// <summary>What the game may ask of the program around it (quit, pause); a headless host does nothing.</summary>
    public IHostControls Host { get; init; } = new NoHostControls();
}
