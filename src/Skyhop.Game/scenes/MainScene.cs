using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Menu;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>The main menu: the selected character on its platform under the logo, the coins and best score, and "Play".</summary>
public static class MainScene
{
    public static void Build(Runtime rt, GameContent content)
    {
        var menu = rt.CreateObject("MainManager").AddComponent<MainManager>();

        var cameraObj = rt.CreateObject("Main Camera");
        cameraObj.Tag = SceneNames.MainCameraTag;
        var camera = cameraObj.AddComponent<Camera>();
        camera.OrthographicSize = GameScene.CameraSize;
        camera.BackgroundColor = Color.FromHex(0x7EC8F0);
        var bg = rt.CreateObject("BG", cameraObj.Transform).AddComponent<SpriteRenderer>();
        bg.Sprite = content.Sprite(SpriteNames.Background(0));
        bg.SortingOrder = Sorting.Background;

        var stand = rt.CreateObject("StartPlatform");
        stand.Transform.Position = new Vector2(0f, -3.15f);
        var standSprite = stand.AddComponent<SpriteRenderer>();
        standSprite.Sprite = content.Sprite(SpriteNames.StartPlatform(0));
        standSprite.SortingOrder = Sorting.StartPlatform;

        var hero = rt.CreateObject("Character");
        hero.Transform.Position = new Vector2(0f, -3f + Clips.PictureHeight);
        hero.Transform.LocalScale = new Vector2(1.6f, 1.6f);
        var heroSprite = hero.AddComponent<SpriteRenderer>();
        heroSprite.Sprite = content.Sprite(SpriteNames.Character(Math.Clamp(GlobalData.NumberLevel, 0, SpriteNames.CharacterCount - 1)));
        heroSprite.SortingOrder = Sorting.Character;

        rt.CreateObject("GoogleAnal").AddComponent<GoogleAnal>();
        Music.Build(rt, content);

        var ui = Ui.Canvas(rt, "MenuUI", 0);
        Ui.Image(rt, "Logo", ui, new Vector2(0, 560), new Vector2(900, 450), content.Sprite(SpriteNames.Logo)).PreserveAspect = true;
        var outline = Color.FromHex(0x2B3A55, 0.9f);
        Ui.Image(rt, "CoinIcon", ui, new Vector2(-470, 870), new Vector2(84, 84), content.Sprite(SpriteNames.CoinIcon));
        var coins = Ui.Label(rt, "CoinTitle", ui, new Vector2(-280, 870), new Vector2(280, 90), "0", 70, Color.White, TextAlign.Left, outline);
        var best = Ui.Label(rt, "BestTitle", ui, new Vector2(250, 870), new Vector2(500, 90), "Best: 0", 64, Color.FromHex(0xFFF3B0), TextAlign.Right, outline);

        var play = Ui.Button(rt, "Play", ui, new Vector2(0, -560), new Vector2(620, 220), content.Sprite(SpriteNames.ButtonGreen), () => menu.Buttons("Play"));
        play.GameObject.AddComponent<Animator>().AddState(Clips.PopInClip()).DefaultState = SceneNames.PopIn;
        Ui.Label(rt, "PlayText", play.GameObject, new Vector2(40, 0), new Vector2(460, 140), "PLAY", 96, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));
        Ui.Image(rt, "PlayIcon", play.GameObject, new Vector2(-200, 0), new Vector2(110, 110), content.Sprite(SpriteNames.IconPlay));
        PromoRow.Build(rt, content, ui);

        var overlays = Overlays.Build(rt, content);
        menu.LogotypeAnimator = overlays.Logo;
        menu.WhitePanelAnim = overlays.WhitePanel;
        menu.CoinTitle = coins;
        menu.BestTitle = best;
    }
}
