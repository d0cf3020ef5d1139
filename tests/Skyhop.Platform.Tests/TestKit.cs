using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Platform.Tests;

/// <summary>
/// A behaviour that writes its lifecycle hooks into the runtime's log (so even an Awake that runs inside
/// AddComponent is recorded) and can run a hook body.
/// </summary>
internal sealed class Probe : Behaviour
{
    public string Label { get; set; } = "";

    /// <summary>Set by a builder after AddComponent; Awake copies it so tests can see what Awake saw.</summary>
    public int Configured { get; set; }

    public int SeenInAwake { get; private set; } = -1;

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnStart { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnFixed { get; set; }

    public Action<Probe>? OnDestroyed { get; set; }

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public long StartFrame { get; private set; } = -1;

    public long FirstUpdateFrame { get; private set; } = -1;

    private string Tag(string hook) => (Label.Length > 0 ? Label : Name) + "." + hook;

    protected internal override void Awake()
    {
        SeenInAwake = Configured;
        Runtime.Log.Info(Tag("Awake"));
        OnAwake?.Invoke(this);
    }

    protected internal override void Start()
    {
        StartFrame = Runtime.Time.FrameCount;
        Runtime.Log.Info(Tag("Start"));
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        if (FirstUpdateFrame < 0) FirstUpdateFrame = Runtime.Time.FrameCount;
        Updates++;
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        OnFixed?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        Runtime.Log.Info(Tag("OnDestroy"));
        OnDestroyed?.Invoke(this);
    }
}

internal static class Kit
{
    public const float Fps60 = 1f / 60f;

    /// <summary>A host whose first scene "Test" is built by <paramref name="build"/>.</summary>
    public static GameHost Host(Action<Runtime> build, ulong seed = 1)
    {
        var host = new GameHost(new RuntimeServices { Seed = seed });
        host.Register("Test", build);
        host.Start("Test");
        return host;
    }

    /// <summary>A host with an empty scene, for objects a test creates directly.</summary>
    public static GameHost EmptyHost() => Host(static _ => { });

    /// <summary>The hooks the probes of this host's runtime received, in order.</summary>
    public static IReadOnlyList<string> Journal(this GameHost host) => Journal(host.Runtime);

    public static IReadOnlyList<string> Journal(Runtime runtime) => ((MemoryLog)runtime.Log).Lines;


    public static void Steps(this GameHost host, int frames, float frameTime = Fps60)
    {
        for (var i = 0; i < frames; i++) host.Step(frameTime);
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
