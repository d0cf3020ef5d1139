namespace Skyhop.Platform.Core;

/// <summary>
/// The live components of one kind, in creation order. Removals are swept once at the end of the frame,
/// so a pass over the list by index never sees it shift under it.
/// </summary>
public sealed class ComponentList<T> where T : Component
{
    // Room for a busy run from the start, so the list does not grow in the middle of play.
    private readonly List<T> _items = new(64);
    private bool _needsSweep;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Add(T item) => _items.Add(item);

    internal void MarkRemoved() => _needsSweep = true;

    internal void Sweep()
    {
        if (!_needsSweep) return;
        _needsSweep = false;
        _items.RemoveAll(static c => c.GameObject.IsDestroyed);
    }
}
