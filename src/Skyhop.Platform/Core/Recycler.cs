namespace Skyhop.Platform.Core;

/// <summary>
/// The objects, reusable components and children lists of recycled trees, kept until they may be handed out again,
/// and the spares put aside ahead of need. See <see cref="Runtime.Recycle(GameObject?)"/>.
/// </summary>
internal sealed class Recycler(Runtime runtime)
{
    // Children lists of objects made again into others: the roomy ones (a pack's) apart from the small ones.
    public const int RoomyChildList = 4;

    private readonly List<GameObject> _retiring = new(64);
    private readonly Queue<(GameObject Object, long From)> _spareObjects = new(1024);
    private readonly Dictionary<Type, Queue<(Component Component, long From)>> _spareComponents = [];
    private readonly Stack<List<Transform>> _spareChildLists = new(256);
    private readonly Stack<List<Transform>> _roomyChildLists = new(64);

    public bool Enabled { get; set; } = true;

    public long ObjectsReused { get; private set; }

    public long ComponentsReused { get; private set; }

    /// <summary>An object removed long enough ago, or a spare, to be made again into a new one; false when none waits.</summary>
    public bool TryTakeObject(out GameObject go)
    {
        if (_spareObjects.TryPeek(out var spare) && spare.From <= runtime.Time.FrameCount)
        {
            _spareObjects.Dequeue();
            go = spare.Object;
            ObjectsReused++;
            return true;
        }

        go = null!;
        return false;
    }

    /// <summary>A removed component of kind <typeparamref name="T"/> reset as new, or null when none waits.</summary>
    public T? Reuse<T>() where T : Component
    {
        if (_spareComponents.Count == 0 || !_spareComponents.TryGetValue(typeof(T), out var spares)) return null;
        if (!spares.TryPeek(out var spare) || spare.From > runtime.Time.FrameCount) return null;
        spares.Dequeue();
        ComponentsReused++;
        var c = (T)spare.Component;
        if (c is Behaviour b)
        {
            // Its sequences ended with its object; none may resume with the new one.
            runtime.Coroutines.StopAll(b);
            b.ResetLifecycle();
        }

        c.ResetForReuse();
        return c;
    }

    /// <summary>Room for <paramref name="room"/> children: a list a removed object held, if one waits, else a new one.</summary>
    public List<Transform> ChildList(int room)
    {
        var (first, then) = room > RoomyChildList ? (_roomyChildLists, _spareChildLists) : (_spareChildLists, _roomyChildLists);
        if (!first.TryPop(out var list) && !then.TryPop(out list)) return new List<Transform>(Math.Max(room, RoomyChildList));
        list.EnsureCapacity(room);
        return list;
    }

    /// <summary>Takes back the children list of an object being made again into another.</summary>
    public void KeepChildList(List<Transform> list)
    {
        list.Clear();
        (list.Capacity > RoomyChildList ? _roomyChildLists : _spareChildLists).Push(list);
    }

    /// <summary>An object of a recycled tree, removed this frame: kept with its reusable components at the frame's end.</summary>
    public void Retire(GameObject go) => _retiring.Add(go);

    /// <summary>Puts the objects of recycled trees removed this frame, and their reusable components, aside.</summary>
    public void KeepRetired()
    {
        if (_retiring.Count == 0) return;
        var from = runtime.Time.FrameCount + Runtime.RecycleAfterFrames;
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

    /// <summary>Forgets every object and component kept: a new scene makes its own, and nothing of the last one's is handed out in it.</summary>
    public void ForgetSpares()
    {
        _spareObjects.Clear();
        foreach (var spares in _spareComponents.Values) spares.Clear();
    }

    public void KeepSparesLike(GameObject like)
    {
        if (!Enabled) return;
        KeepSpareObjects(1);
        if (like.Transform.ChildCount > 0) KeepChildList(new List<Transform>(Math.Max(like.Transform.ChildCount, RoomyChildList)));
        for (var i = 1; i < like.ComponentCount; i++)
        {
            var c = like.GetComponentAt(i);
            if (c.Reusable) KeepSpare((Component)Activator.CreateInstance(c.GetType())!);
        }

        for (var i = 0; i < like.Transform.ChildCount; i++) KeepSparesLike(like.GetChild(i));
    }

    public void KeepSpareChildLists(int count, int room)
    {
        if (!Enabled) return;
        for (var i = 0; i < count; i++) KeepChildList(new List<Transform>(Math.Max(room, RoomyChildList)));
    }

    public void KeepSpareObjects(int count)
    {
        if (!Enabled) return;
        for (var i = 0; i < count; i++)
        {
            // Never in the world: it is given its name and creation index when it is first handed out.
            var go = new GameObject(runtime, "", -1) { IsDestroyed = true, IsDestroyPending = true };
            _spareObjects.Enqueue((go, runtime.Time.FrameCount));
        }
    }

    public void KeepSpares<T>(int count) where T : Component, new()
    {
        if (!Enabled) return;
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
        SparesOf(c.GetType()).Enqueue((c, runtime.Time.FrameCount));
    }

    private Queue<(Component Component, long From)> SparesOf(Type kind)
    {
        if (!_spareComponents.TryGetValue(kind, out var spares)) _spareComponents[kind] = spares = new Queue<(Component, long)>(256);
        return spares;
    }
}
