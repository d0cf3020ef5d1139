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
    public Sprite[] ActivePlatform1 = [];
    public Sprite[] ActivePlatform2 = [];
    public Sprite[] ActivePlatform3 = [];
    public Sprite[] PosivePlatform1 = [];
    public Sprite[] PosivePlatform2 = [];
    public LevelGenerator? Generator;
    public SpriteRenderer? BgImage;
    public SpriteRenderer[] StartPlatformSprite = [];

    /// <summary>The theme applied in this scene, or -1 when the scene's own look was kept.</summary>
    internal int AppliedTheme { get; private set; } = -1;

    protected override void Awake() => InitLevel();

    /// <summary>Chooses the theme by the character and applies it.</summary>
    public void InitLevel()
    {
        var theme = ChooseTheme();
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
