using System.Diagnostics.CodeAnalysis;

namespace Skyhop.Platform.Core;

/// <summary>A piece of an object: data (a sprite, a collider) or behaviour. Created by <see cref="GameObject.AddComponent{T}"/>.</summary>
/// <remarks>Every kind keeps its parameterless constructor in a trimmed or natively compiled program: spares are made like the components they stand in for.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => GameObject.Transform;

    /// <summary>The runtime of the object: time, input, random, log, services, scenes.</summary>
    public Runtime Runtime => GameObject.Runtime;

    /// <summary>Shortcut for the object's name.</summary>
    public string Name => GameObject.Name;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>
    /// True for a kind whose <see cref="ResetForReuse"/> sets every field as a new one has it, so a removed one
    /// may be handed out again by <see cref="GameObject.AddComponent{T}"/> (see <see cref="Runtime.Recycle"/>).
    /// </summary>
    protected internal virtual bool Reusable => false;

    /// <summary>Sets every field as a new component of this kind has it; called before it is attached again.</summary>
    protected internal virtual void ResetForReuse()
    {
    }

    /// <summary>
    /// Gives a spare made ahead of need (see <see cref="Runtime.KeepSparesLike"/>) the room a used one has, so its
    /// first use makes nothing; room is not state, a new one has none.
    /// </summary>
    protected internal virtual void MakeRoom()
    {
    }

    /// <summary>Called once when the component is attached, before any behaviour hook. Runtime registries hook in here.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the object leaves the world at the end of the frame it was destroyed in.</summary>
    internal virtual void OnRemoved()
    {
    }
}
