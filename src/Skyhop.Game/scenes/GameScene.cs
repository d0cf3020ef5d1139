using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Audio;
using Skyhop.Game.Flow;
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.Services;
using Skyhop.Game.Sound;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Physics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The run scene, laid out as a scene editor would hold it. Objects are created in the order their
/// behaviours must wake: the run manager loads progress first, the theme is chosen before the first packs are built.
/// </summary>
public static class GameScene
{
    /// <summary>Where the character starts, on the start platforms below pack 0.</summary>
    public static readonly Vector2 StartPosition = new(0f, -3f);

    /// <summary>Half the visible height: the character in the lower third, about eight rows above it.</summary>
    public const float CameraSize = 11.5f;

    public static void Build(Runtime rt, GameContent content, bool effects = true)
    {
        GameSession.Of(rt).BeginRun();
        var prefabs = new Prefabs(content);

        // Wakes first: progress must be loaded before the level reads the best and last scores.
        var gm = rt.CreateObject("GameManager").AddComponent<GameManager>();
        var lm = rt.CreateObject("LevelManager").AddComponent<LevelManager>();

        // Camera rig, main camera, background.
        var rig = rt.CreateObject("cam");
        rig.Transform.Position = StartPosition;
        var cameraObj = rt.CreateObject("Main Camera", rig.Transform);
        cameraObj.Tag = SceneNames.MainCameraTag;
        cameraObj.Transform.LocalPosition = Poses.CameraOffset;
        var camera = cameraObj.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.FromHex(0x7EC8F0);
        var bgObj = rt.CreateObject("BG", cameraObj.Transform);
        var bg = bgObj.AddComponent<SpriteRenderer>();
        bg.Sprite = content.Sprite(SpriteNames.Background(0));
        bg.SortingOrder = Sorting.Background;

        // Start platforms: a short floor the character stands on before the first hop.
        var starts = new List<SpriteRenderer>();
        foreach (var x in new[] { -2.8f, 0f, 2.8f })
        {
            var start = rt.CreateObject("StartPlatform");
            start.Transform.Position = new Vector2(StartPosition.X + x, StartPosition.Y - 0.15f);
            var sr = start.AddComponent<SpriteRenderer>();
            sr.Sprite = content.Sprite(SpriteNames.StartPlatform(0));
            sr.SortingOrder = Sorting.StartPlatform;
            starts.Add(sr);
        }

        lm.LevelBg = Themes(content, SpriteNames.Background);
        lm.StartPlatform = Themes(content, SpriteNames.StartPlatform);
        lm.KindSprites = PlatformKinds.All.Select(kind => kind.Sprite is { } name ? Themes(content, name) : []).ToArray();
        lm.BgImage = bg;
        lm.StartPlatformSprite = starts.ToArray();

        // The level generator builds packs 0 to 9 when it wakes, after the theme is chosen.
        var lg = rt.CreateObject("LevelGenerator").AddComponent<LevelGenerator>();
        lm.Generator = lg;
        lg.PlayerCurrentPos = StartPosition;
        lg.OtherObj = [prefabs.Coin, prefabs.Food, prefabs.CloudPickup];
        lg.Lm = lm;
        lg.EatSprite = Enumerable.Range(1, SpriteNames.FoodCount).Select(i => content.Sprite(SpriteNames.Food(i))).ToArray();
        lg.Squat = content.Sprite(SpriteNames.RecordLine);
        lg.BG = bg;
        lg.TrapTemplate = prefabs.Trap;
        lg.SpriteNumberRecord = content.Sprites(SpriteNames.RecordLabels);

        // The character: its own animator for landing and deaths, its picture with the damage animation.
        var player = rt.CreateObject("Player");
        player.Layer = rt.Layers.NameToLayer(SceneNames.PlayerLayer);
        player.Transform.Position = StartPosition;
        var body = player.AddComponent<BoxCollider2D>();
        body.Size = new Vector2(0.9f, 1.3f);
        body.Offset = new Vector2(0f, Clips.PictureHeight);
        player.AddComponent<Animator>()
            .AddState(Clips.JumpPlayerClip())
            .AddState(Clips.DeathSpikeClip())
            .AddState(Clips.DeathCloudClip())
            .AddState(Clips.FaintClip());
        var picture = rt.CreateObject("Picture", player.Transform);
        picture.Transform.LocalPosition = new Vector2(0f, Clips.PictureHeight);
        var look = picture.AddComponent<SpriteRenderer>();
        look.SortingOrder = Sorting.Character;
        picture.AddComponent<Animator>().AddState(Clips.DamageClip());
        var pc = player.AddComponent<PlayerController>();

        var sounds = rt.CreateObject("Sounds");
        pc.JumpSound = Source(sounds, content.Sound(SoundNames.Jump), 0.8f);
        pc.EatSound = Source(sounds, content.Sound(SoundNames.Eat), 0.9f);
        pc.StarSound = Source(sounds, content.Sound(SoundNames.Coin), 0.9f);
        pc.CongratulationSound = Source(sounds, content.Sound(SoundNames.Congratulation), 1f);
        // For the game manager to play at a hit and at game over.
        gm.HitSound = Source(sounds, content.Sound(SoundNames.Hit), 1f);
        gm.GameOverSound = Source(sounds, content.Sound(SoundNames.GameOver), 1f);

        var missions = rt.CreateObject("MissionManager").AddComponent<MissionManager>();
        var dmm = rt.CreateObject("DateMissionManager").AddComponent<DateMissionManager>();
        Music.Build(rt, content);
        rt.CreateObject("GoogleAnal").AddComponent<GoogleAnal>();

        // The screen during a run.
        var hud = Ui.Canvas(rt, "HUD", 0);
        var sunShine = SunShine(rt, content, cameraObj);
        var left = Ui.Button(rt, "Left", hud, new Vector2(-270, -360), new Vector2(540, 1200), null, () => pc.MobileInput("Left"), Color.Clear);
        var right = Ui.Button(rt, "Right", hud, new Vector2(270, -360), new Vector2(540, 1200), null, () => pc.MobileInput("Right"), Color.Clear);
        var leftHint = Ui.Image(rt, "LeftHint", left.GameObject, new Vector2(-80, -440), new Vector2(170, 170), content.Sprite(SpriteNames.ArrowLeft), new Color(1, 1, 1, 0.7f));
        var rightHint = Ui.Image(rt, "RightHint", right.GameObject, new Vector2(80, -440), new Vector2(170, 170), content.Sprite(SpriteNames.ArrowRight), new Color(1, 1, 1, 0.7f));

        var outline = Color.FromHex(0x2B3A55, 0.9f);
        // Backings under the counters, so platforms passing beneath never hide them.
        var backing = content.Sprite(Art.FeedbackSprites.CounterBacking);
        Ui.Image(rt, "ScoreBacking", hud, new Vector2(0, 650), new Vector2(380, 290), backing, new Color(1, 1, 1, 0.85f));
        Ui.Image(rt, "CoinBacking", hud, new Vector2(-385, 870), new Vector2(290, 104), backing);
        // Clear of the best score's box, so a larger text size never makes the two meet.
        var score = Ui.Label(rt, "Score", hud, new Vector2(0, 700), new Vector2(900, 180), "0", 170, Color.White, TextAlign.Center, outline);
        var best = Ui.Label(rt, "BestScore", hud, new Vector2(0, 570), new Vector2(900, 80), Texts.GameTexts.Of(rt).Format("run.best", "score", "0"), 60, Color.FromHex(0xFFF3B0), TextAlign.Center, outline);
        var coinIcon = Ui.Image(rt, "CoinIcon", hud, new Vector2(-470, 870), new Vector2(84, 84), content.Sprite(SpriteNames.CoinIcon));
        var coins = Ui.Label(rt, "RoundCoinTitle", hud, new Vector2(-280, 870), new Vector2(280, 90), "0", 70, Color.White, TextAlign.Left, outline);

        var healthObj = Ui.Group(rt, "HealthBar", hud, new Vector2(150, 870), new Vector2(620, 70));
        var health = healthObj.AddComponent<Slider>();
        health.MinValue = 0f;
        health.MaxValue = GameManager.MaxHealth;
        health.Value = GameManager.MaxHealth;
        health.Background = content.Sprite(SpriteNames.HealthBack);
        health.Fill = content.Sprite(SpriteNames.HealthFill);
        health.FillInset = 10f;
        var heart = Ui.Image(rt, "Heart", healthObj, new Vector2(-330, 0), new Vector2(96, 96), content.Sprite(SpriteNames.HeartIcon));
        healthObj.SetActive(false);

        // A slim strip just under the best score, so the rows the character hops onto next stay in sight (mirrored to
        // the bottom in the upside-down view, where those rows are above the character's top).
        var missionPanel = Ui.Image(rt, "MissionPanel", hud, new Vector2(0, 428), new Vector2(780, 140), content.Sprite(SpriteNames.Panel));
        missionPanel.GameObject.AddComponent<ClearOfCharacter>();
        missionPanel.GameObject.AddComponent<Animator>()
            .AddState(Clips.MessageCloseClip()).AddState(Clips.MessageOpenClip()).AddState(Clips.PopInClip()).DefaultState = SceneNames.PopIn;
        // The heading is the panel's first text: the completion message is written there.
        // The line's box reaches the panel's lower edge, so what finds room beside the screen's texts (the host's
        // notices) keeps off the whole panel.
        Ui.Label(rt, "MissionHeading", missionPanel.GameObject, new Vector2(0, 40), new Vector2(720, 44), Ui.Text(rt, "run.mission"), 38, Color.FromHex(0xF28C28));
        var missionText = Ui.Label(rt, "MissionText", missionPanel.GameObject, new Vector2(0, -26), new Vector2(720, 88), "", 54, Color.FromHex(0x2B3A55));
        missionPanel.GameObject.SetActive(false);

        // The hit flash: over the run's screen, under the results window.
        var flash = Ui.Image(rt, "HitFlash", hud, Vector2.Zero, Skyhop.Platform.UI.Canvas.ReferenceSize, content.Sprite(Art.FeedbackSprites.Flash), Color.FromHex(0xFF3030, 0f));
        flash.GameObject.SetActive(false);

        var admob = rt.CreateObject("Admob_Runner").AddComponent<Admob_Runner>();
        // The results window, shown at game over.
        var results = ResultsWindow.Build(rt, content, gm, hud, dmm, admob);
        var rewarded = RewardedWindow(rt, content, hud);

        var overlays = Overlays.Build(rt, content);

        // References, as the scene editor would hold them.
        pc.CameraRig = rig;
        pc.Generator = lg;
        pc.CharacterSprites = results.NewCharaterSprite;
        pc.ObstacleTemplate = prefabs.Obstacle;
        pc.DestroyPlatformEffect = [prefabs.CrumbleEffect, prefabs.BreakEffect];
        missions.MessageObj = missionPanel.GameObject;
        missions.MessageText = missionText;
        missions.MissionTitle = results.MissionTitle;
        pc.MissionText = missionText;
        pc.TrailMaterial = new Material("Trail");
        pc.TrailMainTexture = content.Sprites(SpriteNames.Trails);

        gm.Player = player;
        gm.GameOverWindow = results.GameObject;
        gm.HealthSlider = health;
        gm.WhitePanelAnim = overlays.WhitePanel;
        results.WhitePanelAnim = overlays.WhitePanel;
        gm.LogotypeAnimator = overlays.Logo;
        gm.SunShine = sunShine;
        gm.RewardedWindow = rewarded;
        gm.BestScore = best;
        gm.Score = score;
        gm.RoundCoinTitle = coins;
        if (effects) RunFeedback(rt, content, pc, gm, hud, coinIcon.GameObject, coins.GameObject, health, heart.GameObject, flash);
        // Last, so the layers follow the camera where the frame (and the hit's shake) left it; still without effects.
        Backdrop.Build(rt, content, bg, reducedMotion: !effects);
        gm.AnalyticsTemplate = new Prefab("GAv4", r => r.CreateObject("GAv4").AddComponent<AnalyticsObject>().GameObject);
        // Last, so nothing built before it changes its place in the frame.
        rt.CreateObject("StatisticsKeeper").AddComponent<StatisticsKeeper>().Speed = hud.GetComponent<RunSpeedNote>();
        rt.CreateObject("NewCharacterSeen").AddComponent<Menu.NewCharacterSeen>();
        var prompt = Ui.Group(rt, "StartPrompt", hud, new Vector2(0, -600), new Vector2(900, 110));
        Ui.Image(rt, "StartPromptBacking", prompt, Vector2.Zero, new Vector2(820, 100), content.Sprite(Art.FeedbackSprites.CounterBacking), new Color(1, 1, 1, 0.9f));
        Ui.Label(rt, "StartPromptText", prompt, Vector2.Zero, new Vector2(780, 80), Ui.Text(rt, "run.start-prompt"), 54, Color.White, TextAlign.Center, outline);
        prompt.SetActive(false);
        var starting = rt.CreateObject("StartPrompt").AddComponent<StartPrompt>();
        starting.Prompt = prompt;
        starting.Arrows = [leftHint.GameObject, rightHint.GameObject];
        var newBest = rt.CreateObject("NewBestLook").AddComponent<NewBestLook>();
        newBest.Window = results.GameObject;
        newBest.Score = results.RoundScoreTitle;
        newBest.Best = results.BestScoreTitle;
        newBest.RunScore = () => pc.NumberPlatform;
        if (DemoRun.In(rt))
        {
            var held = rt.CreateObject("HeldCounters").AddComponent<HeldCounters>();
            held.Coins = coins;
            held.Best = best;
        }
    }

    /// <summary>The pictures that answer the player's actions; made last, so they follow the frame's play.</summary>
    private static void RunFeedback(Runtime rt, GameContent content, PlayerController pc, GameManager gm, GameObject hud, GameObject coinIcon, GameObject coins, Slider health, GameObject heart, Image flash)
    {
        var shadowObj = rt.CreateObject("HopShadow");
        var shadow = shadowObj.AddComponent<SpriteRenderer>();
        shadow.Sprite = content.Sprite(SpriteNames.Shadow);
        shadow.SortingOrder = Sorting.Platform + 1;
        var fx = rt.CreateObject("RunEffects").AddComponent<Effects.RunEffects>();
        fx.Player = pc;
        fx.Manager = gm;
        fx.Hud = hud;
        fx.CoinIcon = coinIcon;
        fx.CoinCounter = coins;
        fx.Health = health;
        fx.Heart = heart;
        fx.Flash = flash;
        fx.Shadow = shadow;
        foreach (var ch in Art.FeedbackSprites.GlyphChars) fx.Glyphs[ch] = content.Sprite(Art.FeedbackSprites.Glyph(ch));
        fx.Sparkle = content.Sprite(SpriteNames.ParticleStar);
        fx.Dust = content.Sprite(Art.FeedbackSprites.Dust);
        fx.Confetti = content.Sprite(Art.FeedbackSprites.Confetti);
        fx.Coin = content.Sprite(SpriteNames.CoinIcon);
        fx.Marker = content.Sprite(Art.FeedbackSprites.DropMarker);
        fx.BestBanner = content.Sprite(Art.FeedbackSprites.BestBanner);
        fx.HundredBanner = content.Sprite(Art.FeedbackSprites.HundredBanner);
    }

    /// <summary>
    /// The rays a run starts under: fixed to the view like the sky, a little above the middle, drawn behind the rows
    /// so that platforms, pickups and the character stay over them.
    /// </summary>
    private static GameObject SunShine(Runtime rt, GameContent content, GameObject camera)
    {
        var sun = rt.CreateObject("SunShine", camera.Transform);
        // Where the view's 1500 x 1500 canvas units would put it, 300 above the middle.
        const float UnitsPerCanvas = 2f * CameraSize / Skyhop.Platform.UI.Canvas.ReferenceHeight;
        sun.Transform.LocalPosition = new Vector2(0f, 300f * UnitsPerCanvas);
        var sprite = content.Sprite(SpriteNames.RunSunShine);
        var scale = 1500f * UnitsPerCanvas / sprite.WorldSize.X;
        sun.Transform.LocalScale = new Vector2(scale, scale);
        var sr = sun.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = new Color(1, 1, 1, 0.8f);
        sr.SortingOrder = Sorting.SunShine;
        return sun;
    }

    private static Sprite[] Themes(GameContent content, Func<int, string> name) =>
        Enumerable.Range(0, SpriteNames.ThemeCount).Select(t => content.Sprite(name(t))).ToArray();

    private static AudioSource Source(GameObject host, AudioClip clip, float volume)
    {
        var s = host.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        return s;
    }

    private static GameObject RewardedWindow(Runtime rt, GameContent content, GameObject hud)
    {
        // A notice at the top, over nothing the results screen offers, that closes by itself.
        var window = Ui.Image(rt, "RewardedWindow", hud, new Vector2(150, 860), new Vector2(520, 150), content.Sprite(SpriteNames.Panel));
        window.GameObject.AddComponent<Animator>().AddState(Clips.PopInClip()).DefaultState = SceneNames.PopIn;
        window.GameObject.AddComponent<HideAfter>().Seconds = 2.5f;
        Ui.Label(rt, "RewardedTitle", window.GameObject, new Vector2(-50, 0), new Vector2(280, 110), "+20", 90, Color.FromHex(0xF2B01E), TextAlign.Center, Color.FromHex(0x7A4B00));
        Ui.Image(rt, "RewardedCoin", window.GameObject, new Vector2(130, 0), new Vector2(100, 100), content.Sprite(SpriteNames.CoinIcon));
        window.GameObject.SetActive(false);
        return window.GameObject;
    }
}
