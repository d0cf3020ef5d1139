using System.Globalization;
using System.Numerics;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Physics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Run;

/// <summary>
/// Builds the world of a run: packs of 13 platforms 2.5 units apart, rows 2 units apart, each slot's kind and
/// pickup drawn at random, and the record lines at the heights of the last, best and milestone scores.
/// </summary>
public sealed class LevelGenerator : GameBehaviour
{
    public const string PackPrefix = "Platforms: ";
    public const int SlotsPerPack = 13;
    public const float SlotSpacing = 2.5f;
    public const float PackSpacing = 2f;
    public const float PickupHeight = 0.7f;

    /// <summary>The character's position at its last landing; only x is read.</summary>
    public Vector2 PlayerCurrentPos;

    /// <summary>Pickup templates: [0] coin, [1] food, [2] cloud.</summary>
    public Prefab[] OtherObj = [];

    public LevelManager? Lm;

    /// <summary>The theme index; every platform sprite is taken at this index.</summary>
    public int numberSpritePlatform;

    /// <summary>The looks of food; one is drawn for each food pickup.</summary>
    public Sprite[] EatSprite = [];

    /// <summary>The sprite stretched into a record line.</summary>
    public Sprite? Squat;

    /// <summary>The background; its sprite's name decides whether traps are placed.</summary>
    public SpriteRenderer? BG;

    /// <summary>The trap placed on trap platforms; its first child is the moving part.</summary>
    public Prefab? TrapTemplate;

    /// <summary>Record labels: 100, 200, 300, 400, 500, 1000, last score, best score.</summary>
    public Sprite[] SpriteNumberRecord = [];

    // The live packs by number, for the character's lookups (a find by a built name makes strings every landing).
    // About ten packs are alive at once, so a number's slot is never reused while its pack lives. The creation
    // index tells a pack from an object later made of its parts (the packs are recycled).
    private const int PackSlots = 32;
    private readonly (int Number, GameObject? Pack, long Created)[] _packs = new (int, GameObject?, long)[PackSlots];

    // What each live pack was built with, left to right, at the pack's slot in the table above: the rows as
    // generated, whatever happens to the platforms and pickups later.
    private readonly GeneratedSlot[] _rows = new GeneratedSlot[PackSlots * SlotsPerPack];

    private GameObject? LineRecordObj;
    private Transform? cameraMainParent;
    private float OldPosY = -1f;
    private bool half;
    private int CountPlatforms;

    /// <summary>
    /// The stream the level's rows are drawn from: the day's own in a daily climb (set before the first pack is
    /// built), else the game's.
    /// </summary>
    internal GameRandom? Rows;

    /// <summary>The date of the daily climb this level is, or null.</summary>
    internal DateOnly? Daily;

    private GameRandom Draws => Rows ?? Runtime.Random;

    /// <summary>
    /// What pack <paramref name="number"/> was built with, left to right, while it is live; empty for a pack not
    /// built or gone.
    /// </summary>
    internal ReadOnlySpan<GeneratedSlot> RowOf(int number) =>
        number >= 0 && _packs[number % PackSlots] is (var n, { } pack, var created) && n == number && !pack.IsDestroyed && pack.CreationIndex == created
            ? _rows.AsSpan((number % PackSlots) * SlotsPerPack, SlotsPerPack)
            : [];

    /// <summary>The oldest pack number the table can still hold.</summary>
    internal int OldestKept => Math.Max(0, CountPlatforms - PackSlots);

    /// <summary>Packs built so far in this scene: the number of the next pack.</summary>
    internal int PacksBuilt => CountPlatforms;

    /// <summary>The y at which the next pack is built.</summary>
    internal float NextPackY => OldPosY;

    /// <summary>The record line made last (the one that follows the camera).</summary>
    internal GameObject? NewestRecordLine => LineRecordObj;

    protected override void Awake() => Generate(10, true);

    protected override void Start()
    {
        Init();
        // Until the first packs left below have waited to be made again, each landing's pack would be made new:
        // spares like the packs the run starts with are put aside for it instead (made in the run's first frame),
        // twice over: quick hops land more than ten times before the first removed pack may be made again, and
        // what is left is room for the unevenness of what is taken and given back later.
        for (var copy = 0; copy < 2; copy++)
            for (var i = 0; i < PackSlots; i++)
                if (_packs[i].Pack is { IsDestroyed: false } pack && pack.CreationIndex == _packs[i].Created) Runtime.KeepSparesLike(pack);
        // Whatever the first packs held: room for a few more traps, coins and pickups, and the children lists
        // that wait inside the removed objects queued behind the spares.
        Runtime.KeepSpares<Animator>(12);
        Runtime.KeepSpares<UprightOnScreen>(12);
        Runtime.KeepSpares<SpriteRenderer>(24);
        Runtime.KeepSpareChildLists(8, SlotsPerPack);
        Runtime.KeepSpareChildLists(32);
    }

    private void Init() => cameraMainParent = Runtime.MainCamera?.Transform.Parent;

    protected override void Update()
    {
        if (LineRecordObj.Exists() && cameraMainParent is not null)
        {
            var line = LineRecordObj!.Transform;
            line.Position = new Vector2(cameraMainParent.Position.X, line.Position.Y);
        }
    }

    /// <summary>Builds <paramref name="Count"/> packs on top of the stack.</summary>
    public void Generate(int Count, bool isStart)
    {
        for (var i = 0; i < Count; i++)
        {
            var pack = platformPack(OldPosY, isStart);
            pack.NameNumbered(PackPrefix, CountPlatforms);
            _packs[CountPlatforms % PackSlots] = (CountPlatforms, pack, pack.CreationIndex);
            CountPlatforms++;
            var n = CountPlatforms;
            if (GlobalData.LastRound != 0 && n == GlobalData.LastRound) LineRecordObj = LineRecord(OldPosY + 1, 6);
            if (n == GlobalData.BestRecord && n != GlobalData.LastRound) LineRecordObj = LineRecord(OldPosY + 1, 7);
            var milestone = MilestoneLabel(n);
            if (milestone >= 0) LineRecordObj = LineRecord(OldPosY + 1, milestone);
            OldPosY += PackSpacing;
        }
    }

    /// <summary>The name of pack <paramref name="number"/>.</summary>
    public static string PackName(int number) => string.Create(CultureInfo.InvariantCulture, $"{PackPrefix}{number}");

    /// <summary>
    /// Pack <paramref name="number"/> as a find by its name gives it: the first active, not yet removed object of
    /// that name, or null.
    /// </summary>
    public GameObject? FindPack(int number)
    {
        if (number >= 0 && _packs[number % PackSlots] is (var n, { } pack, var created) && n == number)
            return !pack.IsDestroyed && pack.CreationIndex == created && pack.ActiveInHierarchy ? pack : null;
        // Only this generator names packs, one number each as it builds them: one not built yet has no object.
        if (number >= CountPlatforms) return null;
        return Runtime.Find(PackName(number));
    }

    private static int MilestoneLabel(int n) => n switch
    {
        100 => 0,
        200 => 1,
        300 => 2,
        400 => 3,
        500 => 4,
        1000 => 5,
        _ => -1,
    };

    /// <summary>Builds one pack at height <paramref name="PosY"/> and returns its container.</summary>
    public GameObject platformPack(float PosY, bool IsStart)
    {
        var container = Runtime.CreateObject("pack");
        container.Transform.ReserveChildren(SlotsPerPack);
        float offset;
        if (IsStart && half)
        {
            offset = -12.85f;
            half = false;
        }
        else
        {
            offset = -13.85f;
            half = true;
        }

        var x = PlayerCurrentPos.X + offset;
        // Traps follow the background shown, not the theme drawn.
        var traps = Themes.WithBackground(BG?.Sprite?.Name)?.Traps == true;
        var mode = Draws.Range(0, 2);
        var row = (CountPlatforms % PackSlots) * SlotsPerPack;
        for (var slot = 0; slot < SlotsPerPack; slot++)
        {
            var platform = Platform(new Vector2(x, PosY), CountPlatforms);
            platform.Transform.SetParent(container.Transform, true);
            mode = mode == 1 ? ActiveSlot(platform, traps) : PassiveSlot(platform);
            var pm = platform.GetComponent<PlatformManager>()!;
            _rows[row + slot] = new GeneratedSlot(pm.TypePlatform, pm.Coin ? Pickup.Coin : pm.Health ? Pickup.Food : pm.Cloud ? Pickup.Cloud : Pickup.None);
            x += SlotSpacing;
        }

        return container;
    }

    /// <summary>Makes one bare platform.</summary>
    public GameObject Platform(Vector2 pos, int numberPack)
    {
        var go = Runtime.CreateObject("platform");
        go.AddComponent<SpriteRenderer>();
        var pm = go.AddComponent<PlatformManager>();
        pm.numberPack = numberPack;
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = new Vector2(0.7f, 0.7f);
        go.Tag = "Platform";
        go.Layer = Runtime.Layers.NameToLayer(SceneNames.PlatformLayer);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.58f);
        return go;
    }

    private int ActiveSlot(GameObject platform, bool traps)
    {
        var pm = platform.GetComponent<PlatformManager>()!;
        var sr = platform.GetComponent<SpriteRenderer>()!;
        var p = CountPlatforms;
        var e = Draws.Range(0, PlatformKinds.ActiveDraw);
        var kind = PlatformKinds.ActiveSlot(e, firstPack: p == 0, traps);
        if (kind.Dressing == Dressing.Pickup) PlacePickup(platform, pm, e);
        pm.TypePlatform = kind.Code;
        sr.Sprite = ThemeSprite(kind);
        if (kind.Dressing == Dressing.Trap) PlaceTrap(platform);
        // In pack 0 only the first slot may be passive.
        return kind.Odds.ThenActive || p == 0 ? 1 : Draws.Range(0, 2);
    }

    private void PlaceTrap(GameObject platform)
    {
        if (TrapTemplate is null) return;
        var trap = Runtime.Instantiate(TrapTemplate, platform.Transform.Position);
        trap.Transform.SetParent(platform.Transform, true);
        trap.Transform.LocalScale = new Vector2(1.7f, 1.7f);
    }

    /// <summary>The pickup of a plain slot, by the slot's draw <paramref name="e"/> and a draw of its own.</summary>
    private void PlacePickup(GameObject platform, PlatformManager pm, int e)
    {
        bool coin;
        var c = -1;
        if (GlobalData.BonusLevelActive)
        {
            coin = true;
        }
        else
        {
            c = Draws.Range(0, 500);
            coin = e is 30 or 31;
        }

        var at = platform.Transform.Position + new Vector2(0f, PickupHeight);
        if (coin)
        {
            if (OtherObj.Length > 0) Attach(Runtime.Instantiate(OtherObj[0], at), platform);
            pm.Coin = true;
        }
        else if (e is >= 40 and <= 49)
        {
            var g = Draws.Range(0, EatSprite.Length);
            if (OtherObj.Length > 1)
            {
                var food = Runtime.Instantiate(OtherObj[1], at);
                var look = food.GetComponent<SpriteRenderer>();
                if (look is not null && EatSprite.Length > 0) look.Sprite = EatSprite[g];
                food.Transform.LocalScale = new Vector2(0.6f, 0.6f);
                Attach(food, platform);
            }

            pm.Health = true;
        }
        else if (c == 250)
        {
            if (OtherObj.Length > 2)
            {
                var cloud = Runtime.Instantiate(OtherObj[2], at);
                cloud.Transform.LocalScale = new Vector2(0.5f, 0.5f);
                Attach(cloud, platform);
            }

            pm.Cloud = true;
        }
    }

    private static void Attach(GameObject pickup, GameObject platform) => pickup.Transform.SetParent(platform.Transform, true);

    private int PassiveSlot(GameObject platform)
    {
        var pm = platform.GetComponent<PlatformManager>()!;
        var sr = platform.GetComponent<SpriteRenderer>()!;
        var kind = PlatformKinds.PassiveSlot(Draws.Range(0, PlatformKinds.PassiveDraw));
        pm.TypePlatform = kind.Code;
        if (kind.Sprite is not null) sr.Sprite = ThemeSprite(kind);
        return 1;
    }

    private Sprite? ThemeSprite(PlatformKind kind) =>
        Lm?.SpritesOf(kind) is { } family && numberSpritePlatform >= 0 && numberSpritePlatform < family.Length ? family[numberSpritePlatform] : null;

    /// <summary>Makes one record line at height <paramref name="posY"/> with label <paramref name="numberSprite"/>.</summary>
    public GameObject LineRecord(float posY, int numberSprite)
    {
        var line = Runtime.CreateObject("RecordLine");
        line.Transform.Position = new Vector2(PlayerCurrentPos.X, posY);
        line.AddComponent<SpriteRenderer>().Sprite = Squat;
        line.Transform.LocalScale = new Vector2(50f, 0.1f);

        var label = Runtime.CreateObject("RecordLabel");
        label.Transform.Position = line.Transform.Position;
        label.Transform.LocalScale = numberSprite <= 5 ? new Vector2(0.4f, 0.4f) : new Vector2(0.8f, 0.8f);
        var labelSprite = label.AddComponent<SpriteRenderer>();
        if (Characters.IsMirrored(GlobalData.NumberLevel)) label.Transform.Rotation = 180f;
        labelSprite.Sprite = numberSprite < SpriteNumberRecord.Length ? SpriteNumberRecord[numberSprite] : null;
        label.Transform.SetParent(line.Transform, true);
        label.Transform.LocalPosition = new Vector2(0f, 4f);
        return line;
    }
}

/// <summary>What the generator put on a platform: its kind and its pickup.</summary>
internal readonly record struct GeneratedSlot(int Kind, Pickup Pickup);

/// <summary>The pickup a platform was built with.</summary>
internal enum Pickup : byte
{
    None,
    Coin,
    Food,
    Cloud,
}
