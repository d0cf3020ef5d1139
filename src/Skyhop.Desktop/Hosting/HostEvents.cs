using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>
/// The host's changes to a session that wait for its world's next stepped frame: that frame applies them and the
/// recorder writes them into it, so nothing the host does reaches the world by another way.
/// </summary>
/// <remarks>
/// The player's settings are shared with the pause panel and the window, so a change of them is found, not posted:
/// whatever differs from what the world last saw at the end of its own step was changed outside it.
/// </remarks>
public sealed class HostEvents(PlayerSettings settings)
{
    private readonly List<HostEvent> _waiting = [];
    private SettingsValues _seen = SettingsValues.Of(settings);

    /// <summary>What waits for the next stepped frame, in the order it happened.</summary>
    public IReadOnlyList<HostEvent> Waiting
    {
        get
        {
            NoteSettings();
            return _waiting;
        }
    }

    /// <summary>
    /// Adds what the host did. What the world cannot tell apart is folded, so however long it stands still a frame
    /// carries a handful of events: a pause again after a resume is still the pause, a second "Quit to menu" is the first.
    /// </summary>
    public void Post(HostEvent e)
    {
        NoteSettings();
        if (e.Action == HostAction.Paused && _waiting.FindLastIndex(w => w.Action != HostAction.Settings) is var at && at >= 0 && _waiting[at].Action == HostAction.Resumed)
        {
            _waiting.RemoveAt(at);
            // The settings either side of it are now in a row: the later says all.
            if (at > 0 && at < _waiting.Count && _waiting[at - 1].Action == HostAction.Settings) _waiting.RemoveAt(at - 1);
            return;
        }

        if (e.Action == HostAction.QuitToMenu && _waiting.Contains(e)) return;
        _waiting.Add(e);
    }

    /// <summary>A change of the settings since the world last saw them becomes an event, in its place among the others.</summary>
    public void NoteSettings()
    {
        var now = SettingsValues.Of(settings);
        if (now == _seen) return;
        _seen = now;
        // Each carries all the settings, so the last of several in a row says all of them.
        if (_waiting.Count > 0 && _waiting[^1].Action == HostAction.Settings) _waiting.RemoveAt(_waiting.Count - 1);
        _waiting.Add(new HostEvent(HostAction.Settings, now));
    }

    /// <summary>The frame about to be stepped has taken what waited.</summary>
    public void Taken() => _waiting.Clear();

    /// <summary>After the world's own step (or as it begins): what it changed of the settings itself is its own doing.</summary>
    public void Seen() => _seen = SettingsValues.Of(settings);
}
