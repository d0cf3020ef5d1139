using System.Numerics;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Flow;

/// <summary>
/// The egg window and the character unlock: the first tap on an egg buys it and wins a locked character in the same
/// moment, the taps that follow crack it, and the sixth shows the character won. Also the list of characters still
/// locked, which says whether any is left to win.
/// </summary>
/// <remarks>
/// One per results screen, reached through <see cref="GameOverManager.EggShop"/>; the scene sets its objects under
/// the rules' names, and it lives and ends with the screen.
/// </remarks>
public sealed class EggShop(GlobalData data, Runtime runtime)
{
    public const int EggPrice = 150;
    public const int TapsToCrack = 6;
    public const float EggMoveRate = 15f;

    private static readonly Vector2 RestingPlace = new(0f, -20f);
    private readonly List<int> _locked = new(Characters.Count);
    private Transform? _shine;
    private bool _bought;

    /// <summary>The egg window's title, gone once a character is won.</summary>
    public GameObject? TitleOpenCharater;

    /// <summary>One picture per character index (also the character's look in a run).</summary>
    public Sprite[] NewCharaterSprite = [];

    /// <summary>The eggs, in the order of the numbers their controls send.</summary>
    public GameObject[] Eggs = [];

    public Prefab? BoomEffect;

    public Prefab? particalOpen;

    /// <summary>The new-character display: sub-object 0 the turning shine, sub-object 1 the picture.</summary>
    public GameObject? newCharaterObj;

    /// <summary>The price, gone once a character is won.</summary>
    public GameObject? priceOpenChar;

    /// <summary>The control that plays the new character ("Play").</summary>
    public GameObject? PlayOpenChar;

    /// <summary>The egg window's way back ("BackInGameOver"), gone once an egg is bought.</summary>
    public GameObject? BackButton;

    public GameObject? EggTutorial;

    /// <summary>Characters 0 to 14 still locked, in increasing order.</summary>
    public IReadOnlyList<int> Locked => _locked;

    /// <summary>The character the bought egg holds ("Play" starts a run with it).</summary>
    public int Won { get; private set; }

    /// <summary>The line under the reveal that names the character won.</summary>
    public Label? WonName;

    /// <summary>What the reveal says: "You got" and the character's name, in the player's language.</summary>
    public string YouGot(int character)
    {
        var texts = Texts.GameTexts.Of(runtime);
        return texts.Format("egg.you-got", "name", texts["character." + character.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    /// <summary>Taps on the bought egg since it was bought.</summary>
    public int Taps { get; private set; }

    /// <summary>The bought egg while it still moves to the centre.</summary>
    public GameObject? MovingEgg { get; private set; }

    /// <summary>Takes the shine that turns behind a new character (the display's first sub-object).</summary>
    public void TakeShine()
    {
        if (newCharaterObj is not null && newCharaterObj.Transform.ChildCount > 0) _shine = newCharaterObj.Transform.GetChild(0);
    }

    /// <summary>The window's share of a frame of the results screen: the egg on its way, the shine, whether any character is left.</summary>
    public void Frame(float dt)
    {
        MoveEgg(MovingEgg, dt);
        _shine?.Rotate(1f);
        data.FullOpenedPlayer = _locked.Count == 0;
    }

    /// <summary>Lists the locked characters among 0 to 14; the reward character never comes from an egg.</summary>
    public void RefreshLocked()
    {
        _locked.Clear();
        var opened = data.OpenedPlayer;
        for (var i = 0; i < Characters.Reward && i < opened.Length; i++)
            if (opened[i] == 0) _locked.Add(i);
    }

    public void SelectEgg(int num)
    {
        var eggs = Eggs;
        if (num < 0 || num >= eggs.Length) return;
        if (_bought)
        {
            TapBoughtEgg(eggs[num]);
            return;
        }

        // Nothing left to unlock: selling the egg would take 150 coins for nothing, so it is not sold.
        if (_locked.Count == 0) return;

        for (var i = 0; i < eggs.Length; i++)
        {
            var egg = eggs[i];
            if (i != num)
            {
                egg.GetComponent<Animator>()?.Replay(SceneNames.EggClose);
                continue;
            }

            egg.GetComponent<Animator>()?.Replay(SceneNames.EggSelected);
            _bought = true;
            MovingEgg = egg;
            // Paid and won in one frame, so one commit holds both: the taps that follow only reveal the character.
            data.Coin -= EggPrice;
            DrawCharacter();
            BackButton?.SetActive(false);
            if (data.IsRealFirstEgg <= 0)
            {
                EggTutorial?.SetActive(true);
                data.IsRealFirstEgg++;
            }
        }
    }

    public void TapBoughtEgg(GameObject egg)
    {
        Taps++;
        egg.GetComponent<Animator>()?.Replay(SceneNames.ClickEgg);
        if (Taps < TapsToCrack) return;

        Burst(newCharaterObj);
        egg.SetActive(false);
        // The hint has done its job once the egg is open.
        EggTutorial?.SetActive(false);
        RevealCharacter();
        Taps = 0;
    }

    /// <summary>Draws one of the locked characters, each with the same chance, and unlocks it for good.</summary>
    public void DrawCharacter()
    {
        // Drawn from the list as it stands now, whatever changed the unlocks since the screen opened.
        RefreshLocked();
        if (_locked.Count == 0) return;
        var k = _locked[runtime.Random.Range(0, _locked.Count)];
        data.OpenedPlayer[k] = 1;
        Won = k;
        GameSession.Of(runtime).NewCharacters.Won(k);
        RefreshLocked();
    }

    /// <summary>Shows the character won: its picture and the way to play it.</summary>
    public void RevealCharacter()
    {
        newCharaterObj?.SetActive(true);
        var picture = GameOverManager.SubObject(newCharaterObj, 1)?.GetComponent<Image>();
        if (picture is not null && Won < NewCharaterSprite.Length) picture.Sprite = NewCharaterSprite[Won];
        if (WonName is not null) WonName.Text = YouGot(Won);
        TitleOpenCharater?.SetActive(false);
        priceOpenChar?.SetActive(false);
        PlayOpenChar?.SetActive(true);
    }

    /// <summary>Brings the bought egg to the centre, about 15 times its remaining distance per second.</summary>
    public void MoveEgg(GameObject? egg, float dt)
    {
        if (egg is null) return;
        var next = Vector2.Lerp(egg.Transform.LocalPosition, RestingPlace, MathF.Min(1f, EggMoveRate * dt));
        egg.Transform.LocalPosition = next;
        if (Vector2.DistanceSquared(next, RestingPlace) < 1e-10f) MovingEgg = null;
    }

    /// <summary>The sparks and the flash of an egg breaking open, at the new character's display.</summary>
    private void Burst(GameObject? display)
    {
        if (display is null) return;
        var at = display.Transform.Position;
        if (particalOpen is not null)
        {
            var particles = runtime.Instantiate(particalOpen, at);
            particles.Transform.SetParent(display.Transform.Parent, worldPositionStays: true);
            particles.Transform.LocalScale = Vector2.One;
        }

        if (BoomEffect is not null)
        {
            var boom = runtime.Instantiate(BoomEffect, at);
            boom.Transform.SetParent(display.Transform, worldPositionStays: true);
            boom.Transform.LocalScale = Vector2.One;
        }
    }
}
