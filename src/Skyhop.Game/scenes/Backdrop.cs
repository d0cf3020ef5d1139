using Skyhop.Game.Art;
using Skyhop.Game.Effects;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Scenes;

/// <summary>The layers laid over a scene's background: two copies of the theme's middle layer and its near layer.</summary>
public static class Backdrop
{
    /// <summary>
    /// Lays the layers over <paramref name="back"/> (the scene's "BG"), drawn after it and before everything else.
    /// Made after the behaviours that move the camera, so the layers follow the frame's camera.
    /// </summary>
    public static Parallax Build(Runtime rt, GameContent content, SpriteRenderer back, bool reducedMotion)
    {
        var parallax = rt.CreateObject("Parallax").AddComponent<Parallax>();
        parallax.Back = back;
        parallax.ReducedMotion = reducedMotion;
        parallax.MidSprites = Themes(content, SpriteNames.BackgroundMid);
        parallax.NearSprites = Themes(content, SpriteNames.BackgroundNear);
        var mid = new SpriteRenderer[2];
        for (var i = 0; i < mid.Length; i++)
        {
            mid[i] = rt.CreateObject("LayerMid" + i).AddComponent<SpriteRenderer>();
            mid[i].Sprite = parallax.MidSprites[0];
            mid[i].SortingOrder = Sorting.Background + 1;
        }

        var near = rt.CreateObject("LayerNear").AddComponent<SpriteRenderer>();
        near.Sprite = parallax.NearSprites[0];
        near.SortingOrder = Sorting.Background + 2;
        parallax.Mid = mid;
        parallax.Near = near;
        return parallax;
    }

    private static Sprite[] Themes(GameContent content, Func<int, string> name) =>
        Enumerable.Range(0, SpriteNames.ThemeCount).Select(t => content.Sprite(name(t))).ToArray();
}
