using System.Numerics;
using Skyhop.Game.Rules;
using Skyhop.Game.Scenes;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Flow;

/// <summary>
/// The egg window: the first tap on an egg buys it and wins a locked character in the same moment, the taps that
/// follow crack it, and the sixth shows the character won.
/// </summary>
/// <remarks>The window's objects are the results screen's (the scene sets them there, under the rules' names).</remarks>
internal sealed class EggShop(GameOverManager screen, GlobalData data, Runtime runtime)
{
    private static readonly Vector2 RestingPlace = new(0f, -20f);
    private readonly List<int> _locked = new(Characters.Count);
    private bool _bought;

    /// <summary>Characters 0 to 14 still locked, in increasing order.</summary>
    public IReadOnlyList<int> Locked => _locked;

    /// <summary>The character the bought egg holds.</summary>
    public int Won { get; private set; }

    /// <summary>Taps on the bought egg since it was bought.</summary>
    public int Taps { get; private set; }

    /// <summary>The bought egg while it still moves to the centre.</summary>
    public GameObject? MovingEgg { get; private set; }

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
        var eggs = screen.Eggs;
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
                egg.GetComponent<Animator>()?.Replay(ResultsClips.EggClose);
                continue;
            }

            egg.GetComponent<Animator>()?.Replay(ResultsClips.EggSelected);
            _bought = true;
            MovingEgg = egg;
            // Paid and won in one frame, so one commit holds both: the taps that follow only reveal the character.
            data.Coin -= GameOverManager.EggPrice;
            DrawCharacter();
            screen.BackButton?.SetActive(false);
            if (data.IsRealFirstEgg <= 0)
            {
                screen.EggTutorial?.SetActive(true);
                data.IsRealFirstEgg++;
            }
        }
    }

    public void TapBoughtEgg(GameObject egg)
    {
        Taps++;
        egg.GetComponent<Animator>()?.Replay(ResultsClips.ClickEgg);
        if (Taps < GameOverManager.TapsToCrack) return;

        Burst(screen.newCharaterObj);
        egg.SetActive(false);
        // The hint has done its job once the egg is open.
        screen.EggTutorial?.SetActive(false);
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
        RefreshLocked();
    }

    /// <summary>Shows the character won: its picture and the way to play it.</summary>
    public void RevealCharacter()
    {
        screen.newCharaterObj?.SetActive(true);
        var picture = GameOverManager.SubObject(screen.newCharaterObj, 1)?.GetComponent<Image>();
        if (picture is not null && Won < screen.NewCharaterSprite.Length) picture.Sprite = screen.NewCharaterSprite[Won];
        screen.TitleOpenCharater?.SetActive(false);
        screen.priceOpenChar?.SetActive(false);
        screen.PlayOpenChar?.SetActive(true);
    }

    /// <summary>Brings the bought egg to the centre, about 15 times its remaining distance per second.</summary>
    public void MoveEgg(GameObject? egg, float dt)
    {
        if (egg is null) return;
        var next = Vector2.Lerp(egg.Transform.LocalPosition, RestingPlace, MathF.Min(1f, GameOverManager.EggMoveRate * dt));
        egg.Transform.LocalPosition = next;
        if (Vector2.DistanceSquared(next, RestingPlace) < 1e-10f) MovingEgg = null;
    }

    /// <summary>The sparks and the flash of an egg breaking open, at the new character's display.</summary>
    private void Burst(GameObject? display)
    {
        if (display is null) return;
        var at = display.Transform.Position;
        if (screen.particalOpen is not null)
        {
            var particles = runtime.Instantiate(screen.particalOpen, at);
            particles.Transform.SetParent(display.Transform.Parent, worldPositionStays: true);
            particles.Transform.LocalScale = Vector2.One;
        }

        if (screen.BoomEffect is not null)
        {
            var boom = runtime.Instantiate(screen.BoomEffect, at);
            boom.Transform.SetParent(display.Transform, worldPositionStays: true);
            boom.Transform.LocalScale = Vector2.One;
        }
    }
}
