using System.Collections;

namespace Skyhop.Platform.Core;

/// <summary>
/// A component with game logic. The runtime calls its hooks at fixed moments of a frame.
/// </summary>
/// <remarks>
/// <para>Lifecycle, in the order the runtime calls it:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is created and active. During a scene build or an
/// <c>Instantiate</c> the whole tree is built first and then every Awake runs, in creation order, so a builder
/// sets fields before Awake sees them (as a scene editor would). An object created inactive wakes when first shown.</item>
/// <item><see cref="OnEnable"/>: after Awake, and each time the object is shown or the behaviour enabled again.</item>
/// <item><see cref="Start"/>: once, before the first <see cref="Update"/>, at the start phase of the frame after creation
/// (objects made during an Update start in the next frame).</item>
/// <item>Each frame: fixed steps first (<see cref="FixedUpdate"/>, 50 per second of accumulated time, for started behaviours),
/// then Start for new behaviours, then queued pointer clicks, then <see cref="Update"/>, then animators, then
/// timed sequences resume, then trails, particles and audio advance, then destroyed objects leave
/// (<see cref="OnDestroy"/>), then a requested scene load happens.</item>
/// <item><see cref="OnApplicationQuit"/>: when the host quits, for every live behaviour.</item>
/// </list>
/// <para>Only active objects with <see cref="Enabled"/> behaviours get Start, Update and FixedUpdate.</para>
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    /// <summary>Whether the per-frame hooks run. Switching it off stops Update and FixedUpdate for good until switched on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) CallOnEnable();
            else CallOnDisable();
        }
    }

    /// <summary>True when the behaviour's object is active and the behaviour enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a timed sequence owned by this behaviour. It runs at once up to its first <c>yield</c>, then resumes
    /// each frame after Update. Yield <c>null</c> to wait a frame, <see cref="Wait.Seconds"/> for game time,
    /// <see cref="Wait.Until"/> for a condition, or another sequence. It ends with its object.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);

    /// <summary>Ends every timed sequence of this behaviour.</summary>
    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    /// <summary>The lifecycle of a new behaviour: enabled, not yet awoken or started.</summary>
    internal void ResetLifecycle()
    {
        _enabled = true;
        Awoken = false;
        Started = false;
        EnabledCalled = false;
    }

    internal void CallOnEnable()
    {
        EnabledCalled = true;
        OnEnable();
    }

    internal void CallOnDisable()
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        Runtime.Coroutines.StopAll(this);
        OnDisable();
    }
}
