/*
 * Builds two panels on one canvas of order 100 and hands back only their animators, through which
 * a scene reaches the panels. Each panel gets an opening and a closing state and is then switched
 * off. A caller therefore has to activate the animator's object before a transition can be seen.
 */
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Game.Scenes;

/// <summary>The transition overlays every scene has: the white panel and the logo overlay, over everything else.</summary>
public static class Overlays
{
    public sealed record Built(Animator WhitePanel, Animator Logo);

    public static Built Build(Runtime rt, GameContent content)
    {
        var canvas = Ui.Canvas(rt, "Overlays", 100);

        var white = Ui.Blocker(rt, "WhitePanel", canvas, Color.White, content.Sprite(SpriteNames.White));
        var whiteAnim = white.GameObject.AddComponent<Animator>()
            .AddState(Clips.OpenWhitePanelClip())
            .AddState(Clips.CloseWhitePanelClip());
        // Left active, the white panel would cover the scene from the start.
        white.GameObject.SetActive(false);

        var logoScreen = Ui.Blocker(rt, "LogoOverlay", canvas, GameContent.Hex(0x5BC0EB), content.Sprite(SpriteNames.White));
        Ui.Image(rt, "Logo", logoScreen.GameObject, new Vector2(0, 80), new Vector2(860, 430), content.Sprite(SpriteNames.Logo)).PreserveAspect = true;
        var logoAnim = logoScreen.GameObject.AddComponent<Animator>()
            .AddState(Clips.StartLogoClip())
            .AddState(Clips.CloseLogoClip());
        // This hides the logo picture too, since it is a child of the screen.
        logoScreen.GameObject.SetActive(false);
        return new Built(whiteAnim, logoAnim);
    }
}
