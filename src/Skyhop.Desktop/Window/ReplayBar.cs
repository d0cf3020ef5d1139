using System.Numerics;

namespace Skyhop.Desktop.Window;

/// <summary>
/// What the window draws over a replay: a tag saying it is one and a "Back" control at the bottom, between the hop
/// hints; while a watched replay is still getting to its run, a cover with how far it has got. The replay's own
/// world never sees the bar, so its clicks and texts stay as they were recorded.
/// </summary>
/// <param name="Preparing">How far a replay is on its way to the part to watch (0 to 1), or null once it shows it.</param>
/// <param name="IsDemo">The menu's demo run: its own tag, and no "Back" (any key or click ends it).</param>
public readonly record struct ReplayBar(float? Preparing, bool IsDemo = false)
{

    /// <summary>The demo's tag is wider: it says how to leave.</summary>
    public static readonly Vector2 DemoTagSize = new(560, 70);

    /// <summary>The key of the tag's text in the string tables.</summary>
    public string TagKey => IsDemo ? "replay.demo-tag" : "replay.tag";

    public Vector2 TagBox => IsDemo ? DemoTagSize : TagSize;

    /// <summary>The "Back" control, in canvas units.</summary>
    public static readonly Vector2 BackCentre = new(0, -858);

    public static readonly Vector2 BackSize = new(300, 116);

    /// <summary>The tag above it, in canvas units.</summary>
    public static readonly Vector2 TagCentre = new(0, -740);

    public static readonly Vector2 TagSize = new(250, 70);

    /// <summary>True when a click at <paramref name="canvas"/> falls on "Back".</summary>
    public static bool OnBack(Vector2 canvas) =>
        MathF.Abs(canvas.X - BackCentre.X) <= BackSize.X * 0.5f && MathF.Abs(canvas.Y - BackCentre.Y) <= BackSize.Y * 0.5f;

    /// <summary>The words on the cover while the replay gets ready.</summary>
    /// <summary>How far the replay is on its way, in <paramref name="texts"/>' language.</summary>
    public string PreparingText(Skyhop.Game.Texts.GameTexts texts) =>
        texts.Format("replay.preparing", "percent", ((int)MathF.Floor(Math.Clamp(Preparing ?? 1f, 0f, 1f) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
