using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The effect templates of the results screens. They are interface pictures, so they are placed in canvas units
/// under the window that receives them; their motion is fixed in the clips and takes nothing from the game's draws.
/// </summary>
public sealed class ResultsEffects(GameContent content)
{
    /// <summary>Stars out of a tapped cloud and a shower of coins under it (the cloud window removes it after 1.5 s).</summary>
    public Prefab CloudStars => new("particalStar", rt =>
    {
        var root = Root(rt, "particalStar");
        for (var i = 0; i < ResultsClips.CloudStarCount; i++)
            Ui.Image(rt, "Star" + i, root, Vector2.Zero, new Vector2(70, 70), content.Sprite(ResultsSprites.Star));
        for (var i = 0; i < ResultsClips.RainCoinCount; i++)
            Ui.Image(rt, "Coin" + i, root, new Vector2(0, -110), new Vector2(64, 64), content.Sprite(SpriteNames.CoinIcon), new Color(1, 1, 1, 0));
        root.AddComponent<Animator>().AddState(ResultsClips.CloudStarsClip()).DefaultState = ResultsClips.CloudStars;
        return root;
    });

    /// <summary>The flash and the flying shell halves of an egg that opens.</summary>
    public Prefab EggBoom => new("BoomEffect", rt =>
    {
        var root = Root(rt, "BoomEffect");
        Ui.Image(rt, "Burst", root, Vector2.Zero, new Vector2(620, 620), content.Sprite(ResultsSprites.Burst));
        Ui.Image(rt, "ShellLeft", root, new Vector2(-40, 0), new Vector2(150, 185), content.Sprite(ResultsSprites.ShellLeft));
        Ui.Image(rt, "ShellRight", root, new Vector2(40, 0), new Vector2(150, 185), content.Sprite(ResultsSprites.ShellRight));
        root.AddComponent<Animator>().AddState(ResultsClips.EggBoomClip()).DefaultState = ResultsClips.EggBoom;
        root.AddComponent<SelfDestruct>().Seconds = 1.2f;
        return root;
    });

    /// <summary>The ring of stars round an egg that opens.</summary>
    public Prefab EggParticles => new("particalOpen", rt =>
    {
        var root = Root(rt, "particalOpen");
        for (var i = 0; i < ResultsClips.EggStarCount; i++)
            Ui.Image(rt, "Star" + i, root, Vector2.Zero, new Vector2(80, 80), content.Sprite(ResultsSprites.Star));
        root.AddComponent<Animator>().AddState(ResultsClips.EggParticlesClip()).DefaultState = ResultsClips.EggParticles;
        root.AddComponent<SelfDestruct>().Seconds = 1.5f;
        return root;
    });

    private static GameObject Root(Runtime rt, string name)
    {
        var root = rt.CreateObject(name);
        root.Layer = 5;
        root.AddComponent<RectTransform>().Size = Vector2.Zero;
        return root;
    }
}

/// <summary>
/// Shows the cracks of an egg as it is tapped: the tap that buys it leaves it whole, every two more taps crack it
/// further. Only the bought egg is tapped again, since the others leave the window.
/// </summary>
public sealed class EggCrackLook : Behaviour
{
    public Button? Egg;

    /// <summary>The overlay the cracks are drawn on.</summary>
    public Image? Crack;

    /// <summary>The crack pictures, lightest first.</summary>
    public Sprite[] Stages = [];

    private int _shown = -1;

    protected override void Update()
    {
        if (Egg is null || Crack is null || Stages.Length == 0) return;
        var taps = Egg.PressCount - 1;
        var stage = taps <= 0 ? 0 : Math.Min(Stages.Length, (taps + 1) / 2);
        if (stage == _shown) return;
        _shown = stage;
        Crack.GameObject.SetActive(stage > 0);
        if (stage > 0) Crack.Sprite = Stages[stage - 1];
    }
}
