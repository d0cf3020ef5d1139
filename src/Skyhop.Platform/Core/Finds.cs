namespace Skyhop.Platform.Core;

/// <summary>The finds of one world: an object by name, the first or every live component of a class.</summary>
internal sealed class Finds(List<GameObject> objects)
{
    private readonly KindIndex _kinds = new();

    public void Added(Component c) => _kinds.Added(c);

    /// <summary>Forgets the components of removed objects.</summary>
    public void Sweep() => _kinds.Sweep();

    public GameObject? Find(string name)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsDestroyed && go.HasName(name) && go.ActiveInHierarchy) return go;
        }

        return null;
    }

    public T? FirstOfType<T>(bool includeInactive) where T : class
    {
        // Asked every frame for one of a kind (the character, the run manager): a sealed kind's few are looked
        // through instead of every object, the first object in creation order being the same either way.
        if (KindIndex.Covers<T>())
        {
            GameObject? first = null;
            var kind = _kinds.Of(typeof(T), objects);
            for (var i = 0; i < kind.Count; i++)
            {
                var go = kind[i].GameObject;
                if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
                if (first is null || go.CreationIndex < first.CreationIndex) first = go;
            }

            return first?.GetComponent<T>();
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }

        return null;
    }

    public void AllOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!KindIndex.Covers<T>())
        {
            for (var i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
                if (go.GetComponent<T>() is { } c) results.Add(c);
            }

            return;
        }

        var from = results.Count;
        var kind = _kinds.Of(typeof(T), objects);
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
}
