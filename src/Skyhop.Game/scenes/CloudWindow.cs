/*
 * Builds the bonus window a single time as a tree of named objects under the canvas, then leaves
 * it inactive to be shown later. The creation order matters, because a later sibling lies over an
 * earlier one: the title and both lower buttons come before the dark backdrop, the coins and the
 * cloud after it. Taps on the cloud go to the CloudManager placed on the window, and CloudHintLook
 * works on the same hint objects. The results manager receives the window, the backdrop and the
 * hint, so these are shared between them.
 */
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Flow;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The cloud bonus window: a big cloud to tap, the coins won so far, the way to the egg window once 150 coins are at
/// hand, and the first-time hint that dims everything but the cloud.
/// </summary>
public static class CloudWindow
{
    public static void Build(Runtime rt, GameContent content, GameObject canvas, GameOverManager gom, ResultsEffects effects)
    {
        var window = Ui.Blocker(rt, "FreePinataWindow", canvas, GameContent.Hex(0x4AA8E0), content.Sprite(SpriteNames.White)).GameObject;
        var outline = GameContent.Hex(0x1E4E9A);

        Ui.Label(rt, "FreePinataTitle", window, new Vector2(0, 720), new Vector2(960, 130), Ui.Text(rt, "cloud.title"), 104, Color.White, TextAlign.Center, outline);
        var toEggs = Ui.Button(rt, "OpenCharacter", window, new Vector2(0, -560), new Vector2(640, 180), content.Sprite(SpriteNames.ButtonGreen), () => gom.Button("OpenCharacter")).GameObject;
        Ui.Image(rt, "ToEggsIcon", toEggs, new Vector2(-230, 6), new Vector2(100, 125), content.Sprite(ResultsSprites.Egg(0)));
        Ui.Label(rt, "ToEggsText", toEggs, new Vector2(60, 6), new Vector2(460, 110), Ui.Text(rt, "cloud.new-character"), 52, Color.White, TextAlign.Center, GameContent.Hex(0x1E6B2A));
        // Hidden from the start; CloudManager is handed this object below, while the button's own
        // tap goes to the results manager.
        toEggs.SetActive(false);

        // Closing only deactivates the window, so its objects and wiring remain for the next time
        // it is shown.
        var closeButton = Ui.Button(rt, "CloseCloud", window, new Vector2(0, -770), new Vector2(420, 140), content.Sprite(SpriteNames.Button), () => window.SetActive(false));
        var close = closeButton.GameObject;
        Ui.Label(rt, "CloseCloudText", close, new Vector2(0, 4), new Vector2(340, 100), Ui.Text(rt, "cloud.done"), 60, Color.White, TextAlign.Center, GameContent.Hex(0x8A4B0F));

        // The hint's backdrop stops every tap but the cloud's, which sits above it.
        var dim = Ui.Blocker(rt, "BackBlackCloud", window, new Color(0.02f, 0.04f, 0.12f, 0.7f), content.Sprite(SpriteNames.White)).GameObject;
        dim.SetActive(false);

        // The winnings stay bright above the hint's backdrop: watching them climb is the point of tapping.
        var coins = Ui.Group(rt, "CloudCoins", window, new Vector2(0, 560), new Vector2(520, 140));
        Ui.Image(rt, "CloudCoinIcon", coins, new Vector2(-120, 0), new Vector2(110, 110), content.Sprite(SpriteNames.CoinIcon));
        var coinTitle = Ui.Label(rt, "CoinTitle", coins, new Vector2(70, 0), new Vector2(260, 130), "0", 110, GameContent.Hex(0xFFE27A), TextAlign.Left, GameContent.Hex(0x7A4B00));

        // The handler is empty because CloudManager does not exist yet; the real one is assigned
        // once the manager has been added.
        var cloudButton = Ui.Button(rt, "ClickToCloud", window, new Vector2(0, 120), new Vector2(660, 440), content.Sprite(SpriteNames.Cloud), () => { });
        var cloud = cloudButton.GameObject.AddComponent<Animator>().AddState(ResultsClips.ClickCloudClip());

        // The small group only anchors the hint at the window's centre. The cloud spans -100 to
        // 340 in height, so the text at 420 clears its top and the pointer at -200 stays below it.
        // Moving the cloud means moving both.
        var hint = Ui.Group(rt, "CloudTutorial", window, Vector2.Zero, new Vector2(10, 10));
        var hintText = Ui.Label(rt, "CloudHintText", hint, new Vector2(0, 420), new Vector2(960, 90), Ui.Text(rt, "cloud.tap-for-coins"), 66, Color.White, TextAlign.Center, outline);
        var pointer = Ui.Group(rt, "Pointer", hint, new Vector2(0, -200), new Vector2(110, 140));
        Ui.Image(rt, "Arrow", pointer, Vector2.Zero, new Vector2(110, 140), content.Sprite(ResultsSprites.Pointer));
        hint.AddComponent<Animator>().AddState(ResultsClips.HintBobClip()).DefaultState = ResultsClips.HintBob;
        hint.SetActive(false);

        var cm = window.AddComponent<CloudManager>();
        cm.particalStar = effects.CloudStars;
        cm.Cloud = cloud;
        cm.CoinTitle = coinTitle;
        cm.ButtonOpenCharaters = toEggs;
        cm.BackTutorial = dim;
        cm.Tutorial = hint;
        // Replaces the empty handler given at creation; without this line a tap on the cloud would
        // do nothing.
        cloudButton.OnClick = cm.ClickToCloud;
        var look = window.AddComponent<CloudHintLook>();
        look.Cloud = cm;
        look.Hint = hintText;
        look.Backdrop = dim;
        look.Pointer = pointer;
        look.Done = closeButton;
        // These strings are the names given to the buttons above, so renaming a button means
        // changing it here too.
        Focus.Scope(window, "ClickToCloud", "CloseCloud", "ClickToCloud", "OpenCharacter", "CloseCloud");
        window.SetActive(false);

        gom.FreePinataWindow = window;
        gom.BackBlackCloud = dim;
        gom.CloudTutorial = hint;
    }
}
