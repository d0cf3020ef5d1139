using System.Collections.Immutable;
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Run;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Scenes;

/// <summary>The templates of the run scene: pickups, the trap, the obstacle and the two breaking effects.</summary>
public sealed class Prefabs(GameContent content)
{
    private static readonly Vector2 StandingPivot = new(0.5f, 0.12f);

    // A clip is content, never changed once made: every copy plays the same one.
    private readonly AnimationClip _coinSpin = Clips.CoinSpinClip();
    private readonly AnimationClip _trapCycle = Clips.TrapCycleClip();
    private readonly string _firstFood = SpriteNames.Food(1);
    private Sprite[]? _obstacleBodies;
    private readonly string[] _firstMaterialPieces = [SpriteNames.CrumblePiece(1, 0), SpriteNames.CrumblePiece(1, 1), SpriteNames.CrumblePiece(1, 2), SpriteNames.CrumblePiece(1, 3)];

    public Prefab Coin => new("Coin", rt =>
    {
        var go = Pickup(rt, "Coin", content.Sprite(SpriteNames.Coin));
        go.AddComponent<Animator>().AddState(_coinSpin).DefaultState = SceneNames.CoinSpin;
        return go;
    });

    /// <summary>The generator gives each copy its food sprite.</summary>
    public Prefab Food => new("Food", rt => Pickup(rt, "Food", content.Sprite(_firstFood)));

    public Prefab CloudPickup => new("CloudPickup", rt => Pickup(rt, "Cloud", content.Sprite(SpriteNames.CloudPickup)));

    /// <summary>A bracket on the platform and, as its first child, the jaw that drops onto the platform's centre.</summary>
    public Prefab Trap => new("Trap", rt =>
    {
        var root = SpriteObject(rt, "Trap", content.Sprite(SpriteNames.TrapBase), Sorting.Trap);
        var jaw = SpriteObject(rt, "Jaw", content.Sprite(SpriteNames.TrapJaw), Sorting.Trap + 1);
        jaw.Transform.SetParent(root.Transform, false);
        jaw.Transform.LocalPosition = new Vector2(0f, Poses.TrapOpenY);
        root.AddComponent<Animator>().AddState(_trapCycle).DefaultState = SceneNames.TrapCycle;
        return root;
    });

    /// <summary>A moving obstacle: it stands on its feet, so its pivot is near the bottom of the picture.</summary>
    public Prefab Obstacle => new("Obstracle", rt =>
    {
        var go = SpriteObject(rt, "Obstracle", content.Sprite(SpriteNames.ObstacleDefault, StandingPivot), Sorting.Obstacle);
        var om = go.AddComponent<ObstracleManager>();
        om.PlatformLayers = rt.Layers.GetMask(SceneNames.PlatformLayer);
        om.PlayerLayers = rt.Layers.GetMask(SceneNames.PlayerLayer);
        // One list for every obstacle (it is only read): a drop makes none.
        om.SpriteBody = _obstacleBodies ??= SpriteNames.Obstacles.Select(n => content.Sprite(n, StandingPivot)).ToArray();
        return go;
    });

    /// <summary>Four quarter pieces that fall apart; the piece sprites follow the broken platform's material.</summary>
    public Prefab CrumbleEffect => new("CrumbleEffect", rt =>
    {
        var root = rt.CreateObject("CrumbleEffect");
        root.Transform.LocalScale = new Vector2(0.7f, 0.7f);
        var dpm = root.AddComponent<DestroyPlatformManager>();
        // Read only, like the clip: every copy shares them.
        _crumblePieces ??= [PieceArray(0), PieceArray(1), PieceArray(2), PieceArray(3)];
        dpm.FirstPieces = _crumblePieces[0];
        dpm.SecondPieces = _crumblePieces[1];
        dpm.ThirdPieces = _crumblePieces[2];
        dpm.FourthPieces = _crumblePieces[3];
        for (var q = 0; q < 4; q++)
        {
            var piece = SpriteObject(rt, PieceNames[q], content.Sprite(_firstMaterialPieces[q]), Sorting.Effect);
            piece.Transform.SetParent(root.Transform, false);
            piece.Transform.LocalPosition = new Vector2(-0.75f + 0.5f * q, 0f);
        }

        root.AddComponent<Animator>().AddState(_crumble ??= Clips.CrumbleClip()).DefaultState = SceneNames.Crumble;
        return root;
    });

    private static readonly ImmutableArray<string> PieceNames = ["Piece0", "Piece1", "Piece2", "Piece3"];
    private Sprite[][]? _crumblePieces;
    private AnimationClip? _crumble;

    /// <summary>A false platform breaking under the character: a puff of dust and splinters.</summary>
    public Prefab BreakEffect => new("BreakEffect", rt =>
    {
        var root = rt.CreateObject("BreakEffect");
        var dust = root.AddComponent<ParticleBurst>();
        dust.Sprite = content.Sprite(SpriteNames.ParticleDot);
        dust.Color = Color.FromHex(0xE8E2D0);
        dust.Count = 18;
        dust.Lifetime = 0.8f;
        dust.MinSpeed = 1.5f;
        dust.MaxSpeed = 4f;
        dust.StartSize = 0.35f;
        dust.EndSize = 0.05f;
        dust.PlayOnAwake = true;
        root.AddComponent<SelfDestruct>().Seconds = 1.5f;
        return root;
    });

    private Sprite[] PieceArray(int piece) =>
        Enumerable.Range(1, SpriteNames.CrumbleMaterialCount).Select(k => content.Sprite(SpriteNames.CrumblePiece(k, piece))).ToArray();

    private static GameObject Pickup(Runtime rt, string name, Sprite sprite)
    {
        var go = SpriteObject(rt, name, sprite, Sorting.Pickup);
        go.AddComponent<UprightOnScreen>();
        return go;
    }

    private static GameObject SpriteObject(Runtime rt, string name, Sprite sprite, int order)
    {
        var go = rt.CreateObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        return go;
    }
}

/// <summary>Removes its object after a while (effects that nothing else cleans up).</summary>
public sealed class SelfDestruct : Behaviour
{
    public float Seconds = 1f;

    protected override void Start() => Runtime.Destroy(GameObject, Seconds);
}
