namespace Skyhop.Platform.Core;

/// <summary>
/// The components of each sealed kind a find by type has asked for, kept from then on as they are added and
/// removed, so the find looks through a few components instead of every object's. A kind is listed from its first
/// find; kinds never asked for cost an empty dictionary's miss at each component added.
/// </summary>
internal sealed class KindIndex
{
    private readonly Dictionary<Type, List<Component>> _byKind = [];

    /// <summary>Whether finds of <typeparamref name="T"/> can use the index: one exact class whose objects all come through <see cref="GameObject.AddComponent{T}"/>.</summary>
    public static bool Covers<T>() => Kind<T>.Indexed;

    /// <summary>Every component of exactly <paramref name="kind"/> attached now (some may belong to objects destroyed this frame), in no set order.</summary>
    public List<Component> Of(Type kind, IReadOnlyList<GameObject> objects)
    {
        if (_byKind.TryGetValue(kind, out var list)) return list;
        list = [];
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            for (var k = 1; k < go.ComponentCount; k++)
            {
                var c = go.GetComponentAt(k);
                if (c.GetType() == kind) list.Add(c);
            }
        }

        _byKind[kind] = list;
        return list;
    }

    public void Added(Component c)
    {
        if (_byKind.Count != 0 && _byKind.TryGetValue(c.GetType(), out var list)) list.Add(c);
    }

    /// <summary>Drops the components of removed objects; called in the frame they leave, long before any is built again into another.</summary>
    public void Sweep()
    {
        // The pairs, not the values: the values' view is an object of its own, made at its first use.
        foreach (var (_, list) in _byKind) list.RemoveAll(static c => c.GameObject.IsDestroyed);
    }

    private static class Kind<T>
    {
        // The transform is made with its object, not added; every other sealed component is added.
        public static readonly bool Indexed = typeof(T).IsSealed && typeof(Component).IsAssignableFrom(typeof(T)) && typeof(T) != typeof(Transform);
    }
}
