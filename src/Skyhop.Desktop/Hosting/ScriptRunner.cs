using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Hosting;

/// <summary>
/// Plays a script against a host, frame by frame, so that the same runner drives a headless run and a window.
/// Call <see cref="BeforeFrame"/>, step the host one frame, then <see cref="AfterFrame"/>, until <see cref="IsDone"/>.
/// </summary>
public sealed class ScriptRunner(GameHost host, HostClock clock, IReadOnlyList<ScriptLine> lines, string fileName, TextWriter warnings, Action<string> writeDump, bool windowed)
{
    private int _next;
    private int _framesLeft;
    private ClickLine? _pendingClick;
    private Button? _clickTarget;
    private Runtime? _clickWorld;

    /// <summary>The world the script's keys and clicks go to this frame (the pause panel while paused); null: the host's.</summary>
    public Func<Runtime>? Target { get; init; }

    /// <summary>Where a "drop" line's file goes: as if dropped on the window.</summary>
    public Action<string>? Drop { get; init; }

    private Runtime Rt => Target?.Invoke() ?? host.Runtime;

    /// <summary>What a key line's key does: by the bindings, a game key for the world or the host's pause, fullscreen or counters.</summary>
    public KeyRouter? Keys { get; init; }

    private KeyRouter? _keys;

    private KeyRouter Router => _keys ??= Keys ?? new KeyRouter(host.Runtime.Services.Settings, new SettingsHostKeys(host.Runtime.Services.Settings, () => { }), developerKeys: true);

    /// <summary>Every line has been played.</summary>
    public bool IsDone => _next >= lines.Count && _framesLeft == 0 && _pendingClick is null;

    /// <summary>A screenshot the window should write after this frame's picture, or null.</summary>
    public string? ScreenshotRequest { get; private set; }

    /// <summary>Runs the lines that need no frame, and sets up the input of the next frame.</summary>
    public void BeforeFrame()
    {
        ScreenshotRequest = null;
        while (_framesLeft == 0 && _pendingClick is null && _next < lines.Count)
        {
            var line = lines[_next++];
            switch (line)
            {
                case WaitLine w:
                    _framesLeft = (int)Math.Ceiling(w.Seconds / GameHost.HeadlessFrameTime - 1e-4);
                    break;
                case KeyLine k:
                    Router.Press(Rt, k.Key);
                    _framesLeft = 1;
                    break;
                case ClickLine c:
                    QueueClick(c);
                    break;
                case ClockSetLine s:
                    clock.Set(s.Moment);
                    break;
                case ClockAdvanceLine a:
                    clock.Advance(a.Span);
                    break;
                case DumpLine d:
                    writeDump(d.Path);
                    break;
                case DropLine d:
                    Drop?.Invoke(d.Path);
                    break;
                case ShotLine s when windowed:
                    ScreenshotRequest = s.Path;
                    return;
                case ShotLine s:
                    warnings.WriteLine($"{Shown.Plain(fileName)}:{s.Number}: warning: shot needs a window; skipped in a headless run");
                    break;
            }
        }
    }

    /// <summary>Reads what the frame did with the script's input.</summary>
    public void AfterFrame()
    {
        if (_pendingClick is { } c)
        {
            Report(c);
            _pendingClick = null;
            _clickTarget = null;
            return;
        }

        if (_framesLeft > 0) _framesLeft--;
    }

    private void QueueClick(ClickLine c)
    {
        var rt = Rt;
        _clickWorld = rt;
        var ui = rt.Ui;
        var control = ui.FindControl(c.Control);
        if (control is null)
        {
            var why = ui.HasHiddenControl(c.Control) ? "is not shown" : "does not exist in scene \"" + rt.ActiveSceneName + "\"";
            throw new UsageException($"{Shown.Plain(fileName)}:{c.Number}: the control {Shown.Quote(c.Control)} {why}");
        }

        var rect = control.GameObject.GetComponent<RectTransform>();
        if (rect is null) throw new UsageException($"{Shown.Plain(fileName)}:{c.Number}: the control {Shown.Quote(c.Control)} has no rectangle to click");
        rt.Input.QueueClick(rect.CanvasRect.Centre);
        _pendingClick = c;
        _clickTarget = control;
    }

    private void Report(ClickLine c)
    {
        var results = (_clickWorld ?? host.Runtime).LastClicks;
        if (results.Count == 0) return;
        var r = results[0];
        if (r.Button is not null && ReferenceEquals(r.Button, _clickTarget))
        {
            if (!r.Fired) warnings.WriteLine($"{Shown.Plain(fileName)}:{c.Number}: warning: {Shown.Quote(c.Control)} is not interactive; the click did nothing");
            return;
        }

        var by = r.Hit?.Name ?? "nothing";
        warnings.WriteLine($"{Shown.Plain(fileName)}:{c.Number}: warning: {Shown.Quote(c.Control)} is covered by {Shown.Quote(by)}; the click reached it instead");
    }
}
