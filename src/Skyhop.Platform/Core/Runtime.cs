using System.Numerics;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Audio;
using Skyhop.Platform.Physics;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Platform.Core;

/// <summary>
/// One world: its objects, its scenes, its clock and its services. Everything a behaviour reaches, it reaches
/// through its runtime; nothing here is static, so two runtimes never share state.
/// </summary>
/// <remarks>The frame order is written on <see cref="Behaviour"/>.</remarks>
public sealed class Runtime
{
    private readonly List<GameObject> _objects = new(512);
    private readonly List<Behaviour> _behaviours = new(256);
    // Most behaviours have no per-frame step (none has a fixed one today): the frame visits only those that do,
    // in the same creation order as the whole list.
    private readonly List<Behaviour> _updaters = new(256);
    private readonly List<Behaviour> _fixedUpdaters = new(16);
    // Kept as ints: a dictionary of an enum of our own would be one more generic instantiation to compile at start-up.
    private readonly Dictionary<Type, int> _hooksByType = [];
    private readonly List<Behaviour> _pendingStart = new(64);
    private readonly List<Behaviour> _pendingAwake = new(64);
    private readonly List<GameObject> _destroyQueue = new(32);
    private readonly List<(GameObject Target, double At, bool Recycle)> _delayedDestroys = new(16);
    private readonly List<ClickResult> _clickResults = new(4);
    private readonly List<GameObject> _retiring = new(64);
    private readonly Queue<(GameObject Object, long From)> _spareObjects = new(1024);
    private readonly Dictionary<Type, Queue<(Component Component, long From)>> _spareComponents = [];
    // Children lists of objects made again into others: the roomy ones (a pack's) apart from the small ones.
    private readonly Stack<List<Transform>> _spareChildLists = new(256);
    private readonly Stack<List<Transform>> _roomyChildLists = new(64);
    private readonly KindIndex _kinds = new();
    private int _batchDepth;
    private long _nextCreationIndex;
    private bool _objectsRemoved;

    public Runtime(RuntimeServices services)
    {
        Services = services;
        Random = new GameRandom(services.Seed);
        Coroutines = new CoroutineRunner(this);
        Physics = new Physics2D(this);
        Ui = new UiSystem(this);
    }

    public RuntimeServices Services { get; }

    /// <summary>The game's own per-world state (see <see cref="WorldResources"/>).</summary>
    public WorldResources Resources { get; } = new();

    public GameTime Time { get; } = new();

    public GameInput Input { get; } = new();

    public GameRandom Random { get; }

    public ILog Log => Services.Log;

    public ISettingsStore Store => Services.Store;

    public IWallClock Clock => Services.Clock;

    public IAdService Ads => Services.Ads;

    public IAnalyticsService Analytics => Services.Analytics;

    public IWeb Web => Services.Web;

    public LayerTable Layers { get; } = new();

    public Physics2D Physics { get; }

    public SceneManager Scenes { get; } = new();

    public CoroutineRunner Coroutines { get; }

    public UiSystem Ui { get; }

    public ComponentList<SpriteRenderer> SpriteRenderers { get; } = new();

    public ComponentList<TrailRenderer> Trails { get; } = new();

    public ComponentList<ParticleBurst> Particles { get; } = new();

    public ComponentList<Camera> Cameras { get; } = new();

    public ComponentList<Canvas> Canvases { get; } = new();

    public ComponentList<Button> Buttons { get; } = new();

    public ComponentList<BoxCollider2D> Colliders { get; } = new();

    public ComponentList<AudioSource> AudioSources { get; } = new();

    public ComponentList<Animator> Animators { get; } = new();

    /// <summary>Live objects in creation order (including hidden ones).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>What the clicks of the last frame did, in order.</summary>
    public IReadOnlyList<ClickResult> LastClicks => _clickResults;

    /// <summary>Name of the active scene.</summary>
    public string ActiveSceneName => Scenes.ActiveSceneName;

    /// <summary>The camera tagged "MainCamera", else the first live camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.GameObject.IsDestroyed) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }

            return first;
        }
    }

    // ---- creating and destroying ----

    /// <summary>
    /// Frames a recycled object stays removed before it may be built again: while it waits, a reference kept to it
    /// sees it destroyed and unchanged, as it would see one never reused.
    /// </summary>
    public const int RecycleAfterFrames = 120;

    /// <summary>Whether <see cref="Recycle"/> keeps removed objects for reuse; off, it is <see cref="Destroy"/>.</summary>
    public bool Recycling { get; set; } = true;

    /// <summary>Objects built again from removed ones (or from spares kept ahead) so far (for tests and benchmarks).</summary>
    public long ObjectsReused { get; private set; }

    /// <summary>Components handed out again as <see cref="ObjectsReused"/> are (for tests and benchmarks).</summary>
    public long ComponentsReused { get; private set; }

    /// <summary>Creates an empty object, optionally under a parent (keeping local placement at the origin).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        GameObject go;
        if (_spareObjects.TryPeek(out var spare) && spare.From <= Time.FrameCount)
        {
            _spareObjects.Dequeue();
            go = spare.Object;
            go.Reborn(name, _nextCreationIndex++);
            ObjectsReused++;
        }
        else
        {
            go = new GameObject(this, name, _nextCreationIndex++);
        }

        _objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Builds a fresh copy of a template with its root at a world position and no rotation; its behaviours wake when the whole tree is built.</summary>
    public GameObject Instantiate(Prefab prefab, Vector2 position)
    {
        _batchDepth++;
        GameObject root;
        try
        {
            root = prefab.Build(this);
            root.Transform.Rotation = 0f;
            root.Transform.Position = position;
        }
        finally
        {
            EndBatch();
        }

        return root;
    }

    /// <summary>Destroys the object and everything below it at the end of this frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.Time + delay, false));
            return;
        }

        if (target.IsDestroyPending) return;
        MarkPending(target);
        _destroyQueue.Add(target);
    }

    /// <summary>
    /// As <see cref="Destroy"/> now, for a tree nothing keeps a reference to once it is gone: its objects and
    /// its reusable components are kept, and <see cref="RecycleAfterFrames"/> frames later new objects and
    /// components are made from them, each set exactly as a new one (a new creation index included). Packs of
    /// platforms that leave below the view come and go all run long; this spares making each again.
    /// </summary>
    public void Recycle(GameObject? target)
    {
        if (target is null || target.IsDestroyPending) return;
        Destroy(target);
        if (Recycling) target.Recycled = true;
    }

    /// <summary>
    /// Puts spares aside, ready at once, for a tree like <paramref name="like"/> (an object for each of its objects,
    /// a component for each of their reusable ones), as if one had been removed long ago. For a scene whose first
    /// seconds build what it will later build from removed objects, before any of them has waited
    /// <see cref="RecycleAfterFrames"/> frames; the stock left is room for the unevenness of what is removed and
    /// built from then on. Nothing with <see cref="Recycling"/> off.
    /// </summary>
    public void KeepSparesLike(GameObject like)
    {
        if (!Recycling) return;
        KeepSpareObjects(1);
        if (like.Transform.ChildCount > 0) KeepChildList(new List<Transform>(Math.Max(like.Transform.ChildCount, RoomyChildList)));
        for (var i = 1; i < like.ComponentCount; i++)
        {
            var c = like.GetComponentAt(i);
            if (c.Reusable) KeepSpare((Component)Activator.CreateInstance(c.GetType())!);
        }

        for (var i = 0; i < like.Transform.ChildCount; i++) KeepSparesLike(like.GetChild(i));
    }

    /// <summary>As <see cref="KeepSparesLike"/>, <paramref name="count"/> children lists with room for <paramref name="room"/>.</summary>
    public void KeepSpareChildLists(int count, int room = RoomyChildList)
    {
        if (!Recycling) return;
        for (var i = 0; i < count; i++) KeepChildList(new List<Transform>(Math.Max(room, RoomyChildList)));
    }

    /// <summary>As <see cref="KeepSparesLike"/>, <paramref name="count"/> bare objects.</summary>
    public void KeepSpareObjects(int count)
    {
        if (!Recycling) return;
        for (var i = 0; i < count; i++)
        {
            // Never in the world: it is given its name and creation index when it is first handed out.
            var go = new GameObject(this, "", -1) { IsDestroyed = true, IsDestroyPending = true };
            _spareObjects.Enqueue((go, Time.FrameCount));
        }
    }

    /// <summary>As <see cref="KeepSparesLike"/>, <paramref name="count"/> components of a reusable kind.</summary>
    public void KeepSpares<T>(int count) where T : Component, new()
    {
        if (!Recycling) return;
        for (var i = 0; i < count; i++)
        {
            var c = new T();
            if (!c.Reusable) return;
            KeepSpare(c);
        }
    }

    private void KeepSpare(Component c)
    {
        c.MakeRoom();
        SparesOf(c.GetType()).Enqueue((c, Time.FrameCount));
    }

    private Queue<(Component Component, long From)> SparesOf(Type kind)
    {
        if (!_spareComponents.TryGetValue(kind, out var spares)) _spareComponents[kind] = spares = new Queue<(Component, long)>(256);
        return spares;
    }

    /// <summary>As <see cref="Recycle(GameObject?)"/>, after <paramref name="delay"/> seconds of game time (as <see cref="Destroy"/> with a delay).</summary>
    public void Recycle(GameObject? target, float delay)
    {
        if (delay <= 0f) Recycle(target);
        else if (target is not null && !target.IsDestroyed) _delayedDestroys.Add((target, Time.Time + delay, Recycling));
    }

    /// <summary>A removed component of kind <typeparamref name="T"/> reset as new, or null when none waits.</summary>
    internal T? Reuse<T>() where T : Component
    {
        if (_spareComponents.Count == 0 || !_spareComponents.TryGetValue(typeof(T), out var spares)) return null;
        if (!spares.TryPeek(out var spare) || spare.From > Time.FrameCount) return null;
        spares.Dequeue();
        ComponentsReused++;
        var c = (T)spare.Component;
        if (c is Behaviour b)
        {
            // Its sequences ended with its object; none may resume with the new one.
            Coroutines.StopAll(b);
            b.ResetLifecycle();
        }

        c.ResetForReuse();
        return c;
    }

    /// <summary>Room for <paramref name="room"/> children: a list a removed object held, if one waits, else a new one.</summary>
    internal List<Transform> ChildList(int room)
    {
        var (first, then) = room > RoomyChildList ? (_roomyChildLists, _spareChildLists) : (_spareChildLists, _roomyChildLists);
        if (!first.TryPop(out var list) && !then.TryPop(out list)) return new List<Transform>(Math.Max(room, RoomyChildList));
        list.EnsureCapacity(room);
        return list;
    }

    /// <summary>Takes back the children list of an object being made again into another.</summary>
    internal void KeepChildList(List<Transform> list)
    {
        list.Clear();
        (list.Capacity > RoomyChildList ? _roomyChildLists : _spareChildLists).Push(list);
    }

    private const int RoomyChildList = 4;

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        if (target.Transform.Parent is not null) target.Transform.SetParent(null);
        target.KeepAcrossScenes = true;
    }

    // ---- finds ----

    /// <summary>The first active object with this name, in creation order, or null.</summary>
    public GameObject? Find(string name)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.IsDestroyed && go.HasName(name) && go.ActiveInHierarchy) return go;
        }

        return null;
    }

    /// <summary>The first live component of type <typeparamref name="T"/>, in creation order, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Asked every frame for one of a kind (the character, the run manager): a sealed kind's few are looked
        // through instead of every object, the first object in creation order being the same either way.
        if (KindIndex.Covers<T>())
        {
            GameObject? first = null;
            var kind = _kinds.Of(typeof(T), _objects);
            for (var i = 0; i < kind.Count; i++)
            {
                var go = kind[i].GameObject;
                if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
                if (first is null || go.CreationIndex < first.CreationIndex) first = go;
            }

            return first?.GetComponent<T>();
        }

        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }

        return null;
    }

    /// <summary>Adds to <paramref name="results"/> the first component of type <typeparamref name="T"/> of every live object that has one, in creation order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!KindIndex.Covers<T>())
        {
            for (var i = 0; i < _objects.Count; i++)
            {
                var go = _objects[i];
                if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
                if (go.GetComponent<T>() is { } c) results.Add(c);
            }

            return;
        }

        var from = results.Count;
        var kind = _kinds.Of(typeof(T), _objects);
        for (var i = 0; i < kind.Count; i++)
        {
            var go = kind[i].GameObject;
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>()!;
            // Into creation order as it goes (there are a few); an object with two of the kind is listed once.
            var at = results.Count;
            while (at > from && ((Component)(object)results[at - 1]).GameObject.CreationIndex > go.CreationIndex) at--;
            if (at > from && ReferenceEquals(results[at - 1], c)) continue;
            results.Insert(at, c);
        }
    }

    // ---- scenes ----

    /// <summary>Asks for a scene load at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.IsRegistered(name))
        {
            Log.Warn($"no scene named \"{name}\"");
            return;
        }

        Scenes.Pending = name;
    }

    /// <summary>Builds a scene at once (the host's first scene).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplySceneLoad();
    }

    // ---- the frame ----

    /// <summary>Steps one frame of <paramref name="deltaTime"/> seconds, in the order written on <see cref="Behaviour"/>.</summary>
    public void Step(float deltaTime)
    {
        if (deltaTime < 0f || float.IsNaN(deltaTime)) deltaTime = 0f;
        Time.FrameCount++;
        Input.BeginFrame();

        RunFixedSteps(deltaTime);
        Time.DeltaTime = deltaTime;
        Time.Time += deltaTime;

        RunStarts();
        DispatchClicks();
        RunUpdates();
        AdvanceAnimators(deltaTime);
        Coroutines.ResumeAll(deltaTime);
        AdvanceEffects(Time.Time, deltaTime);
        RunDelayedDestroys();
        RemoveDestroyed();
        if (Scenes.Pending is not null) ApplySceneLoad();
    }

    /// <summary>Runs the quit step of every live behaviour.</summary>
    public void Quit()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.Awoken && !b.GameObject.IsDestroyed) b.OnApplicationQuit();
        }
    }

    private void RunFixedSteps(float deltaTime)
    {
        _fixedAccumulator += deltaTime;
        var fixedStep = Time.FixedDeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= fixedStep - 1e-7 && steps < Time.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedStep;
            steps++;
            Time.DeltaTime = fixedStep;
            var count = _fixedUpdaters.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _fixedUpdaters[i];
                if (b.Started && b.Enabled && !b.GameObject.IsDestroyPending && b.GameObject.ActiveInHierarchy) b.FixedUpdate();
            }
        }

        if (steps == Time.MaxFixedStepsPerFrame && _fixedAccumulator > fixedStep) _fixedAccumulator = 0;
    }

    private double _fixedAccumulator;

    private void RunStarts()
    {
        // Index loop: a Start that creates objects adds to the list, and those start in this same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || b.GameObject.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            b.Started = true;
            b.Start();
        }

        var w = 0;
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (!b.Started && !b.GameObject.IsDestroyed) _pendingStart[w++] = b;
        }

        _pendingStart.RemoveRange(w, _pendingStart.Count - w);
    }

    private void DispatchClicks()
    {
        _clickResults.Clear();
        while (Input.TryDequeueClick(out var point))
        {
            Ui.PointerUsed();
            _clickResults.Add(Ui.Click(point));
        }

        // The keys' share of the interface: the focus of the topmost window, after the pointer had its say.
        Ui.Navigate(Input);
    }

    // Compiled optimised at once: the loop runs for every behaviour every frame, and a short run (a script, a test)
    // ends before the runtime would have recompiled it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void RunUpdates()
    {
        var count = _updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _updaters[i];
            if (b.Started && b.Enabled && !b.GameObject.IsDestroyPending && b.GameObject.ActiveInHierarchy) b.Update();
        }
    }

    // These two are compiled optimised at once too: they visit every animator, trail, burst and sound each frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void AdvanceAnimators(float deltaTime)
    {
        for (var i = 0; i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (!a.GameObject.IsDestroyPending && a.GameObject.ActiveInHierarchy) a.Advance(deltaTime);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void AdvanceEffects(double now, float deltaTime)
    {
        for (var i = 0; i < Trails.Count; i++) Trails[i].Advance(now);
        for (var i = 0; i < Particles.Count; i++)
            if (!Particles[i].GameObject.IsDestroyPending) Particles[i].Advance(deltaTime);
        for (var i = 0; i < AudioSources.Count; i++)
            if (!AudioSources[i].GameObject.IsDestroyPending) AudioSources[i].Advance(deltaTime);
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        var now = Time.Time + 1e-9;
        var w = 0;
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var d = _delayedDestroys[i];
            if (d.Target.IsDestroyed) continue;
            if (d.At <= now && d.Recycle) Recycle(d.Target);
            else if (d.At <= now) Destroy(d.Target);
            else _delayedDestroys[w++] = d;
        }

        _delayedDestroys.RemoveRange(w, _delayedDestroys.Count - w);
    }

    private void RemoveDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        // OnDestroy hooks may destroy more; index loop picks those up too.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var root = _destroyQueue[i];
            if (root.IsDestroyed) continue;
            RemoveTree(root, root.Recycled);
            root.Transform.DetachAllForRemoval();
        }

        _destroyQueue.Clear();
        if (!_objectsRemoved) return;
        _objectsRemoved = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _behaviours.RemoveAll(static b => b.GameObject.IsDestroyed);
        _updaters.RemoveAll(static b => b.GameObject.IsDestroyed);
        _fixedUpdaters.RemoveAll(static b => b.GameObject.IsDestroyed);
        _kinds.Sweep();
        SpriteRenderers.Sweep();
        Trails.Sweep();
        Particles.Sweep();
        Cameras.Sweep();
        Canvases.Sweep();
        Buttons.Sweep();
        Colliders.Sweep();
        AudioSources.Sweep();
        Animators.Sweep();
        KeepRetired();
    }

    /// <summary>Puts the objects of recycled trees removed this frame, and their reusable components, aside.</summary>
    private void KeepRetired()
    {
        if (_retiring.Count == 0) return;
        var from = Time.FrameCount + RecycleAfterFrames;
        for (var i = 0; i < _retiring.Count; i++)
        {
            var go = _retiring[i];
            _spareObjects.Enqueue((go, from));
            for (var k = 1; k < go.ComponentCount; k++)
            {
                var c = go.GetComponentAt(k);
                if (c.Reusable) SparesOf(c.GetType()).Enqueue((c, from));
            }
        }

        _retiring.Clear();
    }

    private void RemoveTree(GameObject go, bool recycled)
    {
        if (recycled) _retiring.Add(go);
        for (var i = 0; i < go.Transform.ChildCount; i++) RemoveTree(go.Transform.GetChild(i).GameObject, recycled);
        for (var i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is Behaviour { Awoken: true } b) b.OnDestroy();
        go.IsDestroyed = true;
        go.IsDestroyPending = true;
        _objectsRemoved = true;
        for (var i = 0; i < go.ComponentCount; i++) go.GetComponentAt(i).OnRemoved();
    }

    private void ApplySceneLoad()
    {
        var name = Scenes.Pending!;
        Scenes.Pending = null;
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.Transform.Parent is null && !go.KeepAcrossScenes && !go.IsDestroyed) Destroy(go);
        }

        _delayedDestroys.RemoveAll(d => !Survives(d.Target));
        RemoveDestroyed();
        // A new scene makes its own; nothing of the last one's is handed out in it.
        _spareObjects.Clear();
        foreach (var spares in _spareComponents.Values) spares.Clear();
        Scenes.ActiveSceneName = name;
        Scenes.LoadCount++;
        _batchDepth++;
        try
        {
            Scenes.Builder(name)!(this);
        }
        finally
        {
            EndBatch();
        }
    }

    private static bool Survives(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.KeepAcrossScenes;
    }

    // ---- lifecycle plumbing ----

    private void MarkPending(GameObject go)
    {
        go.IsDestroyPending = true;
        for (var i = 0; i < go.Transform.ChildCount; i++) MarkPending(go.Transform.GetChild(i).GameObject);
    }

    internal void OnComponentAdded(Component c)
    {
        _kinds.Added(c);
        if (c is not Behaviour b) return;
        _behaviours.Add(b);
        var hooks = HooksOf(b);
        if ((hooks & FrameHooks.Update) != 0) _updaters.Add(b);
        if ((hooks & FrameHooks.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if (!c.GameObject.ActiveInHierarchy) return;
        if (_batchDepth > 0) _pendingAwake.Add(b);
        else Wake(b);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (active)
        {
            if (_batchDepth > 0) CollectAwakes(go);
            else WakeTree(go);
        }
        else
        {
            DisableTree(go);
        }
    }

    internal void OnParentChanged(GameObject go)
    {
        // Moving under a hidden parent hides, and out from under it shows; keep the hooks honest.
        if (go.IsDestroyPending) return;
        if (go.ActiveInHierarchy)
        {
            if (_batchDepth > 0) CollectAwakes(go);
            else WakeTree(go);
        }
    }

    [Flags]
    private enum FrameHooks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
    }

    private FrameHooks HooksOf(Behaviour b)
    {
        var type = b.GetType();
        if (_hooksByType.TryGetValue(type, out var known)) return (FrameHooks)known;
        var hooks = FrameHooks.None;
        // A delegate to a virtual hook is bound to the override the object's class uses.
        if (((Action)b.Update).Method.DeclaringType != typeof(Behaviour)) hooks |= FrameHooks.Update;
        if (((Action)b.FixedUpdate).Method.DeclaringType != typeof(Behaviour)) hooks |= FrameHooks.FixedUpdate;
        _hooksByType[type] = (int)hooks;
        return hooks;
    }

    private void CollectAwakes(GameObject go)
    {
        if (!go.ActiveSelf) return;
        for (var i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is Behaviour { Awoken: false } b && !_pendingAwake.Contains(b)) _pendingAwake.Add(b);
        for (var i = 0; i < go.Transform.ChildCount; i++) CollectAwakes(go.Transform.GetChild(i).GameObject);
    }

    private void WakeTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyPending) return;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Behaviour b) continue;
            if (!b.Awoken) Wake(b);
            else if (b.Enabled && !b.EnabledCalled) b.CallOnEnable();
        }

        for (var i = 0; i < go.Transform.ChildCount; i++) WakeTree(go.Transform.GetChild(i).GameObject);
    }

    private void DisableTree(GameObject go)
    {
        for (var i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is Behaviour { Awoken: true } b) b.CallOnDisable();
        for (var i = 0; i < go.Transform.ChildCount; i++) DisableTree(go.Transform.GetChild(i).GameObject);
    }

    private void Wake(Behaviour b)
    {
        if (b.Awoken || b.GameObject.IsDestroyed) return;
        b.Awoken = true;
        _pendingStart.Add(b);
        b.Awake();
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroyPending) b.CallOnEnable();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Awake in creation order; an Awake that builds more objects adds to the list and they wake here too.
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            var b = _pendingAwake[i];
            if (b.GameObject.ActiveInHierarchy) Wake(b);
        }

        _pendingAwake.Clear();
    }
}
