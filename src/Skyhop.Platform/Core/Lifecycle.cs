using System.Runtime.CompilerServices;
using Skyhop.Platform.Services;

namespace Skyhop.Platform.Core;

/// <summary>
/// The behaviours of one world and the moments they are called at: awake (at once, or when a batch of creations
/// ends), enable and disable as objects show and hide, start, the fixed and the frame steps, quit.
/// </summary>
/// <remarks>The order itself is written on <see cref="Behaviour"/>; the frame that calls these passes is <see cref="Runtime.Step"/>.</remarks>
internal sealed class Lifecycle(GameTime time)
{
    private readonly List<Behaviour> _behaviours = new(256);
    // Most behaviours have no per-frame step (none has a fixed one today): the frame visits only those that do,
    // in the same creation order as the whole list.
    private readonly List<Behaviour> _updaters = new(256);
    private readonly List<Behaviour> _fixedUpdaters = new(16);
    // Kept as ints: a dictionary of an enum of our own would be one more generic instantiation to compile at start-up.
    private readonly Dictionary<Type, int> _hooksByType = [];
    private readonly List<Behaviour> _pendingStart = new(64);
    private readonly List<Behaviour> _pendingAwake = new(64);
    private int _batchDepth;
    private double _fixedAccumulator;

    [Flags]
    private enum FrameHooks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
    }

    /// <summary>Creations from here to the matching <see cref="EndBatch"/> wake together at its end, in creation order.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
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

    public void Added(Behaviour b)
    {
        _behaviours.Add(b);
        var hooks = HooksOf(b);
        if ((hooks & FrameHooks.Update) != 0) _updaters.Add(b);
        if ((hooks & FrameHooks.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if (!b.GameObject.ActiveInHierarchy) return;
        if (_batchDepth > 0) _pendingAwake.Add(b);
        else Wake(b);
    }

    public void ActiveChanged(GameObject go, bool active)
    {
        if (active) Shown(go);
        else DisableTree(go);
    }

    public void ParentChanged(GameObject go)
    {
        // Moving under a hidden parent hides, and out from under it shows; keep the hooks honest.
        if (go.IsDestroyPending) return;
        if (go.ActiveInHierarchy) Shown(go);
    }

    /// <summary>Drops the behaviours of removed objects.</summary>
    public void Sweep()
    {
        _behaviours.RemoveAll(static b => b.GameObject.IsDestroyed);
        _updaters.RemoveAll(static b => b.GameObject.IsDestroyed);
        _fixedUpdaters.RemoveAll(static b => b.GameObject.IsDestroyed);
    }

    public void RunFixedSteps(float deltaTime)
    {
        _fixedAccumulator += deltaTime;
        var fixedStep = time.FixedDeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= fixedStep - 1e-7 && steps < time.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedStep;
            steps++;
            time.DeltaTime = fixedStep;
            var count = _fixedUpdaters.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _fixedUpdaters[i];
                if (b.Started && b.Enabled && !b.GameObject.IsDestroyPending && b.GameObject.ActiveInHierarchy) b.FixedUpdate();
            }
        }

        if (steps == time.MaxFixedStepsPerFrame && _fixedAccumulator > fixedStep) _fixedAccumulator = 0;
    }

    public void RunStarts()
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

    // Compiled optimised at once: the loop runs for every behaviour every frame, and a short run (a script, a test)
    // ends before the runtime would have recompiled it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunUpdates()
    {
        var count = _updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _updaters[i];
            if (b.Started && b.Enabled && !b.GameObject.IsDestroyPending && b.GameObject.ActiveInHierarchy) b.Update();
        }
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

    private void Shown(GameObject go)
    {
        if (_batchDepth > 0) CollectAwakes(go);
        else WakeTree(go);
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

    private static void DisableTree(GameObject go)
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
}
