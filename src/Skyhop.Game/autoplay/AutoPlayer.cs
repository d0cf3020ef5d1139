using System.Collections.Immutable;
using Skyhop.Game.Flow;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.Services;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Autoplay;

/// <summary>
/// A built-in player. Before each frame it looks at the screen and answers with taps, through the same input a
/// player's pointer uses: in a run it hops by <see cref="HopChooser"/>'s judgement; elsewhere it presses whatever
/// leads back into a run (an advert's way out, "Restart", the cloud, "Play"). It reads the world and never draws from
/// the game's random numbers.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Game seconds between two presses outside a run, so each screen is seen as a player would see it.</summary>
    public const float PressPause = 0.4f;

    /// <summary>What leads back into a run, most wanted first.</summary>
    private static readonly ImmutableArray<string> WayBack =
    [
        HouseAds.CloseControl, HouseAds.SkipControl, "Restart", "CloseCloud", "ClickToCloud", "OpenFreePinata", "BackInGameOver", "Play", "MainMenu",
    ];

    /// <summary>Presses of one control in a row after which it is left alone for a while: it leads nowhere now.</summary>
    private const int PressesInARow = 8;

    private readonly Runtime _runtime;
    private readonly HopChooser _chooser;
    private readonly List<int> _scores = [];
    private PlayerController? _run;
    private bool _runOver;
    private bool _runStarted;
    private double _nextPress;
    private string? _pressed;
    private string? _last;
    private int _inARow;
    private string? _refused;
    private double _refusedUntil;

    public AutoPlayer(Runtime runtime)
    {
        _runtime = runtime;
        _chooser = new HopChooser(runtime);
    }

    /// <summary>The scores of the runs it finished, in order.</summary>
    public IReadOnlyList<int> Scores => _scores;

    /// <summary>Heard with the score each time a run ends.</summary>
    public event Action<int>? RunEnded;

    /// <summary>From this score on it stops hopping and lets the run end (0: it plays each run as long as it can).</summary>
    public int GiveUpAt { get; set; }

    /// <summary>Looks at the screen and queues this frame's taps. Call it before stepping each frame.</summary>
    public void BeforeFrame()
    {
        NoteLastPress();
        var data = _runtime.Resources.TryGet<GameSession>(out var session) ? session!.GlobalData : null;
        if (data is null) return;
        var pc = _runtime.ActiveSceneName == SceneNames.Game ? _runtime.FindObjectOfType<PlayerController>() : null;
        if (pc is not null && !ReferenceEquals(pc, _run))
        {
            _run = pc;
            _runOver = false;
            _runStarted = false;
        }

        var gm = pc is null ? null : _runtime.FindObjectOfType<GameManager>();
        if (gm is { IsStart: true }) _runStarted = true;
        // A run is over once it has started and game over paused it (a new scene starts paused until its first frame).
        if (pc is not null && _runStarted && !_runOver && data.IsPause && gm is { IsStart: false })
        {
            _runOver = true;
            _scores.Add(pc.NumberPlatform);
            RunEnded?.Invoke(pc.NumberPlatform);
            _nextPress = _runtime.Time.Time + PressPause * 3;
        }

        if (pc is not null && !data.IsPause && !Covered()) PlayRun(pc, data, gm?.health ?? GameManager.MaxHealth);
        else GoBack();
    }

    private void PlayRun(PlayerController pc, GlobalData data, float health)
    {
        if (pc.IsHopping || (GiveUpAt > 0 && pc.NumberPlatform >= GiveUpAt)) return;
        var choice = _chooser.Choose(pc, health);
        if (choice == HopChoice.Wait) return;
        // Character 14 sees the world upside down: its controls are swapped.
        var toLeft = choice == HopChoice.Left;
        if (Characters.IsMirrored(data.NumberLevel)) toLeft = !toLeft;
        Tap(toLeft ? "Left" : "Right");
    }

    /// <summary>An advert's window covers the run.</summary>
    private bool Covered() =>
        _runtime.Ui.FindControl(HouseAds.CloseControl) is not null || _runtime.Ui.FindControl(HouseAds.SkipControl) is not null;

    private void GoBack()
    {
        if (_runtime.Time.Time < _nextPress) return;
        foreach (var name in WayBack)
        {
            if (name == _refused && _runtime.Time.Time < _refusedUntil) continue;
            if (!Tap(name)) continue;
            _pressed = name;
            _inARow = name == _last ? _inARow + 1 : 1;
            _last = name;
            if (_inARow >= PressesInARow) Refuse(name, 10.0);
            _nextPress = _runtime.Time.Time + PressPause;
            return;
        }
    }

    /// <summary>Taps the middle of the named control if a player could: it is shown and nothing covers it there.</summary>
    private bool Tap(string name)
    {
        var control = _runtime.Ui.FindControl(name);
        if (control is null || !control.Interactable) return false;
        if (control.GameObject.GetComponent<RectTransform>() is not { } rect) return false;
        var at = rect.CanvasRect.Centre;
        if (!ReferenceEquals(_runtime.Ui.HitTest(at), control.GameObject)) return false;
        _runtime.Input.QueueClick(at);
        return true;
    }

    /// <summary>A press that did nothing is not tried again for a while, so a dead control cannot hold the player.</summary>
    private void NoteLastPress()
    {
        if (_pressed is null) return;
        var clicks = _runtime.LastClicks;
        if (clicks.Count > 0 && !clicks[0].Fired) Refuse(_pressed, 3.0);
        _pressed = null;
    }

    private void Refuse(string name, double seconds)
    {
        _refused = name;
        _refusedUntil = _runtime.Time.Time + seconds;
        _inARow = 0;
    }
}
