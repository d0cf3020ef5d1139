using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Run;

/// <summary>
/// Dresses the four pieces of a crumble effect in the pieces of the platform that broke: its sprite's name
/// ("1" to "9") picks the piece sprites; "9" breaks into only its two middle pieces.
/// </summary>
public sealed class DestroyPlatformManager : Behaviour
{
    /// <summary>The broken platform's sprite component; set right after the effect is made.</summary>
    public SpriteRenderer? parentSpriteRender;

    private readonly SpriteRenderer?[] ChildRender = new SpriteRenderer?[4];

    public Sprite[] FirstPieces = [];
    public Sprite[] SecondPieces = [];
    public Sprite[] ThirdPieces = [];
    public Sprite[] FourthPieces = [];

    internal IReadOnlyList<SpriteRenderer?> Pieces => ChildRender;

    protected override bool Reusable => true;

    protected override void ResetForReuse()
    {
        parentSpriteRender = null;
        Array.Clear(ChildRender);
        FirstPieces = [];
        SecondPieces = [];
        ThirdPieces = [];
        FourthPieces = [];
    }

    protected override void Start()
    {
        for (var i = 0; i < ChildRender.Length && i < Transform.ChildCount; i++)
            ChildRender[i] = Transform.GetChild(i).GameObject.GetComponent<SpriteRenderer>();
        Init();
    }

    /// <summary>Applies the name-to-pieces mapping.</summary>
    public void Init()
    {
        var name = parentSpriteRender?.Sprite?.Name;
        switch (name)
        {
            case "1" or "2" or "3" or "4" or "5" or "6" or "7" or "8":
                var k = name[0] - '1';
                Set(0, FirstPieces, k);
                Set(1, SecondPieces, k);
                Set(2, ThirdPieces, k);
                Set(3, FourthPieces, k);
                break;
            case "9":
                if (ChildRender[0] is { } first) first.Sprite = null;
                Set(1, SecondPieces, 8);
                Set(2, ThirdPieces, 8);
                if (ChildRender[3] is { } last) last.Sprite = null;
                break;
        }
    }

    private void Set(int piece, Sprite[] sprites, int index)
    {
        if (ChildRender[piece] is { } r && index < sprites.Length) r.Sprite = sprites[index];
    }
}
