using System.Collections.Immutable;
using Skyhop.Game.Rules;
namespace Skyhop.Game.Art;

/// <summary>
/// The name of every sprite the scenes use. Some names are rules of the game: backgrounds "BG-01".."BG-22",
/// crumbling platforms "1".."9", foods "objects_1".."objects_12".
/// </summary>
public static class SpriteNames
{
    public const int CharacterCount = 16;
    public const int ThemeCount = 22;
    public const int CrumbleMaterialCount = 9;
    public const int FoodCount = 12;

    /// <summary>Character i's picture (the character in play, the menu card, the unlock reveal).</summary>
    public static string Character(int i) => $"character_{i:00}";

    /// <summary>Theme t's background: "BG-" and t + 1 in two digits, so "BG-20" is theme 19.</summary>
    public static string Background(int theme) => Themes.Of(theme).Background;

    /// <summary>Theme t's middle layer, drawn over the background and scrolled slowly: it repeats top to bottom.</summary>
    public static string BackgroundMid(int theme) => Background(theme) + "-mid";

    /// <summary>Theme t's near layer: the ground at the bottom of the view, left behind faster as the run climbs.</summary>
    public static string BackgroundNear(int theme) => Background(theme) + "-near";

    /// <summary>
    /// The sheet of a theme's own platforms and backdrop: a run shows one or two of the themes, so their pieces go
    /// to the graphics card when the theme is first drawn rather than all at start (the backdrop's large pictures
    /// each get a texture of their own; the sheet says they are shown together).
    /// </summary>
    public static string ThemeSheet(int theme) => $"theme {theme:00}";

    public static string StartPlatform(int theme) => $"start_{theme:00}";

    // The platforms' pictures are named by their kinds' rows.
    public static string PlainPlatform(int theme) => PlatformKinds.Plain.SpriteOf(theme)!;

    public static string FlashingPlatform(int theme) => PlatformKinds.Flashing.SpriteOf(theme)!;

    public static string FalsePlatform(int theme) => PlatformKinds.False.SpriteOf(theme)!;

    public static string SpikedPlatform(int theme) => PlatformKinds.Spiked.SpriteOf(theme)!;

    /// <summary>Crumbling platform of material k (1..9).</summary>
    public static string Crumbling(int material) => PlatformKinds.CrumbleMaterial(material);

    /// <summary>Piece q (0..3, left to right) of crumbling material k (1..9).</summary>
    public static string CrumblePiece(int material, int piece) => $"piece_{material}_{piece}";

    /// <summary>Food i (1..12): 7 icecream, 8 pineapple, 11 burger, 12 donut.</summary>
    public static string Food(int i) => $"objects_{i}";

    public const string TrapBase = "trap_base";
    public const string TrapJaw = "trap_jaw";
    public const string Coin = "coin";
    public const string CloudPickup = "cloud_pickup";

    /// <summary>Obstacle looks in the order of the obstacle's body array: crow, crab, meteor, pigeon, lava blob.</summary>
    public static readonly ImmutableArray<string> Obstacles = ["obstacle_crow", "obstacle_crab", "obstacle_meteor", "obstacle_pigeon", "obstacle_lava"];

    /// <summary>The obstacle template's own look, kept on themes without a look of their own.</summary>
    public const string ObstacleDefault = "obstacle_rock";

    /// <summary>Record-line labels in the generator's order: 100, 200, 300, 400, 500, 1000, last, best.</summary>
    public static readonly ImmutableArray<string> RecordLabels =
        ["record_100", "record_200", "record_300", "record_400", "record_500", "record_1000", "record_last", "record_best"];

    /// <summary>The thin dashed strip stretched into a record line.</summary>
    public const string RecordLine = "record_line";

    /// <summary>Trail pictures in the controller's order: sparkles, bubbles, bat-wing smoke, rainbow.</summary>
    public static readonly ImmutableArray<string> Trails = ["trail_sparkle", "trail_bubble", "trail_batsmoke", "trail_rainbow"];

    public const string ParticleStar = "particle_star";
    public const string ParticleDot = "particle_dot";
    public const string SunShine = "sunshine";

    /// <summary>The fainter rays a run starts under, drawn behind its rows.</summary>
    public const string RunSunShine = "sunshine-run";
    public const string Shadow = "shadow";

    // User interface.
    public const string White = "ui_white";
    public const string Logo = "ui_logo";
    public const string Panel = "ui_panel";
    public const string Button = "ui_button";
    public const string ButtonGreen = "ui_button_green";
    public const string ButtonRound = "ui_button_round";
    public const string CoinIcon = "ui_coin";
    public const string HealthBack = "ui_health_back";
    public const string HealthFill = "ui_health_fill";
    public const string HeartIcon = "ui_heart";
    public const string ArrowLeft = "ui_arrow_left";
    public const string ArrowRight = "ui_arrow_right";
    public const string IconRestart = "ui_icon_restart";
    public const string IconHome = "ui_icon_home";
    public const string IconPlay = "ui_icon_play";
    public const string Egg = "ui_egg";
    public const string Cloud = "ui_cloud";
    public const string Ticket = "ui_ticket";
    public const string IconVideo = "ui_icon_video";
}
