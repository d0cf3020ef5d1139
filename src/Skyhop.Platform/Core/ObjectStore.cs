using System.Numerics;

namespace Skyhop.Platform.Core;

/// <summary>
/// The live objects of one world in creation order: making them (new, or from the recycler), and destroying them
/// at the end of the frame or after a delay, their <c>OnDestroy</c> hooks first.
/// </summary>
internal sealed class ObjectStore(Runtime runtime, Lifecycle lifecycle, Recycler recycler)
{
    private readonly List<(GameObject Target, double At, bool Recycle)> _delayedDestroys = new(16);
    private readonly List<GameObject> _destroyQueue = new(32);
    private long _nextCreationIndex;
    private bool _objectsRemoved;

    /// <summary>Live objects in creation order (including hidden ones); the list itself, for the finds to read.</summary>
    public List<GameObject> Objects { get; } = new(512);

    public GameObject Create(string name, Transform? parent)
    {
        GameObject go;
        if (recycler.TryTakeObject(out var spare))
        {
            go = spare;
            go.Reborn(name, _nextCreationIndex++);
        }
        else
        {
            go = new GameObject(runtime, name, _nextCreationIndex++);
        }

        Objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    public GameObject Instantiate(Prefab prefab, Vector2 position)
    {
        lifecycle.BeginBatch();
        GameObject root;
        try
        {
            root = prefab.Build(runtime);
            root.Transform.Rotation = 0f;
            root.Transform.Position = position;
        }
        finally
        {
            lifecycle.EndBatch();
        }

        return root;
    }

    public void Destroy(GameObject? target, float delay)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, runtime.Time.Time + delay, false));
            return;
        }

        if (target.IsDestroyPending) return;
        MarkPending(target);
        _destroyQueue.Add(target);
    }

    public void Recycle(GameObject? target)
    {
        if (target is null || target.IsDestroyPending) return;
        Destroy(target, 0f);
        if (recycler.Enabled) target.Recycled = true;
    }

    public void Recycle(GameObject? target, float delay)
    {
        if (delay <= 0f) Recycle(target);
        else if (target is not null && !target.IsDestroyed) _delayedDestroys.Add((target, runtime.Time.Time + delay, recycler.Enabled));
    }

    public void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        var now = runtime.Time.Time + 1e-9;
        var w = 0;
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var d = _delayedDestroys[i];
            if (d.Target.IsDestroyed) continue;
            if (d.At <= now && d.Recycle) Recycle(d.Target);
            else if (d.At <= now) Destroy(d.Target, 0f);
            else _delayedDestroys[w++] = d;
        }

        _delayedDestroys.RemoveRange(w, _delayedDestroys.Count - w);
    }

    /// <summary>Destroys every root of the scene not kept across scenes, and forgets the delayed destroys of what goes.</summary>
    public void DestroyScene()
    {
        for (var i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (go.Transform.Parent is null && !go.KeepAcrossScenes && !go.IsDestroyed) Destroy(go, 0f);
        }

        _delayedDestroys.RemoveAll(d => !Survives(d.Target));
    }

    /// <summary>Removes the trees destroyed this frame; true when objects left the world (the lists that hold them are then swept).</summary>
    public bool RemoveQueued()
    {
        if (_destroyQueue.Count == 0) return false;
        // OnDestroy hooks may destroy more; index loop picks those up too.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var root = _destroyQueue[i];
            if (root.IsDestroyed) continue;
            RemoveTree(root, root.Recycled);
            root.Transform.DetachAllForRemoval();
        }

        _destroyQueue.Clear();
        if (!_objectsRemoved) return false;
        _objectsRemoved = false;
        Objects.RemoveAll(static o => o.IsDestroyed);
        return true;
    }

    private void RemoveTree(GameObject go, bool recycled)
    {
        if (recycled) recycler.Retire(go);
        for (var i = 0; i < go.Transform.ChildCount; i++) RemoveTree(go.Transform.GetChild(i).GameObject, recycled);
        for (var i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is Behaviour { Awoken: true } b) b.OnDestroy();
        go.IsDestroyed = true;
        go.IsDestroyPending = true;
        _objectsRemoved = true;
        for (var i = 0; i < go.ComponentCount; i++) go.GetComponentAt(i).OnRemoved();
    }

    private static void MarkPending(GameObject go)
    {
        go.IsDestroyPending = true;
        for (var i = 0; i < go.Transform.ChildCount; i++) MarkPending(go.Transform.GetChild(i).GameObject);
    }

    private static bool Survives(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.KeepAcrossScenes;
    }
}
