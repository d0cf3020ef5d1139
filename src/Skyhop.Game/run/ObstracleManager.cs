using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Run;

/// <summary>
/// A moving obstacle dropped from above: it takes the look of its theme, falls until it stands on a platform,
/// walks along, drops off the ends, and costs the character health once on contact.
/// </summary>
public sealed class ObstracleManager : GameBehaviour
{
    public const float TestRadius = 0.1f;
    public const float FallPerFrame = 0.04f;
    public const float WalkPerFrame = 0.01f;
    public const float WalkOnTime = 0.2f;

    /// <summary>Layers the obstacle can stand on.</summary>
    public int PlatformLayers;

    /// <summary>Layers of the character's collision shape.</summary>
    public int PlayerLayers;

    public bool IsPlatform;

    public bool IsPlayer;

    /// <summary>The looks, one per <see cref="ObstacleLook"/>.</summary>
    public Sprite[] SpriteBody = [];

    /// <summary>Walking direction: 0 right, 1 left.</summary>
    public int RandDir;

    private float timer;
    private SpriteRenderer? sr;
    private SpriteRenderer? BG;

    // Nothing keeps an obstacle once it is gone (the drop marker lets go the frame it is removed): made again into the next.
    protected override bool Reusable => true;

    /// <summary>Every field as a new obstacle has it.</summary>
    protected override void ResetForReuse()
    {
        base.ResetForReuse();
        PlatformLayers = 0;
        PlayerLayers = 0;
        IsPlatform = false;
        IsPlayer = false;
        SpriteBody = [];
        RandDir = 0;
        timer = 0f;
        sr = null;
        BG = null;
    }

    protected override void Start()
    {
        sr = GameObject.GetComponent<SpriteRenderer>();
        BG = Runtime.Find("BG")?.GetComponent<SpriteRenderer>();
        InitSpriteBody();
    }

    /// <summary>Takes the look of the theme shown behind it; under a background of no theme it keeps the template's own.</summary>
    public void InitSpriteBody()
    {
        if (Themes.WithBackground(BG?.Sprite?.Name)?.Obstacle is not { } look) return;
        var index = (int)look;
        if (index < SpriteBody.Length && sr is not null) sr.Sprite = SpriteBody[index];
    }

    protected override void FixedUpdate() => LayerDetected();

    /// <summary>The contact tests of a physics step; touching the character hurts it once and removes the obstacle.</summary>
    public void LayerDetected()
    {
        var here = Transform.Position;
        IsPlatform = Runtime.Physics.OverlapCircle(here, TestRadius, PlatformLayers) is not null;
        IsPlayer = Runtime.Physics.OverlapCircle(here, TestRadius, PlayerLayers) is not null;
        if (!IsPlayer) return;
        Session.Events.RaiseHit();
        Runtime.Recycle(GameObject);
    }

    protected override void Update() => MoveObstracle();

    /// <summary>Falls, or walks for as long as it stands on a platform and a little beyond. Fixed distances per frame.</summary>
    public void MoveObstracle()
    {
        if (IsPlatform)
        {
            timer = WalkOnTime;
        }
        else if (timer > 0f)
        {
            timer -= Runtime.Time.DeltaTime;
        }
        else
        {
            Transform.Translate(new System.Numerics.Vector2(0f, -FallPerFrame));
            RandDir = Runtime.Random.Range(0, 2);
            return;
        }

        if (RandDir == 1) Transform.Translate(new System.Numerics.Vector2(-WalkPerFrame, 0f));
        else if (RandDir == 0) Transform.Translate(new System.Numerics.Vector2(WalkPerFrame, 0f));
    }
}
