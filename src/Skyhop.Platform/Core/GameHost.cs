namespace Skyhop.Platform.Core;

/// <summary>
/// Owns a runtime and steps it. A headless host is just this, stepped by a test or by a script runner;
/// the desktop steps it from its window loop.
/// </summary>
public sealed class GameHost(RuntimeServices services)
{
    /// <summary>The frame time of headless runs.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    public Runtime Runtime { get; } = new(services);

    /// <summary>Runs after every frame (the desktop commits the store here).</summary>
    public event Action? FrameEnded;

    public void Register(string scene, Action<Runtime> build) => Runtime.Scenes.Register(scene, build);

    /// <summary>Builds the first scene at once.</summary>
    public void Start(string scene) => Runtime.LoadSceneNow(scene);

    public void Step(float deltaTime)
    {
        Runtime.Step(deltaTime);
        FrameEnded?.Invoke();
    }

    /// <summary>Steps frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepFor(float seconds, float frameTime = HeadlessFrameTime)
    {
        var frames = (int)Math.Ceiling(seconds / frameTime - 1e-6);
        for (var i = 0; i < frames; i++) Step(frameTime);
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames. Returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 60 * 60, float frameTime = HeadlessFrameTime)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameTime);
        }

        return condition();
    }

    /// <summary>Runs every live behaviour's quit step.</summary>
    public void Quit() => Runtime.Quit();
}
