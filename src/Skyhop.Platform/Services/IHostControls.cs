namespace Skyhop.Platform.Services;

/// <summary>What the game may ask of the program it runs in.</summary>
public interface IHostControls
{
    /// <summary>Ends the program after this frame (progress is already kept).</summary>
    void Quit();

    /// <summary>True once <see cref="Quit"/> was asked for.</summary>
    bool QuitRequested { get; }
}

/// <summary>A host that only remembers the ask: tests and headless runs read it.</summary>
public sealed class NoHostControls : IHostControls
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
