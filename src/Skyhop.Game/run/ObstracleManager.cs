using Skyhop.Game.Flow;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Run;

/// <summary>
/// A moving obstacle dropped from above: it takes the look of its theme, falls until it stands on a platform,
/// walks along, drops off the ends, and costs the character health once on contact.
/// </summary>
public sealed class ObstracleManager : Behaviour
{
    public const float TestRadius = 0.1f;
    public const float FallPerFrame = 0.04f;
    public const float WalkPerFrame = 0.01f;
    public const float WalkOnTime = 0.2f;

    /// <summary>Layers the obstacle can stand on.</summary>
    public int WatsIsPlatform;

    /// <summary>Layers of the character's collision shape.</summary>
    public int WatsIsPlayer;

    public bool IsPlatform;

    public bool IsPlayer;

    /// <summary>Looks: [0] rooftops and neon alley, [1] reef and deep sea, [2] space station, [3] city, [4] volcano.</summary>
    public Sprite[] SpriteBody = [];

    /// <summary>Walking direction: 0 right, 1 left.</summary>
    public int RandDir;

    private float timer;
    private SpriteRenderer? sr;
    private SpriteRenderer? BG;

    protected override void Start()
    {
        sr = GameObject.GetComponent<SpriteRenderer>();
        BG = Runtime.Find("BG")?.GetComponent<SpriteRenderer>();
        InitSpriteBody();
    }

    /// <summary>Chooses the look by the background's name; other backgrounds keep the template's own.</summary>
    public void InitSpriteBody()
    {
        var index = BodyIndex(BG?.Sprite?.Name);
        if (index >= 0 && index < SpriteBody.Length && sr is not null) sr.Sprite = SpriteBody[index];
    }

    /// <summary>The entry of <see cref="SpriteBody"/> a background asks for, or -1 where the theme has no obstacles.</summary>
    public static int BodyIndex(string? background) => background switch
    {
        "BG-15" or "BG-22" => 0,
        "BG-04" or "BG-05" => 1,
        "BG-17" => 2,
        "BG-13" => 3,
        "BG-09" => 4,
        _ => -1,
    };

    protected override void FixedUpdate() => LayerDetected();

    /// <summary>The contact tests of a physics step; touching the character hurts it once and removes the obstacle.</summary>
    public void LayerDetected()
    {
        var here = Transform.Position;
        IsPlatform = Runtime.Physics.OverlapCircle(here, TestRadius, WatsIsPlatform) is not null;
        IsPlayer = Runtime.Physics.OverlapCircle(here, TestRadius, WatsIsPlayer) is not null;
        if (!IsPlayer) return;
        Runtime.FindObjectOfType<GameManager>()?.DamagePlayer();
        Runtime.Destroy(GameObject);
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
