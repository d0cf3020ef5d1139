using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Menu;

/// <summary>
/// The menu's answer to "Play" on a locked card: the card shakes and a hint says how to get the character.
/// Only pictures: nothing is stored and no random draw is made.
/// </summary>
public sealed class LockedAnswer : Behaviour
{
    public const float ShakeTime = 0.45f;
    public const float ShakeDegrees = 9f;
    public const float HintTime = 1.8f;

    /// <summary>The character cards, card i for character i.</summary>
    public RectTransform[] Cards = [];

    /// <summary>The hint shown under the carousel; it hides itself after <see cref="HintTime"/>.</summary>
    public GameObject? Hint;

    private int _card = -1;
    private float _age;

    /// <summary>The card shaking now, or -1.</summary>
    public int Shaking => _card;

    /// <summary>Answers a refused "Play" on card <paramref name="slot"/>.</summary>
    public void Answer(int slot)
    {
        if (_card >= 0 && _card < Cards.Length) Cards[_card].Transform.LocalRotation = 0f;
        _card = slot >= 0 && slot < Cards.Length ? slot : -1;
        _age = 0f;
        if (Hint is null) return;
        // Shown again from the start when asked again while it is still up.
        Hint.SetActive(false);
        Hint.SetActive(true);
    }

    protected override void Update()
    {
        if (_card < 0) return;
        _age += Runtime.Time.DeltaTime;
        var t = Cards[_card].Transform;
        if (_age >= ShakeTime)
        {
            t.LocalRotation = 0f;
            _card = -1;
            return;
        }

        var k = 1f - _age / ShakeTime;
        t.LocalRotation = MathF.Sin(_age * 48f) * ShakeDegrees * k;
    }
}
