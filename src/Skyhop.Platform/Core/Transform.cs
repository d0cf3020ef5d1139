using System.Numerics;
using Skyhop.Platform.Mathematics;

namespace Skyhop.Platform.Core;

/// <summary>
/// Placement of an object: local position, scale and rotation (degrees, counter-clockwise about the view axis)
/// relative to its parent, and the ordered list of its children. World values are derived and cached.
/// </summary>
public sealed class Transform : Component
{
    // Taken with the first child (most objects, platforms, pickups, effects, have none) and handed back to the
    // runtime when the object is made again into another, for the next parent (see Runtime.Recycle).
    private List<Transform>? _children;
    private Vector2 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;
    private Transform? _parent;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _dirty = true;

    public Transform? Parent => _parent;

    public int ChildCount => _children?.Count ?? 0;

    public Transform GetChild(int index) =>
        _children is { } children ? children[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "the object has no children");

    /// <summary>Makes room for <paramref name="count"/> children at once, for a parent whose children are about to be attached.</summary>
    public void ReserveChildren(int count)
    {
        if (_children is null) _children = Runtime.ChildList(count);
        else _children.EnsureCapacity(count);
    }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation + _localRotation;
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would give.</summary>
    public Vector2 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The object's own up direction in the world.</summary>
    public Vector2 Up => Vec.Rotate(Vector2.UnitY, Rotation);

    /// <summary>The object's own right direction in the world.</summary>
    public Vector2 Right => Vec.Rotate(Vector2.UnitX, Rotation);

    /// <summary>Local-to-world matrix (row vectors: world = local * matrix).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix3x2.CreateScale(_localScale)
                            * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                            * Matrix3x2.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.LocalToWorld;
                _dirty = false;
            }

            return _world;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv))
        {
            // A zero scale collapses the frame; keep the offset so nothing becomes NaN.
            return world - Position;
        }

        return Vector2.Transform(world, inv);
    }

    /// <summary>
    /// Attaches to a new parent (or to none). With <paramref name="worldPositionStays"/> the object keeps its
    /// world position, rotation and scale; otherwise its local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("an object cannot be its own ancestor");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        _parent?._children!.Remove(this);
        _parent = parent;
        if (parent is not null) (parent._children ??= Runtime.ChildList(1)).Add(this);
        GameObject.RefreshActiveInHierarchy();
        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localScale = worldScale;
                _localRotation = worldRot;
                _localPosition = worldPos;
            }
            else
            {
                var ps = parent.LossyScale;
                _localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
                _localRotation = worldRot - parent.Rotation;
                _localPosition = parent.InverseTransformPoint(worldPos);
            }
        }

        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>Rotates the object's position about <paramref name="pivot"/> by <paramref name="degrees"/> (counter-clockwise), turning the object with it.</summary>
    public void RotateAround(Vector2 pivot, float degrees)
    {
        Position = pivot + Vec.Rotate(Position - pivot, degrees);
        Rotation += degrees;
    }

    /// <summary>Turns the object by <paramref name="degrees"/> about its own z axis.</summary>
    public void Rotate(float degrees) => LocalRotation = _localRotation + degrees;

    /// <summary>Moves the object by <paramref name="delta"/> along its own right and up axes.</summary>
    public void Translate(Vector2 delta) => Position += Right * delta.X + Up * delta.Y;

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name) => Find(name.AsSpan());

    /// <summary>As <see cref="Find(string)"/>, for a step of a path, read in place.</summary>
    public Transform? Find(ReadOnlySpan<char> name)
    {
        for (var i = 0; i < ChildCount; i++)
            if (_children![i].GameObject.HasName(name)) return _children[i];
        return null;
    }

    /// <summary>A new transform's state: no parent, no children, at the origin, unscaled.</summary>
    /// <remarks>Only its object's removed tree held it; a former child still in the list is reset on its own.</remarks>
    protected internal override void ResetForReuse()
    {
        if (_children is not null) Runtime.KeepChildList(_children);
        _children = null;
        _localPosition = Vector2.Zero;
        _localScale = Vector2.One;
        _localRotation = 0f;
        _parent = null;
        _world = Matrix3x2.Identity;
        _dirty = true;
    }

    internal void DetachAllForRemoval()
    {
        _parent?._children!.Remove(this);
        _parent = null;
        GameObject.RefreshActiveInHierarchy();
    }

    private void MarkDirty()
    {
        // A dirty transform's children are dirty already: marking happens only here and always reaches them.
        if (_dirty) return;
        _dirty = true;
        for (var i = 0; i < ChildCount; i++) _children![i].MarkDirty();
    }
}
