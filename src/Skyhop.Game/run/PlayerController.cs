using System.Globalization;
using System.Numerics;
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Run;

/// <summary>
/// The character of a run. A tap hops it diagonally up to the nearest platform of the next pack on that side
/// (<see cref="HopMotion"/>, the camera after it: <see cref="HopCamera"/>). At the landing it collects the pickup,
/// tests the platform, counts the score, finds its next neighbours and grows the level (<see cref="Landing"/>).
/// </summary>
public sealed class PlayerController : GameBehaviour
{
    public const float NeighbourReach = 3.5f;
    public const float SnapFactor = 35f;

    /// <summary>The camera rig: the object that carries the main camera.</summary>
    public GameObject? CameraRig;

    public LevelGenerator? Generator;

    /// <summary>The score of the run: platforms landed on (kept in the run's state, where the run manager reads it).</summary>
    public int NumberPlatform
    {
        get => Session.Run.Score;
        set => Session.Run.Score = value;
    }

    /// <summary>Hop phase: 0 rise (or standing), 1 arc.</summary>
    public int CountPath => _hop.Phase;

    public Material? TrailMaterial;

    /// <summary>The trail pictures, chosen by character.</summary>
    public Sprite[] TrailMainTexture = [];

    /// <summary>Seconds of arc left in the current hop.</summary>
    public float TimerEndMove => _hop.ArcLeft;

    /// <summary>The character pictures by character index (the results screen's <c>NewCharaterSprite</c>).</summary>
    public Sprite[] CharacterSprites = [];

    /// <summary>The moving obstacle dropped from above.</summary>
    public Prefab? ObstacleTemplate;

    /// <summary>[0] the crumble effect, [1] a platform breaking under the character.</summary>
    public List<Prefab> DestroyPlatformEffect = [];

    public AudioSource? JumpSound;

    public AudioSource? EatSound;

    public AudioSource? StarSound;

    public AudioSource? CongratulationSound;

    /// <summary>The mission progress text; its parent is the mission panel.</summary>
    public Label? MissionText;

    private readonly HopMotion _hop = new();
    private Landing? _landing;
    private PlatformManager? LeftPlatform;
    private PlatformManager? RightPlatform;
    private GameObject? TrailObj;
    // A faded ribbon is made again into other objects: this tells the one made for the hop from what became of it.
    private long _trailCreated = -1;
    private Material? _trailLook;
    private (Material? Template, int Character) _trailLookOf;
    private Animator? anim;
    private SpriteRenderer? sr;
    private MissionProgress? _progress;

    private MissionProgress Progress => _progress ??= new MissionProgress(GlobalData, MissionCounters.Of(Runtime), Texts.GameTexts.Of(Runtime));

    private Landing Landing => _landing ??= new Landing(this, Session);

    internal PlatformManager? Left => LeftPlatform;

    internal PlatformManager? Right => RightPlatform;

    internal PlatformManager? Standing => Landing.Standing;

    internal bool IsHopping => _hop.UnderWay;

    /// <summary>The platform the hop under way lands on, or null while standing.</summary>
    internal PlatformManager? HopTarget => _hop.ToLeft ? LeftPlatform : _hop.ToRight ? RightPlatform : null;

    internal GameObject? CurrentTrail => TrailObj;

    /// <summary>The theme's background, which says whether obstacles drop.</summary>
    internal SpriteRenderer? Background { get; private set; }

    protected override void Awake()
    {
        Session.Events.GameOver += RememberLastRound;
        Session.Events.MissionCompleted += RememberLastRound;
    }

    protected override void OnDestroy()
    {
        Session.Events.GameOver -= RememberLastRound;
        Session.Events.MissionCompleted -= RememberLastRound;
    }

    protected override void Start()
    {
        Session.Events.RaiseCharacterStarted();
        anim = GameObject.GetComponent<Animator>();
        Background = Runtime.Find("BG")?.GetComponent<SpriteRenderer>();
        sr = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() : null;
        if (sr is not null && GlobalData.NumberLevel >= 0 && GlobalData.NumberLevel < CharacterSprites.Length)
            sr.Sprite = CharacterSprites[GlobalData.NumberLevel];
        InitCurrentPlatform();
        MissionText?.Transform.Parent?.GameObject.SetActive(true);
        // The ribbons of a run's first quick hops, until the first faded ones have waited to be made again.
        Runtime.KeepSpareObjects(16);
        Runtime.KeepSpares<TrailRenderer>(16);
        Landing.KeepObstacleSpares();
    }

    /// <summary>Finds the neighbours: the platforms of pack <see cref="NumberPlatform"/> within reach, left one first.</summary>
    public void InitCurrentPlatform()
    {
        var pack = FindPack(NumberPlatform);
        if (pack is null) return;
        var here = Transform.Position;
        for (var i = 0; i < pack.Transform.ChildCount; i++)
        {
            var child = pack.Transform.GetChild(i);
            if (Vector2.Distance(here, child.Position) >= NeighbourReach) continue;
            var platform = child.GameObject.GetComponent<PlatformManager>();
            if (platform is null) continue;
            if (LeftPlatform is null) LeftPlatform = platform;
            else RightPlatform = platform;
        }
    }

    /// <summary>The neighbours of the platform left behind are no longer in reach.</summary>
    internal void ForgetNeighbours()
    {
        LeftPlatform = null;
        RightPlatform = null;
    }

    internal GameObject? FindPack(int number) => Generator is not null ? Generator.FindPack(number) : Runtime.Find(LevelGenerator.PackName(number));

    protected override void Update()
    {
        TargetCamera();
        if (Runtime.Input.GetKeyDown(Key.Left)) MobileInput("Left");
        if (Runtime.Input.GetKeyDown(Key.Right)) MobileInput("Right");
        MovePlayer();
        MissionManager();
        var standing = Landing.Standing;
        if (!_hop.UnderWay && standing.Exists())
            Transform.Position = Vec.Lerp(Transform.Position, standing!.Transform.Position, SnapFactor * Runtime.Time.DeltaTime);
        OnCheckPlatform(standing);
    }

    /// <summary>While the character is below height 0 the camera follows its x only.</summary>
    public void TargetCamera() => HopCamera.FollowLow(CameraRig, Transform.Position, Runtime.Time.DeltaTime);

    /// <summary>A tap on the on-screen control "Left" or "Right" (the arrow keys come here too).</summary>
    public void MobileInput(string dir)
    {
        if (GlobalData.IsPause) return;
        JumpSound?.Play();
        if (!Session.Run.Started)
        {
            MissionText?.Transform.Parent?.GameObject.GetComponent<Animator>()?.Play(SceneNames.MessageClose);
            Session.Run.Started = true;
        }

        var mirrored = Characters.IsMirrored(GlobalData.NumberLevel);
        bool toLeft;
        if (dir == "Left") toLeft = !mirrored;
        else if (dir == "Right") toLeft = mirrored;
        else return;

        var target = toLeft ? LeftPlatform : RightPlatform;
        if ((toLeft ? _hop.ToRight : _hop.ToLeft) || target is null) return;
        _hop.Begin(toLeft, Transform.Position, target.Transform.Position);
        if (sr is not null) sr.FlipX = !toLeft;

        CreateTrail();
        Session.Events.RaiseHopStarted();
    }

    /// <summary>Advances the hop under way: the left hop first, then the right one.</summary>
    public void MovePlayer()
    {
        // Game over freezes a hop in either direction where it is (the right hop used to run on and score).
        if (GlobalData.IsPause) return;
        if (_hop.ToLeft)
        {
            if (_hop.ToRight) return;
            if (!Hop(LeftPlatform, 1f)) return;
        }

        if (_hop.ToRight) Hop(RightPlatform, -1f);
    }

    /// <summary>One frame of a hop toward <paramref name="target"/>; <paramref name="turn"/> is +1 counter-clockwise (left), -1 clockwise (right). False when it landed.</summary>
    private bool Hop(PlatformManager? target, float turn)
    {
        if (target is null || !target.Exists())
        {
            // The platform went away under the hop (its pack was destroyed): end the hop where it is.
            _hop.Abandon();
            return false;
        }

        // The run music plays while the character hops.
        Session.Events.RaiseHopping();
        var dt = Runtime.Time.DeltaTime;
        var targetPos = target.Transform.Position;
        HopCamera.FollowHop(CameraRig, Transform.Position, targetPos, dt);
        if (!_hop.Advance(Transform, targetPos, turn, dt)) return true;
        Landing.Land(target, anim, _hop.Airborne);
        return false;
    }

    /// <summary>Tests the platform under the character; a platform that is not solid ends the run.</summary>
    public void OnCheckPlatform(PlatformManager? P) => Landing.Test(P, anim, _hop.Airborne);

    /// <summary>Collects what lies on the platform landed on, then tells what it stepped on.</summary>
    public void OtherObjectManger(PlatformManager platform) => Landing.Collect(platform);

    /// <summary>Starts a ribbon that follows the character's picture through the hop.</summary>
    public void CreateTrail()
    {
        if (Transform.ChildCount == 0) return;
        var character = GlobalData.NumberLevel;
        if (_trailLook is null || _trailLookOf != (TrailMaterial, character))
        {
            _trailLook = HopTrail.Look(TrailMaterial, TrailMainTexture, character);
            _trailLookOf = (TrailMaterial, character);
        }

        TrailObj = HopTrail.Start(Runtime, Transform.GetChild(0), _trailLook);
        _trailCreated = TrailObj.CreationIndex;
    }

    /// <summary>The hop's ribbon stays where it was drawn when the character lands (unless it faded and became another).</summary>
    internal void LetGoOfTrail()
    {
        if (TrailObj.Exists() && TrailObj!.CreationIndex == _trailCreated) TrailObj.Transform.SetParent(null, true);
    }

    /// <summary>Now and then, on the themes that have them and after score 50, drops an obstacle from above.</summary>
    public void CreateObstracle() => Landing.DropObstacle();

    // ---- mission counters ----

    /// <summary>Compares the open mission's counter with its target, completes it when reached, else shows what is left.</summary>
    public void MissionManager() => Progress.Step(MissionText, Session.Events);

    /// <summary>At game over and at a mission's completion this run's score becomes the last round.</summary>
    private void RememberLastRound() => GlobalData.LastRound = NumberPlatform;
}
