using System.Numerics;
using Skyhop.Game.Rules;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Effects;

/// <summary>
/// Gives the view depth: over the theme's background (fixed to the view) it lays the theme's middle layer, which
/// repeats top to bottom and slides down slowly as the camera climbs, and its near layer, the ground, which slides
/// faster and is left behind below.
/// </summary>
/// <remarks>
/// The layers follow the picture the background shows (the theme is read from its sprite's name in Start, after the
/// level has applied its theme). They are world-upright, like the platforms, so in the upside-down view the ground
/// is where the world's ground is. Only pictures move: nothing here is read by the run, and no random draw is made.
/// </remarks>
public sealed class Parallax : Behaviour
{
    /// <summary>How much of the camera's climb the middle layer follows (0 fixed to the view, 1 fixed to the world).</summary>
    public const float MidFactor = 0.12f;

    /// <summary>How much of the camera's climb the near layer follows.</summary>
    public const float NearFactor = 0.35f;

    /// <summary>Height of the middle layer in world units: it repeats at this step.</summary>
    public const float TileHeight = 24f;

    /// <summary>The near layer's lower edge below the camera, where the background's own lower edge is.</summary>
    public const float NearDrop = TileHeight / 2f;

    /// <summary>The theme's background, fixed to the view; its sprite names the theme.</summary>
    public SpriteRenderer? Back;

    /// <summary>Two copies of the middle layer, one a tile above the other, so the view is always covered.</summary>
    public SpriteRenderer[] Mid = [];

    public SpriteRenderer? Near;

    /// <summary>The middle and near layers of every theme, by theme index.</summary>
    public Sprite[] MidSprites = [];

    public Sprite[] NearSprites = [];

    /// <summary>Keeps every layer where it starts (the whole picture, unmoving): for play without effects.</summary>
    public bool ReducedMotion;

    /// <summary>Still, for play without effects or a player who asked for less motion in the settings.</summary>
    private bool Still => ReducedMotion || Runtime.Services.Settings.ReducedMotion;

    private Vector2 _origin;
    private bool _started;

    /// <summary>How far the camera has climbed since the layers were laid, in world units.</summary>
    public float Climb { get; private set; }

    protected override void Start()
    {
        var theme = Themes.WithBackground(Back?.Sprite?.Name);
        var show = theme is not null;
        foreach (var mid in Mid)
        {
            mid.Enabled = show;
            if (show && theme!.Index < MidSprites.Length) mid.Sprite = MidSprites[theme.Index];
        }

        if (Near is not null)
        {
            Near.Enabled = show;
            if (show && theme!.Index < NearSprites.Length) Near.Sprite = NearSprites[theme.Index];
        }

        if (Runtime.MainCamera is { } cam) _origin = cam.Transform.Position;
        _started = true;
        Place();
    }

    protected override void Update()
    {
        if (_started) Place();
    }

    private void Place()
    {
        if (Runtime.MainCamera is not { } cam) return;
        var at = cam.Transform.Position;
        Climb = Still ? 0f : at.Y - _origin.Y;
        var slide = Climb * MidFactor % TileHeight;
        if (slide < 0f) slide += TileHeight;
        for (var i = 0; i < Mid.Length; i++) Lay(Mid[i].Transform, at + new Vector2(0f, i * TileHeight - slide));
        if (Near is not null) Lay(Near.Transform, at + new Vector2(0f, -NearDrop - Climb * NearFactor));
    }

    private static void Lay(Transform t, Vector2 world)
    {
        t.Position = world;
        t.Rotation = 0f;
    }
}
