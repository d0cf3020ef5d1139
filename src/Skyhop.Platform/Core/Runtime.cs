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
    private readonly List<ClickResult> _clickResults = new(4);
    private readonly Lifecycle _lifecycle;
    private readonly Recycler _recycler;
    private readonly ObjectStore _store;
    private readonly Finds _finds;
    private readonly SceneLoader _loader;

    public Runtime(RuntimeServices services)
    {
        Services = services;
        Random = new GameRandom(services.Seed);
        Coroutines = new CoroutineRunner(this);
        Physics = new Physics2D(this);
        Ui = new UiSystem(this);
        _lifecycle = new Lifecycle(Time);
        _recycler = new Recycler(this);
        _store = new ObjectStore(this, _lifecycle, _recycler);
        _finds = new Finds(_store.Objects);
        _loader = new SceneLoader(this, _store, _lifecycle, _recycler);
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
    public IReadOnlyList<GameObject> Objects => _store.Objects;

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

    /// <summary>Whether <see cref="Recycle(GameObject?)"/> keeps removed objects for reuse; off, it is <see cref="Destroy"/>.</summary>
    public bool Recycling
    {
        get => _recycler.Enabled;
        set => _recycler.Enabled = value;
    }

    /// <summary>Objects built again from removed ones (or from spares kept ahead) so far (for tests and benchmarks).</summary>
    public long ObjectsReused => _recycler.ObjectsReused;

    /// <summary>Components handed out again as <see cref="ObjectsReused"/> are (for tests and benchmarks).</summary>
    public long ComponentsReused => _recycler.ComponentsReused;

    /// <summary>Creates an empty object, optionally under a parent (keeping local placement at the origin).</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => _store.Create(name, parent);

    /// <summary>Builds a fresh copy of a template with its root at a world position and no rotation; its behaviours wake when the whole tree is built.</summary>
    public GameObject Instantiate(Prefab prefab, Vector2 position) => _store.Instantiate(prefab, position);

    /// <summary>Destroys the object and everything below it at the end of this frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public void Destroy(GameObject? target, float delay = 0f) => _store.Destroy(target, delay);

    /// <summary>
    /// As <see cref="Destroy"/> now, for a tree nothing keeps a reference to once it is gone: its objects and
    /// its reusable components are kept, and <see cref="RecycleAfterFrames"/> frames later new objects and
    /// components are made from them, each set exactly as a new one (a new creation index included). Packs of
    /// platforms that leave below the view come and go all run long; this spares making each again.
    /// </summary>
    public void Recycle(GameObject? target) => _store.Recycle(target);

    /// <summary>As <see cref="Recycle(GameObject?)"/>, after <paramref name="delay"/> seconds of game time (as <see cref="Destroy"/> with a delay).</summary>
    public void Recycle(GameObject? target, float delay) => _store.Recycle(target, delay);

    /// <summary>
    /// Puts spares aside, ready at once, for a tree like <paramref name="like"/> (an object for each of its objects,
    /// a component for each of their reusable ones), as if one had been removed long ago. For a scene whose first
    /// seconds build what it will later build from removed objects, before any of them has waited
    /// <see cref="RecycleAfterFrames"/> frames; the stock left is room for the unevenness of what is removed and
    /// built from then on. Nothing with <see cref="Recycling"/> off.
    /// </summary>
    public void KeepSparesLike(GameObject like) => _recycler.KeepSparesLike(like);

    /// <summary>As <see cref="KeepSparesLike"/>, <paramref name="count"/> children lists with room for <paramref name="room"/>.</summary>
    public void KeepSpareChildLists(int count, int room = Recycler.RoomyChildList) => _recycler.KeepSpareChildLists(count, room);

    /// <summary>As <see cref="KeepSparesLike"/>, <paramref name="count"/> bare objects.</summary>
    public void KeepSpareObjects(int count) => _recycler.KeepSpareObjects(count);

    /// <summary>As <see cref="KeepSparesLike"/>, <paramref name="count"/> components of a reusable kind.</summary>
    public void KeepSpares<T>(int count) where T : Component, new() => _recycler.KeepSpares<T>(count);

    /// <summary>A removed component of kind <typeparamref name="T"/> reset as new, or null when none waits.</summary>
    internal T? Reuse<T>() where T : Component => _recycler.Reuse<T>();

    /// <summary>Room for <paramref name="room"/> children: a list a removed object held, if one waits, else a new one.</summary>
    internal List<Transform> ChildList(int room) => _recycler.ChildList(room);

    /// <summary>Takes back the children list of an object being made again into another.</summary>
    internal void KeepChildList(List<Transform> list) => _recycler.KeepChildList(list);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        if (target.Transform.Parent is not null) target.Transform.SetParent(null);
        target.KeepAcrossScenes = true;
    }

    // ---- finds ----

    /// <summary>The first active object with this name, in creation order, or null.</summary>
    public GameObject? Find(string name) => _finds.Find(name);

    /// <summary>The first live component of type <typeparamref name="T"/>, in creation order, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => _finds.FirstOfType<T>(includeInactive);

    /// <summary>Adds to <paramref name="results"/> the first component of type <typeparamref name="T"/> of every live object that has one, in creation order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => _finds.AllOfType(results, includeInactive);

    // ---- scenes ----

    /// <summary>Asks for a scene load at the end of this frame.</summary>
    public void LoadScene(string name) => _loader.Request(name);

    /// <summary>Builds a scene at once (the host's first scene).</summary>
    public void LoadSceneNow(string name) => _loader.LoadNow(name);

    // ---- the frame ----

    /// <summary>Steps one frame of <paramref name="deltaTime"/> seconds, in the order written on <see cref="Behaviour"/>.</summary>
    public void Step(float deltaTime)
    {
        if (deltaTime < 0f || float.IsNaN(deltaTime)) deltaTime = 0f;
        Time.FrameCount++;
        Input.BeginFrame();

        _lifecycle.RunFixedSteps(deltaTime);
        Time.DeltaTime = deltaTime;
        Time.Time += deltaTime;

        _lifecycle.RunStarts();
        DispatchClicks();
        _lifecycle.RunUpdates();
        AdvanceAnimators(deltaTime);
        Coroutines.ResumeAll(deltaTime);
        AdvanceEffects(Time.Time, deltaTime);
        _store.RunDelayedDestroys();
        RemoveDestroyed();
        _loader.ApplyPending();
        Ui.Narration.AfterFrame();
    }

    /// <summary>Runs the quit step of every live behaviour.</summary>
    public void Quit() => _lifecycle.Quit();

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

    // These two are compiled optimised at once: they visit every animator, trail, burst and sound each frame, and a
    // short run (a script, a test) ends before the runtime would have recompiled them.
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

    /// <summary>Removes what was destroyed this frame and forgets it everywhere it was listed.</summary>
    internal void RemoveDestroyed()
    {
        if (!_store.RemoveQueued()) return;
        _lifecycle.Sweep();
        _finds.Sweep();
        SpriteRenderers.Sweep();
        Trails.Sweep();
        Particles.Sweep();
        Cameras.Sweep();
        Canvases.Sweep();
        Buttons.Sweep();
        Colliders.Sweep();
        AudioSources.Sweep();
        Animators.Sweep();
        _recycler.KeepRetired();
    }

    // ---- what objects tell their world ----

    internal void OnComponentAdded(Component c)
    {
        _finds.Added(c);
        if (c is Behaviour b) _lifecycle.Added(b);
    }

    internal void OnActiveChanged(GameObject go, bool active) => _lifecycle.ActiveChanged(go, active);

    internal void OnParentChanged(GameObject go) => _lifecycle.ParentChanged(go);
}
