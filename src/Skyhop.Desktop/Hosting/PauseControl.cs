using Skyhop.Game;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>
/// The pause of a run, kept by the host: while paused the run's world is not stepped at all (its time stands still
/// and no rule sees the pause), and the pause panel, a world of its own, takes the input and is stepped and drawn
/// over it instead.
/// </summary>
/// <remarks>
/// A run pauses on Escape (which then never reaches the game), on P or a pad's Start (<see cref="Ask"/>), and when
/// the window loses its focus or is minimised (only in a player's own window: a script or a replay runs on).
/// Escape, P or Start on the panel resume. The pause, its end and "Quit to menu" are posted to the session's
/// <see cref="Session.HostEvents"/>, so they reach the run's world (and its recording) in its next stepped frame;
/// a replay's pause is the recording's (<see cref="Recorded"/>) and never holds the replay's frames.
/// </remarks>
public sealed class PauseControl
{
    private readonly Session _session;
    private GameHost? _panel;
    private bool _asked;
    private bool _resume;
    private bool _toMenu;
    private bool _wasFocused = true;
    private bool _wasMinimised;

    public PauseControl(Session session) => _session = session;

    /// <summary>True while the run stands still under the pause panel.</summary>
    public bool Paused { get; private set; }

    /// <summary>Whether losing the window's focus or minimising it pauses a run (a player's own window only).</summary>
    public bool OnFocusLoss { get; set; }

    /// <summary>The pause panel's world while paused (drawn over the run), else null.</summary>
    public Runtime? Panel => Paused ? _panel?.Runtime : null;

    /// <summary>The world this frame's input goes to: the panel while paused, else the world shown.</summary>
    public Runtime InputTarget(Session shown) => Panel ?? shown.Host.Runtime;

    /// <summary>P or a pad's Start: pauses a run, or resumes a paused one, at the next frame.</summary>
    public void Ask() => _asked = true;

    /// <summary>
    /// Called once a frame with the input in, before the game would be stepped. Pauses or resumes, steps the panel
    /// while paused, and returns whether the game's world is stepped this frame.
    /// </summary>
    public bool BeforeStep(Session shown, float deltaTime, bool focused, bool minimised)
    {
        var lostFocus = OnFocusLoss && ((_wasFocused && !focused) || (!_wasMinimised && minimised));
        _wasFocused = focused;
        _wasMinimised = minimised;
        var asked = _asked;
        _asked = false;
        // A replay pauses only as its recording says, between its frames.
        if (_session.Replaying is not null) return true;
        if (Paused) return PanelFrame(deltaTime, asked);

        // A demo run or a replay being watched is not the player's run: only the player's own world pauses.
        if (!ReferenceEquals(shown, _session)) return true;
        var rt = _session.Host.Runtime;
        var escape = (rt.Input.PendingKeys() & (1 << (int)Key.Escape)) != 0;
        if (!(escape || asked || lostFocus) || !SkyhopGame.CanPause(rt)) return true;
        Pause();
        return false;
    }

    /// <summary>Pauses now (a test, or a host that knows better); nothing happens outside a run.</summary>
    public bool Pause()
    {
        var rt = _session.Host.Runtime;
        if (Paused || !SkyhopGame.CanPause(rt)) return false;
        // The keys that paused are the panel's business, not the run's.
        rt.Input.ClearPending();
        _panel ??= CreatePanel();
        // A fresh panel each time: the focus on "Resume", the settings closed.
        _panel.Start(PauseScene.Name);
        Paused = true;
        _resume = _toMenu = false;
        _session.HostEvents.Post(HostEvent.Paused);
        return true;
    }

    /// <summary>A replay's pause, as its recording has it: the state only, no panel.</summary>
    internal void Recorded(bool paused) => Paused = paused;

    private bool PanelFrame(float deltaTime, bool asked)
    {
        var panel = _panel!;
        panel.Step(deltaTime);
        // The panel's settings window changes the shared settings: noted now, in order with what the panel asks next.
        _session.HostEvents.NoteSettings();
        if (asked) _resume = true;
        if (!_resume && !_toMenu) return false;
        Paused = false;
        // Whatever the panel's last frame queued stays there.
        panel.Runtime.Input.ClearPending();
        _session.HostEvents.Post(HostEvent.Resumed);
        // The run's world leaves for the menu in its next frame, as a recorded part of it.
        if (_toMenu) _session.HostEvents.Post(HostEvent.QuitToMenu);
        return false;
    }

    private GameHost CreatePanel()
    {
        var services = _session.Host.Runtime.Services;
        var host = new GameHost(new RuntimeServices { Log = services.Log, Settings = services.Settings, Speech = services.Speech, Host = services.Host, Seed = 1 });
        host.Runtime.Resources.Add(_session.Texts);
        SkyhopGame.RegisterPause(host, _session.Content, new PauseActions(() => _resume = true, () => _toMenu = true));
        return host;
    }
}
