namespace Skyhop.Platform.Core;

/// <summary>
/// A template: a recipe that builds a fresh object tree each time it is instantiated. Content, not logic:
/// scene code defines prefabs, behaviours instantiate them.
/// </summary>
public sealed class Prefab(string name, Func<Runtime, GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build(Runtime runtime) => build(runtime);

    public override string ToString() => Name;
}
