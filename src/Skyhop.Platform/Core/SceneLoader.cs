namespace Skyhop.Platform.Core;

/// <summary>
/// Loads a scene at the end of the frame it is asked for: everything not kept across scenes goes, the recycler's
/// stock with it, and the scene's builder makes the new objects, which wake together once all are built.
/// </summary>
internal sealed class SceneLoader(Runtime runtime, ObjectStore store, Lifecycle lifecycle, Recycler recycler)
{
    private SceneManager Scenes => runtime.Scenes;

    public void Request(string name)
    {
        if (!Scenes.IsRegistered(name))
        {
            runtime.Log.Warn($"no scene named \"{name}\"");
            return;
        }

        Scenes.Pending = name;
    }

    /// <summary>Asks for the scene and builds it at once (the host's first scene).</summary>
    public void LoadNow(string name)
    {
        Request(name);
        Apply();
    }

    /// <summary>Applies the load asked for this frame, if any.</summary>
    public void ApplyPending()
    {
        if (Scenes.Pending is not null) Apply();
    }

    private void Apply()
    {
        var name = Scenes.Pending!;
        Scenes.Pending = null;
        store.DestroyScene();
        runtime.RemoveDestroyed();
        recycler.ForgetSpares();
        Scenes.ActiveSceneName = name;
        Scenes.LoadCount++;
        lifecycle.BeginBatch();
        try
        {
            Scenes.Builder(name)!(runtime);
        }
        finally
        {
            lifecycle.EndBatch();
        }
    }
}
