using System.Globalization;
using System.Numerics;
using Skyhop.Game.Audio;
using Skyhop.Game.Flow;
using Skyhop.Game.Missions;
using Skyhop.Game.Rules;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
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
/// The character of a run. A tap hops it diagonally up to the nearest platform of the next pack on that side:
/// first a straight rise to the platform's height, then a 0.1 s arc onto it. At the landing it collects the
/// pickup, tests the platform, counts the score, finds its next neighbours and grows the level.
/// </summary>
public sealed class PlayerController : GameBehaviour
{
    public const float NeighbourReach = 3.5f;
    public const float RiseSpeed = 40f;
    public const float ArcSpeed = 1600f;
    public const float ArcTime = 0.1f;
    public const float SnapFactor = 35f;
    public const float HopCameraFactor = 10f;
    public const float LowCameraFactor = 5f;
    public const int FirstRemoval = 4;
    public const float FoodHealth = 25f;

    /// <summary>The camera rig: the object that carries the main camera.</summary>
    public GameObject? CameraRig;

    public LevelGenerator? Generator;

    /// <summary>The score of the run: platforms landed on.</summary>
    public int NumberPlatform;

    /// <summary>Hop phase: 0 rise (or standing), 1 arc.</summary>
    public int CountPath;

    public Material? TrailMaterial;

    /// <summary>The trail pictures, chosen by character.</summary>
    public Sprite[] TrailMainTexture = [];

    public GameManager? RunManager;

    /// <summary>Seconds of arc left in the current hop.</summary>
    public float TimerEndMove = ArcTime;

    public GameOverManager? ResultsScreen;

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

    private MusicManager? musicManager;
    private PlatformManager? LeftPlatform;
    private PlatformManager? RightPlatform;
    private bool MoveL;
    private bool MoveR;
    private bool InvisiblePlayer;
    private Vector2 point;
    private int DestroyNumber;
    private GameObject? TrailObj;
    // A faded ribbon is made again into other objects: this tells the one made for the hop from what became of it.
    private long _trailCreated = -1;
    private Material? _trailLook;
    private (Material? Template, int Character) _trailLookOf;
    private Animator? anim;
    private PlatformManager? StatePlatform;
    private SpriteRenderer? sr;
    private SpriteRenderer? BG;
    private MissionProgress? _progress;

    private MissionProgress Progress => _progress ??= new MissionProgress(GlobalData, MissionCounters.Of(Runtime));

    internal PlatformManager? Left => LeftPlatform;

    internal PlatformManager? Right => RightPlatform;

    internal PlatformManager? Standing => StatePlatform;

    internal bool IsHopping => MoveL || MoveR;

    /// <summary>The platform the hop under way lands on, or null while standing.</summary>
    internal PlatformManager? HopTarget => MoveL ? LeftPlatform : MoveR ? RightPlatform : null;

    internal GameObject? CurrentTrail => TrailObj;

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
        BG = Runtime.Find("BG")?.GetComponent<SpriteRenderer>();
        sr = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() : null;
        if (sr is not null && ResultsScreen is not null && GlobalData.NumberLevel >= 0 && GlobalData.NumberLevel < ResultsScreen.NewCharaterSprite.Length)
            sr.Sprite = ResultsScreen.NewCharaterSprite[GlobalData.NumberLevel];
        InitCurrentPlatform();
        MissionText?.Transform.Parent?.GameObject.SetActive(true);
        musicManager = Runtime.FindObjectOfType<MusicManager>();
        // The ribbons of a run's first quick hops, until the first faded ones have waited to be made again.
        Runtime.KeepSpareObjects(16);
        Runtime.KeepSpares<TrailRenderer>(16);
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

    private GameObject? FindPack(int number) => Generator is not null ? Generator.FindPack(number) : Runtime.Find(LevelGenerator.PackName(number));

    protected override void Update()
    {
        TargetCamera();
        if (Runtime.Input.GetKeyDown(Key.Left)) MobileInput("Left");
        if (Runtime.Input.GetKeyDown(Key.Right)) MobileInput("Right");
        MovePlayer();
        MissionManager();
        if (!MoveL && !MoveR && StatePlatform.Exists())
            Transform.Position = Vec.Lerp(Transform.Position, StatePlatform!.Transform.Position, SnapFactor * Runtime.Time.DeltaTime);
        OnCheckPlatform(StatePlatform);
    }

    /// <summary>While the character is below height 0 the camera follows its x only.</summary>
    public void TargetCamera()
    {
        if (CameraRig is null || Transform.Position.Y >= 0f) return;
        var c = CameraRig.Transform.Position;
        CameraRig.Transform.Position = Vec.Lerp(c, new Vector2(Transform.Position.X, c.Y), LowCameraFactor * Runtime.Time.DeltaTime);
    }

    /// <summary>A tap on the on-screen control "Left" or "Right" (the arrow keys come here too).</summary>
    public void MobileInput(string dir)
    {
        if (GlobalData.IsPause) return;
        JumpSound?.Play();
        if (RunManager is not null && !RunManager.IsStart)
        {
            MissionText?.Transform.Parent?.GameObject.GetComponent<Animator>()?.Play(SceneNames.MessageClose);
            RunManager.IsStart = true;
        }

        var mirrored = Characters.IsMirrored(GlobalData.NumberLevel);
        bool toLeft;
        if (dir == "Left") toLeft = !mirrored;
        else if (dir == "Right") toLeft = mirrored;
        else return;

        if (toLeft)
        {
            if (MoveR || LeftPlatform is null) return;
            MoveL = true;
            point = new Vector2(Transform.Position.X, LeftPlatform.Transform.Position.Y);
            if (sr is not null) sr.FlipX = false;
        }
        else
        {
            if (MoveL || RightPlatform is null) return;
            MoveR = true;
            point = new Vector2(Transform.Position.X, RightPlatform.Transform.Position.Y);
            if (sr is not null) sr.FlipX = true;
        }

        CreateTrail();
        Session.Events.RaiseHopStarted();
    }

    /// <summary>Advances the hop under way: the left hop first, then the right one.</summary>
    public void MovePlayer()
    {
        // Game over freezes a hop in either direction where it is (the right hop used to run on and score).
        if (GlobalData.IsPause) return;
        if (MoveL)
        {
            if (MoveR) return;
            if (!Hop(LeftPlatform, 1f)) return;
        }

        if (MoveR) Hop(RightPlatform, -1f);
    }

    /// <summary>One frame of a hop toward <paramref name="target"/>; <paramref name="turn"/> is +1 counter-clockwise (left), -1 clockwise (right). False when it landed.</summary>
    private bool Hop(PlatformManager? target, float turn)
    {
        if (target is null || !target.Exists())
        {
            // The platform went away under the hop (its pack was destroyed): end the hop where it is.
            MoveL = MoveR = false;
            InvisiblePlayer = false;
            CountPath = 0;
            return false;
        }

        if (musicManager is not null) musicManager.StartMusic = true;
        InvisiblePlayer = true;
        var dt = Runtime.Time.DeltaTime;
        var targetPos = target.Transform.Position;
        if (CameraRig is not null && Transform.Position.Y > 0f)
            CameraRig.Transform.Position = Vec.Lerp(CameraRig.Transform.Position, targetPos, HopCameraFactor * dt);

        var d = Vector2.Distance(targetPos, point);
        if (CountPath == 0)
        {
            if (Transform.Position != point)
            {
                Transform.Position = Vec.MoveTowards(Transform.Position, point, RiseSpeed * dt);
                return true;
            }

            CountPath = 1;
        }

        var pivot = new Vector2(targetPos.X + turn * d / 2f, targetPos.Y);
        Transform.RotateAround(pivot, turn * ArcSpeed * dt);
        Transform.Rotation = 0f;
        TimerEndMove -= dt;
        if (TimerEndMove > 0f) return true;
        Land(target);
        return false;
    }

    private void Land(PlatformManager P)
    {
        InvisiblePlayer = false;
        if (MoveL) MoveL = false;
        else MoveR = false;
        TimerEndMove = ArcTime;
        anim?.Play(SceneNames.JumpPlayer);
        StatePlatform = P;
        OtherObjectManger(P);
        CountPath = 0;
        OnCheckPlatform(P);
        // The statistics count platforms landed on, so that divided by runs they give platforms per run.
        Session.CountPlatformsGame++;
        LeftPlatform = null;
        RightPlatform = null;
        NumberPlatform++;
        if ((GlobalData.LastRound != 0 && NumberPlatform == GlobalData.LastRound) || NumberPlatform == 200 || NumberPlatform == 100)
            CongratulationSound?.Play();
        InitCurrentPlatform();
        if (Generator is not null) Generator.PlayerCurrentPos = Transform.Position;
        if (TrailObj.Exists() && TrailObj!.CreationIndex == _trailCreated) TrailObj.Transform.SetParent(null, true);
        if (NumberPlatform >= FirstRemoval)
        {
            Generator?.Generate(1, false);
            // Nothing holds on to a pack this far below: its objects are made again into the packs to come.
            Runtime.Recycle(FindPack(DestroyNumber));
            DestroyNumber++;
        }

        CreateObstracle();
        Session.Events.RaiseLanded();
    }

    /// <summary>Tests the platform under the character; a platform that is not solid ends the run.</summary>
    public void OnCheckPlatform(PlatformManager? P)
    {
        if (!P.Exists() || InvisiblePlayer) return;
        if (PlatformKinds.Of(P!.TypePlatform) is not { } kind) return;
        if (kind.MarkedUsed) P.IsUsed = true;
        if (!kind.AlwaysDeadly && P.IsActive) return;

        anim?.Play(kind.Death == DeathLook.Spikes ? SceneNames.PlayerDeathSpike : SceneNames.PlayerDeathCloud);
        Session.Events.RaiseDied();
        if (kind.Breaks)
        {
            if (DestroyPlatformEffect.Count > 1) Runtime.Instantiate(DestroyPlatformEffect[1], P.Transform.Position);
            Runtime.Destroy(P.GameObject);
        }
    }

    // ---- pickups, trail and obstacles ----

    /// <summary>Collects what lies on the platform landed on, then tells what it stepped on.</summary>
    public void OtherObjectManger(PlatformManager platform)
    {
        if (platform.Coin)
        {
            DestroyFirstChild(platform);
            GlobalData.EarnCoins(1);
            StarSound?.Play();
            Session.Events.RaiseCoinCollected();
        }
        else if (platform.Health)
        {
            var food = platform.Transform.ChildCount > 0 ? platform.Transform.GetChild(0).GameObject : null;
            DestroyFirstChild(platform);
            EatSound?.Play();
            Session.Events.RaiseAte(FoodHealth, food?.GetComponent<SpriteRenderer>()?.Sprite?.Name);
        }
        else if (platform.Cloud)
        {
            GlobalData.PinataTickets = 1;
            CongratulationSound?.Play();
            DestroyFirstChild(platform);
            Session.Events.RaiseCloudCollected();
        }

        Session.Events.RaiseSteppedOn(platform.TypePlatform);
    }

    private void DestroyFirstChild(PlatformManager platform)
    {
        // A pickup taken is gone for good: it may be made again into another.
        if (platform.Transform.ChildCount > 0) Runtime.Recycle(platform.Transform.GetChild(0).GameObject);
    }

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

    /// <summary>Now and then, on the themes that have them and after score 50, drops an obstacle from above.</summary>
    public void CreateObstracle()
    {
        if (Themes.WithBackground(BG?.Sprite?.Name)?.Obstacle is null) return;
        var roll = Runtime.Random.Range(0, 11);
        if (roll != 5 || NumberPlatform <= 50 || ObstacleTemplate is null) return;
        var obstacle = Runtime.Instantiate(ObstacleTemplate, Transform.Position + new Vector2(0f, 15f));
        Runtime.Destroy(obstacle, 15f);
        Session.Events.RaiseObstacleDropped(obstacle);
    }

    // ---- mission counters ----

    /// <summary>Compares the open mission's counter with its target, completes it when reached, else shows what is left.</summary>
    public void MissionManager() => Progress.Step(MissionText, Session.Events);

    /// <summary>At game over and at a mission's completion this run's score becomes the last round.</summary>
    private void RememberLastRound() => GlobalData.LastRound = NumberPlatform;
}
