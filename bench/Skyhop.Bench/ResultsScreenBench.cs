/*
 * Times single frames of two headless games that are kept apart, one for each benchmark. Setup
 * plays each from a fresh store to game over, and takes the second on through the pinata button
 * and its taps. The benchmarks then only step their own host, so each call continues from the
 * state the last one left.
 */
using BenchmarkDotNet.Attributes;
using Skyhop.Game;
using Skyhop.Game.Flow;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench;

/// <summary>
/// A frame of the results screen while the free-pinata countdown runs (the wall clock moves with the frames), and a
/// frame of the cloud window left open after its coins were counted.
/// </summary>
[MemoryDiagnoser]
public class ResultsScreenBench
{
    private static readonly GameContent Content = GameContent.Create(new MemoryLog());
    private const float Frame = GameHost.HeadlessFrameTime;

    private GameHost _results = null!;
    private SettableClock _clock = null!;
    private GameHost _cloud = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_results, _clock) = Start(ticket: false);
        _results.Runtime.FindObjectOfType<GameManager>()!.GameOver();
        _results.StepFor(1f);

        (_cloud, _) = Start(ticket: true);
        _cloud.Runtime.FindObjectOfType<GameManager>()!.GameOver();
        _cloud.Step(Frame);
        // The manager found here and the CloudManager below must exist by the time they are looked
        // up, or setup stops on a null reference; hence the frames stepped before each.
        _cloud.Runtime.FindObjectOfType<GameOverManager>()!.Button("OpenFreePinata");
        _cloud.StepFor(3f);
        var cloud = _cloud.Runtime.FindObjectOfType<CloudManager>()!;
        // The taps come back to back, with no frame between them.
        for (var i = 0; i < CloudManager.PayingTaps; i++) cloud.ClickToCloud();
        _cloud.StepFor(6f);
    }

    [Benchmark(Description = "results screen frame, countdown running")]
    public void ResultsFrame()
    {
        // Stepping is paired with an equal advance of the injected clock, which setup leaves at
        // its starting time.
        _clock.Advance(TimeSpan.FromSeconds(Frame));
        _results.Step(Frame);
    }

    [Benchmark(Description = "cloud window frame, after the count")]
    public void CloudFrame() => _cloud.Step(Frame);

    private static (GameHost, SettableClock) Start(bool ticket)
    {
        var store = new InMemorySettingsStore();
        store.SetInt(StoredKeys.IsFirstOpen, 1);
        store.SetInt(StoredKeys.IsRealFirstCloud, 1);
        // The ticket count is the only difference between the two games.
        store.SetInt(StoredKeys.PinataTickets, ticket ? 1 : 0);
        var clock = new SettableClock(new DateTime(2026, 1, 5, 10, 20, 15));
        var host = new GameHost(new RuntimeServices { Store = store, Clock = clock, Seed = 3 });
        SkyhopGame.Register(host, Content);
        host.Start(SceneNames.Game);
        host.StepFor(2f);
        return (host, clock);
    }
}
