namespace Skyhop.Platform.Core;

/// <summary>Scene builders by name, the active scene, and the load requested for the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);

    /// <summary>Name of the scene built last, or "" before the first.</summary>
    public string ActiveSceneName { get; internal set; } = "";

    /// <summary>How many scenes have been loaded.</summary>
    public int LoadCount { get; internal set; }

    internal string? Pending { get; set; }

    /// <summary>The scene asked for at the end of this frame, or null.</summary>
    public string? PendingLoad => Pending;

    public IReadOnlyCollection<string> Names => _builders.Keys;

    /// <summary>Registers the builder that creates a scene's objects, in the order a scene editor would hold them.</summary>
    public void Register(string name, Action<Runtime> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    internal Action<Runtime>? Builder(string name) => _builders.GetValueOrDefault(name);
}
