using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Run;

/// <summary>
/// Chooses the theme of a run from the selected character (the bonus level always plays theme 9) and applies it:
/// the background, the start platforms and the generator's platform sprite index.
/// </summary>
public sealed class LevelManager : GameBehaviour
{
    public Sprite[] LevelBg = [];
    public Sprite[] StartPlatform = [];

    /// <summary>Each kind's pictures by theme, at the index of the kind's code (none for a kind shown by nothing).</summary>
    public Sprite[][] KindSprites = [];

    // The platform pictures under the names the rules give them.
    public Sprite[] ActivePlatform1 => SpritesOf(PlatformKinds.Plain);
    public Sprite[] ActivePlatform2 => SpritesOf(PlatformKinds.Crumbling);
    public Sprite[] ActivePlatform3 => SpritesOf(PlatformKinds.Flashing);
    public Sprite[] PosivePlatform1 => SpritesOf(PlatformKinds.False);
    public Sprite[] PosivePlatform2 => SpritesOf(PlatformKinds.Spiked);
    public LevelGenerator? Generator;
    public SpriteRenderer? BgImage;
    public SpriteRenderer[] StartPlatformSprite = [];

    /// <summary>The pictures of <paramref name="kind"/> by theme.</summary>
    public Sprite[] SpritesOf(PlatformKind kind) => kind.Code < KindSprites.Length ? KindSprites[kind.Code] : [];

    /// <summary>The theme applied in this scene, or -1 when the scene's own look was kept.</summary>
    internal int AppliedTheme { get; private set; } = -1;

    protected override void Awake() => InitLevel();

    /// <summary>
    /// Chooses the theme by the character and applies it; a daily climb takes its theme from the day's own stream
    /// and gives that stream to the generator, so the level is the day's whoever plays it.
    /// </summary>
    public void InitLevel()
    {
        var rows = Session.DailyOfRun is { } date ? DailyLevel.Stream(date) : null;
        if (Generator is not null)
        {
            Generator.Rows = rows;
            Generator.Daily = rows is null ? null : Session.DailyOfRun;
        }

        var theme = rows is not null ? DailyLevel.Theme(rows) : ChooseTheme();
        if (theme >= 0) Apply(theme);
    }

    /// <summary>The theme for the current character (drawing where the character has a choice), or -1 for none.</summary>
    private int ChooseTheme()
    {
        if (GlobalData.BonusLevelActive) return Themes.Bonus;
        var themes = Characters.Of(GlobalData.NumberLevel)?.Themes;
        return themes?.Count switch
        {
            null or 0 => -1,
            1 => themes[0],
            var n => themes[Runtime.Random.Range(0, n.Value)],
        };
    }

    private void Apply(int t)
    {
        if (BgImage is not null && t < LevelBg.Length) BgImage.Sprite = LevelBg[t];
        if (t < StartPlatform.Length)
            foreach (var start in StartPlatformSprite) start.Sprite = StartPlatform[t];
        if (Generator is not null) Generator.numberSpritePlatform = t;
        AppliedTheme = t;
    }
}
