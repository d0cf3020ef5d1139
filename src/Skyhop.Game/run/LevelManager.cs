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
    public const int BonusTheme = 9;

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
        if (GlobalData.BonusLevelActive) return BonusTheme;
        return GlobalData.NumberLevel switch
        {
            0 or 1 or 2 => Pick(10, 2, 20),
            3 or 4 => Pick(11, 1, 7),
            5 => Pick(11, 0, 7),
            6 => Pick(14, 21),
            7 => Pick(5, 0),
            8 => Pick(6, 13),
            9 => Pick(12, 16),
            10 => Pick(15, 19),
            11 => Pick(3, 4),
            12 => 17,
            13 => 8,
            14 => 18,
            _ => -1,
        };
    }

    private int Pick(params int[] themes) => themes[Runtime.Random.Range(0, themes.Length)];

    private void Apply(int t)
    {
        if (BgImage is not null && t < LevelBg.Length) BgImage.Sprite = LevelBg[t];
        if (t < StartPlatform.Length)
            foreach (var start in StartPlatformSprite) start.Sprite = StartPlatform[t];
        if (Generator is not null) Generator.numberSpritePlatform = t;
        AppliedTheme = t;
    }
}
