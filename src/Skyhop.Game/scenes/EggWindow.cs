/*
 * Builds the egg window under the canvas, leaves it inactive, and passes its pieces to the EggShop
 * held by the results manager. Egg taps go to the manager with the egg's number, while Play and
 * Back go to it by name. The title, price, eggs, hint, reveal and Play button are separate
 * objects, so the shop can show or hide each stage without rebuilding anything. The reveal, hint
 * and Play button start hidden.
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
/// The egg window over the results screen: three eggs to choose from, the price, the way back, and, once an egg
/// has opened, the new character in a turning shine with the control that plays it.
/// </summary>
public static class EggWindow
{
    /// <summary>
    /// Shared by an egg and its crack picture, so the crack covers the egg exactly.
    /// </summary>
    private static readonly Vector2 EggSize = new(240, 300);


    /// <summary>
    /// Needs a manager whose EggShop is already set, since the shop's references are filled in at
    /// the end, and effects that are already built.
    /// </summary>
    public static void Build(Runtime rt, GameContent content, GameObject canvas, GameOverManager gom, ResultsEffects effects)
    {
        var window = Ui.Blocker(rt, "OpenCharaterWindow", canvas, GameContent.Hex(0x2A2250), content.Sprite(SpriteNames.White)).GameObject;
        var gold = GameContent.Hex(0xFFD23A);
        var ink = GameContent.Hex(0x6A3A10);

        var title = Ui.Label(rt, "TitleOpenCharater", window, new Vector2(0, 650), new Vector2(960, 130), Ui.Text(rt, "egg.title"), 104, gold, TextAlign.Center, ink).GameObject;
        // One group holds the caption, coin and figure, so they show and hide together. From left
        // to right they span -385 to -145, -130 to -40 and -20 to 180, which leaves them clear of
        // one another.
        var price = Ui.Group(rt, "priceOpenChar", window, new Vector2(0, 520), new Vector2(420, 110));
        Ui.Label(rt, "PriceCaption", price, new Vector2(-265, 0), new Vector2(240, 90), Ui.Text(rt, "egg.price"), 64, Color.White, TextAlign.Right, GameContent.Hex(0x2B3A55));
        Ui.Image(rt, "PriceCoin", price, new Vector2(-85, 0), new Vector2(90, 90), content.Sprite(SpriteNames.CoinIcon));
        // The figure is read from EggShop.EggPrice, so a changed price needs no edit here.
        Ui.Label(rt, "PriceText", price, new Vector2(80, 0), new Vector2(200, 100), EggShop.EggPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 84, Color.White, TextAlign.Left, GameContent.Hex(0x2B3A55));

        // The new character appears where the bought egg comes to rest.
        var reveal = Ui.Group(rt, "NewCharacter", window, new Vector2(0, -20), new Vector2(600, 600));
        // Made before the picture so that it lies behind it; at 980 across it reaches well outside
        // the 600 group.
        Ui.Image(rt, "Shine", reveal, Vector2.Zero, new Vector2(980, 980), content.Sprite(SpriteNames.SunShine), GameContent.Hex(0xFFE27A, 0.85f));
        var picture = Ui.Image(rt, "Picture", reveal, Vector2.Zero, new Vector2(440, 440), content.Sprite(SpriteNames.Character(0)));
        // Keeps a character of other proportions from being stretched to the 440 square.
        picture.PreserveAspect = true;
        // The animator sits on the picture alone, so the pop from 0.4 to full scale leaves the
        // shine and the name unscaled.
        picture.GameObject.AddComponent<Animator>().AddState(Clips.PopInClip()).DefaultState = SceneNames.PopIn;
        var wonName = Ui.Label(rt, "NewCharacterName", reveal, new Vector2(0, 330), new Vector2(960, 120), "", 88, gold, TextAlign.Center, ink);
        reveal.SetActive(false);

        var eggs = new GameObject[ResultsSprites.EggCount];
        for (var i = 0; i < eggs.Length; i++)
        {
            // Each handler needs its own copy: the loop variable is shared by the lambdas, so
            // using it directly would make every egg report the final count instead of its number.
            var num = i;
            // Centres fall at -320, 0 and 320 for eggs 0, 1 and 2; with eggs 240 wide that leaves
            // gaps of 80.
            var button = Ui.Button(rt, "SelectEgg" + i, window, new Vector2(-320 + 320 * i, -330), EggSize, content.Sprite(ResultsSprites.Egg(i)), () => gom.SelectEgg(num));
            var egg = button.GameObject;
            // A child of the egg, so it follows the egg's movement and scale. It holds the first
            // crack stage but stays hidden at first.
            var crack = Ui.Image(rt, "Crack", egg, Vector2.Zero, EggSize, content.Sprite(ResultsSprites.Crack(1)));
            crack.GameObject.SetActive(false);
            egg.AddComponent<Animator>()
                .AddState(ResultsClips.EggSelectedClip())
                .AddState(ResultsClips.EggCloseClip())
                .AddState(ResultsClips.ClickEggClip());
            var look = egg.AddComponent<EggCrackLook>();
            look.Egg = button;
            look.Crack = crack;
            // Crack stages count from 1 and the array from 0, so stage 1 is Stages[0].
            look.Stages = Enumerable.Range(1, ResultsSprites.CrackStages).Select(s => content.Sprite(ResultsSprites.Crack(s))).ToArray();
            eggs[i] = egg;
        }

        var hint = Ui.Group(rt, "EggTutorial", window, Vector2.Zero, new Vector2(10, 10));
        Ui.Label(rt, "EggHintText", hint, new Vector2(0, 330), new Vector2(960, 90), Ui.Text(rt, "egg.hint"), 64, Color.White, TextAlign.Center, GameContent.Hex(0x2A2250));
        // At (0, -300) the pointer lies over the middle egg, which spans -480 to -180 in height.
        var pointer = Ui.Group(rt, "Pointer", hint, new Vector2(0, -300), new Vector2(110, 140));
        Ui.Image(rt, "Arrow", pointer, Vector2.Zero, new Vector2(110, 140), content.Sprite(ResultsSprites.Pointer));
        hint.AddComponent<Animator>().AddState(ResultsClips.HintBobClip()).DefaultState = ResultsClips.HintBob;
        hint.SetActive(false);

        var play = Ui.Button(rt, "Play", window, new Vector2(0, -610), new Vector2(560, 180), content.Sprite(SpriteNames.ButtonGreen), () => gom.Button("Play")).GameObject;
        Ui.Image(rt, "PlayIcon", play, new Vector2(-190, 4), new Vector2(90, 90), content.Sprite(SpriteNames.IconPlay));
        Ui.Label(rt, "PlayText", play, new Vector2(40, 4), new Vector2(360, 120), Ui.Text(rt, "egg.play"), 72, Color.White, TextAlign.Center, GameContent.Hex(0x1E6B2A));
        play.AddComponent<Animator>().AddState(Clips.PopInClip()).DefaultState = SceneNames.PopIn;
        play.SetActive(false);

        var back = Ui.Button(rt, "BackInGameOver", window, new Vector2(0, -790), new Vector2(420, 140), content.Sprite(SpriteNames.Button), () => gom.Button("BackInGameOver")).GameObject;
        Ui.Label(rt, "BackText", back, new Vector2(0, 4), new Vector2(340, 100), Ui.Text(rt, "egg.back"), 60, Color.White, TextAlign.Center, GameContent.Hex(0x8A4B0F));
        // The names must match those given to the buttons above. The three eggs are written out,
        // so a different EggCount needs this list and the egg spacing changed as well.
        Focus.Scope(window, "SelectEgg1", "BackInGameOver", "SelectEgg0", "SelectEgg1", "SelectEgg2", "Play", "BackInGameOver");

        window.SetActive(false);

        gom.OpenCharaterWindow = window;
        var shop = gom.EggShop;
        shop.TitleOpenCharater = title;
        shop.priceOpenChar = price;
        shop.newCharaterObj = reveal;
        shop.WonName = wonName;
        // The array order is the egg number sent to SelectEgg, so index and number must stay in
        // step.
        shop.Eggs = eggs;
        shop.EggTutorial = hint;
        shop.PlayOpenChar = play;
        shop.BackButton = back;
        shop.BoomEffect = effects.EggBoom;
        shop.particalOpen = effects.EggParticles;
    }
}
