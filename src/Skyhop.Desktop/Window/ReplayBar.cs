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

    /// <summary>The sizes of the tag's, "Back"'s and the cover's texts, in canvas units.</summary>
    public const float TagTextSize = 38f, BackTextSize = 54f, PreparingTextSize = 48f;

    /// <summary>A canvas rectangle (centre and size) in the picture's pixels.</summary>
    public static Text.PixelRect Box(Letterbox lb, Vector2 centre, Vector2 size)
    {
        var topLeft = lb.CanvasToWindow(centre + new Vector2(-size.X, size.Y) * 0.5f);
        return new Text.PixelRect(topLeft.X, topLeft.Y, size.X * lb.Scale, size.Y * lb.Scale);
    }

    /// <summary>The tag's pill in the picture's pixels.</summary>
    public Text.PixelRect Tag(Letterbox lb) => Box(lb, TagCentre, TagBox);

    /// <summary>Where the tag's words go: right of its red dot.</summary>
    public Text.PixelRect TagText(Letterbox lb)
    {
        var tag = Tag(lb);
        var s = lb.Scale;
        return new Text.PixelRect(tag.X + 40f * s, tag.Y + (tag.Height - TagTextSize * s) * 0.5f, tag.Width - 52f * s, TagTextSize * s);
    }

    /// <summary>"Back"'s box in the picture's pixels, and where its word goes.</summary>
    public static Text.PixelRect Back(Letterbox lb) => Box(lb, BackCentre, BackSize);

    public static Text.PixelRect BackText(Letterbox lb)
    {
        var back = Back(lb);
        return new Text.PixelRect(back.X, back.Y + (back.Height - BackTextSize * lb.Scale) * 0.5f, back.Width, BackTextSize * lb.Scale);
    }

    /// <summary>The cover's line while the replay gets ready.</summary>
    public static Text.PixelRect PreparingLine(Letterbox lb) =>
        new(lb.X, lb.Y + lb.Height * 0.5f - PreparingTextSize * lb.Scale, lb.Width, PreparingTextSize * lb.Scale);

    /// <summary>How far the replay is on its way, in <paramref name="texts"/>' language.</summary>
    public string PreparingText(Skyhop.Game.Texts.GameTexts texts) =>
        texts.Format("replay.preparing", "percent", ((int)MathF.Floor(Math.Clamp(Preparing ?? 1f, 0f, 1f) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
