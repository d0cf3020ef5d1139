using System.Numerics;
using Skyhop.Game.Rules;
using Skyhop.Platform.Core;
using Skyhop.Platform.Physics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Run;

/// <summary>
/// The record on every platform (its kind, its pack, whether it can be stood on now, its pickup); each frame it runs
/// its kind's behaviour (<see cref="PlatformKind.Step"/>) while its pack is in range.
/// </summary>
public sealed class PlatformManager : Behaviour, IPlatformBody
{
    // The kinds' codes (rows of PlatformKinds), for the tools and tests that pick platforms by kind.
    public const int Plain = 0;
    public const int Crumbling = 1;
    public const int Flashing = 2;
    public const int Trap = 3;
    public const int Gap = 4;
    public const int False = 5;
    public const int Spiked = 6;

    /// <summary>Kind code 0..6.</summary>
    public int TypePlatform;

    /// <summary>Number of the pack that holds the platform.</summary>
    public int numberPack;

    /// <summary>The platform can be stood on now.</summary>
    public bool IsActive;

    /// <summary>The character has landed on it (set for crumbling platforms).</summary>
    public bool IsUsed;

    /// <summary>Carries a food pickup as its first child.</summary>
    public bool Health;

    /// <summary>Carries a coin pickup as its first child.</summary>
    public bool Coin;

    /// <summary>Carries a cloud pickup as its first child.</summary>
    public bool Cloud;

    /// <summary>While true the platform is never solid (nothing sets it in play).</summary>
    public bool NeverSolid;

    private SpriteRenderer? sr;

    /// <summary>Crumbling: hold time left after the first landing. Flashing: the rest of the solid phase.</summary>
    private float TimerDetroy = 0.8f;

    /// <summary>Flashing fade direction: true while fading in.</summary>
    private bool alphaMode;

    /// <summary>The kind step still has work to do; once false it never runs again.</summary>
    public bool ActiveScript = true;

    private PlayerController? pc;

    /// <summary>For tests and tools: the crumbling hold time or flashing solid time left.</summary>
    internal float TimeLeft => TimerDetroy;

    protected override bool Reusable => true;

    /// <summary>Every field as a new platform has it (the initial values above).</summary>
    protected override void ResetForReuse()
    {
        TypePlatform = 0;
        numberPack = 0;
        IsActive = false;
        IsUsed = false;
        Health = false;
        Coin = false;
        Cloud = false;
        NeverSolid = false;
        sr = null;
        TimerDetroy = 0.8f;
        alphaMode = false;
        ActiveScript = true;
        pc = null;
    }

    protected override void Start()
    {
        sr = GameObject.GetComponent<SpriteRenderer>();
        pc = Runtime.FindObjectOfType<PlayerController>();
        if (sr is null || sr.Sprite is null)
        {
            // A gap: nothing to stand on, and nothing for falling obstacles to land on.
            var box = GameObject.GetComponent<BoxCollider2D>();
            if (box is not null) box.Enabled = false;
        }
    }

    protected override void Update()
    {
        var s = pc is null ? 0 : pc.NumberPlatform;
        if (numberPack < s - 1) Enabled = false;
        if ((numberPack <= s + 1 || PlatformKinds.Of(TypePlatform)?.Step.StepsFromCreation == true) && ActiveScript) TypeManager(TypePlatform);
    }

    /// <summary>The kind step for kind <paramref name="_type"/>.</summary>
    public void TypeManager(int _type)
    {
        if (NeverSolid)
        {
            IsActive = false;
            return;
        }

        PlatformKinds.Of(_type)?.Step.Step(this);
    }

    // ---- what the kind's behaviour reads and changes ----

    bool IPlatformBody.IsActive { get => IsActive; set => IsActive = value; }

    bool IPlatformBody.IsUsed => IsUsed;

    float IPlatformBody.Timer { get => TimerDetroy; set => TimerDetroy = value; }

    bool IPlatformBody.FadingIn { get => alphaMode; set => alphaMode = value; }

    bool IPlatformBody.HasLook => sr is not null;

    float IPlatformBody.Alpha
    {
        get => sr!.Color.A;
        set => sr!.Color = sr.Color with { A = value };
    }

    float IPlatformBody.FrameTime => Runtime.Time.DeltaTime;

    float? IPlatformBody.JawDistance => Jaw() is { } jaw ? Vector2.Distance(Transform.Position, jaw.Position) : null;

    bool IPlatformBody.JawOpen =>
        // Wide open and not shivering (the shiver warns of the snap).
        Jaw() is not { } jaw || (jaw.LocalPosition.Y > Poses.TrapOpenY * 0.8f && jaw.LocalRotation == 0f);

    void IPlatformBody.StopStepping() => ActiveScript = false;

    void IPlatformBody.Crumble()
    {
        if (sr is not null) sr.Enabled = false;
        if (pc is not null && pc.DestroyPlatformEffect.Count > 0)
        {
            var effect = Runtime.Instantiate(pc.DestroyPlatformEffect[0], Transform.Position);
            var pieces = effect.GetComponent<DestroyPlatformManager>();
            if (pieces is not null) pieces.parentSpriteRender = sr;
            // Nothing else holds the pieces: they are made again into later objects.
            Runtime.Recycle(effect, 3f);
        }
    }

    /// <summary>The trap's moving part: the first child of the platform's first child.</summary>
    private Transform? Jaw() => Transform.ChildCount == 0 || Transform.GetChild(0).ChildCount == 0 ? null : Transform.GetChild(0).GetChild(0);
}
