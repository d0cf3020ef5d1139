using Skyhop.Platform.Core;

namespace Skyhop.Game.Services;

/// <summary>
/// Marks a world that plays the menu's demo run for show: its coin counter and best are held at the player's, as
/// they were when it began, however the demo's own run goes. A world without it plays as usual.
/// </summary>
public sealed class DemoRun
{
    public static bool In(Runtime runtime) => runtime.Resources.TryGet<DemoRun>(out _);
}
