namespace Skyhop.Platform.Core;

/// <summary>
/// What a game keeps for the whole life of one world, found by its type: the per-world home of state that would
/// otherwise be class-wide, so that two worlds in one process never share it.
/// </summary>
public sealed class WorldResources
{
    private readonly Dictionary<Type, object> _items = [];

    /// <summary>Adds <paramref name="item"/> as this world's <typeparamref name="T"/>; a world has at most one of each.</summary>
    public void Add<T>(T item)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_items.TryAdd(typeof(T), item)) throw new InvalidOperationException($"this world has a {typeof(T).Name} already");
    }

    /// <summary>This world's <typeparamref name="T"/>; asking for one that was never added is a programming error.</summary>
    public T Get<T>()
        where T : class =>
        _items.TryGetValue(typeof(T), out var item) ? (T)item : throw new InvalidOperationException($"this world has no {typeof(T).Name}");

    public bool TryGet<T>(out T? item)
        where T : class
    {
        var found = _items.TryGetValue(typeof(T), out var value);
        item = found ? (T)value! : null;
        return found;
    }
}
