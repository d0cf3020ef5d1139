using System.Globalization;
using System.Numerics;

namespace Skyhop.Platform.Core;

/// <summary>
/// An object of the world: a name, a tag, a layer, an active flag, a transform with ordered children, and components.
/// Create one with <see cref="Runtime.CreateObject"/> or build one from a <see cref="Prefab"/>.
/// </summary>
public sealed class GameObject
{
    // An array of its own rather than a list: one object less for each of the many objects a run builds.
    private Component[] _components = new Component[4];
    private int _componentCount;
    private bool _activeSelf = true;
    private string? _name;
    private string? _namePrefix;
    private int _nameNumber;

    internal GameObject(Runtime runtime, string name, long creationIndex)
    {
        Runtime = runtime;
        Name = name;
        CreationIndex = creationIndex;
        Transform = new Transform();
        Transform.Attach(this);
        _components[_componentCount++] = Transform;
    }

    public Runtime Runtime { get; }

    public string Name
    {
        get => _name ??= string.Create(CultureInfo.InvariantCulture, $"{_namePrefix}{_nameNumber}");
        set
        {
            _name = value;
            _namePrefix = null;
        }
    }

    /// <summary>
    /// Names the object <paramref name="prefix"/> and <paramref name="number"/>, the text made only when first read:
    /// objects named by number one after another all run long, and most are found by name never.
    /// </summary>
    public void NameNumbered(string prefix, int number)
    {
        _name = null;
        _namePrefix = prefix;
        _nameNumber = number;
    }

    /// <summary>True when the object is named <paramref name="name"/>; asks nothing of a name not yet made.</summary>
    public bool HasName(string name) => HasName(name.AsSpan());

    /// <summary>As <see cref="HasName(string)"/>, for a part of a longer text (a step of a path).</summary>
    public bool HasName(ReadOnlySpan<char> name)
    {
        if (_name is not null || _namePrefix is null) return name.SequenceEqual(Name);
        if (!name.StartsWith(_namePrefix, StringComparison.Ordinal)) return false;
        Span<char> digits = stackalloc char[11];
        return _nameNumber.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture) && name[_namePrefix.Length..].SequenceEqual(digits[..n]);
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31 (see <see cref="LayerTable"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>
    /// Creation order, used to break ties in drawing and finds. An object built again from a removed one (see
    /// <see cref="Runtime.Recycle"/>) takes a new index, so a reference kept past a removal can tell by it.
    /// </summary>
    public long CreationIndex { get; private set; }

    /// <summary>True from the end of the frame in which the object was destroyed; finds skip it from then on.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment <see cref="Runtime.Destroy"/> was called on it or an ancestor.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Survives scene loads (only meaningful on root objects).</summary>
    public bool KeepAcrossScenes { get; internal set; }

    /// <summary>Set by <see cref="Runtime.Recycle"/>: once removed, the tree's objects and components may be built again.</summary>
    internal bool Recycled { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Shown: this object and every one above it active. Kept up to date as they change, since every frame asks it of every behaviour.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    private bool _activeInHierarchy = true;

    /// <summary>Follows a change of this object's own flag or of its parent, down the tree as far as it changes anything.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var now = _activeSelf && (Transform.Parent?.GameObject._activeInHierarchy ?? true);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    public int ComponentCount => _componentCount;

    public Component GetComponentAt(int index) =>
        (uint)index < (uint)_componentCount ? _components[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Shows or hides the object and everything below it.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        RefreshActiveInHierarchy();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.OnActiveChanged(this, isActive);
    }

    /// <summary>Adds a component. Outside a build batch a behaviour's Awake runs at once (if the object is active).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = Runtime.Reuse<T>() ?? new T();
        c.Attach(this);
        if (_componentCount == _components.Length) Array.Resize(ref _components, _components.Length * 2);
        _components[_componentCount++] = c;
        c.OnAttached();
        Runtime.OnComponentAdded(c);
        return c;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    // Optimised at once: asked hundreds of times a frame, and as first-tier code each test of a kind is a call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _componentCount; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Child <paramref name="index"/>'s object.</summary>
    public GameObject GetChild(int index) => Transform.GetChild(index).GameObject;

    /// <summary>Sets the world position.</summary>
    public GameObject At(Vector2 position)
    {
        Transform.Position = position;
        return this;
    }

    internal void OnParentChanged() => Runtime.OnParentChanged(this);

    /// <summary>Makes a removed object what a new one named <paramref name="name"/> would be: its transform alone, at the origin.</summary>
    internal void Reborn(string name, long creationIndex)
    {
        for (var i = 1; i < _componentCount; i++) _components[i] = null!;
        _componentCount = 1;
        Name = name;
        Tag = "Untagged";
        Layer = 0;
        CreationIndex = creationIndex;
        IsDestroyed = false;
        IsDestroyPending = false;
        KeepAcrossScenes = false;
        Recycled = false;
        _activeSelf = true;
        Transform.ResetForReuse();
        // A root of its own again, and active: shown, as a new object is.
        _activeInHierarchy = true;
    }

    public override string ToString() => Name;
}

/// <summary>Unity-style presence checks: a reference that is null or names a destroyed object counts as absent.</summary>
public static class PresenceExtensions
{
    public static bool Exists(this GameObject? o) => o is not null && !o.IsDestroyed;

    public static bool Exists(this Component? c) => c is not null && !c.GameObject.IsDestroyed;
}
