using System.Numerics;
using Skyhop.Desktop.Hosting;
using Skyhop.Game.Autoplay;
using Skyhop.Game.Scenes;
using Skyhop.Game.Services;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Bench.Soak;

/// <summary>
/// One world played by a hostile hand: taps anywhere, clicks on whatever control is shown, every key, frame times
/// from nothing to a stall, the wall clock thrown forward and back, scenes changed under it, adverts opened and
/// closed, and now and then the built-in player for a while so that runs get long. Every exception a frame throws
/// is counted and the world goes on.
/// </summary>
/// <remarks>Its own random numbers (not the game's), seeded, so a soak can be repeated.</remarks>
public sealed class SoakWorld
{
    /// <summary>Frames in each stretch of hostile input or of the built-in player.</summary>
    public const int Stretch = 3000;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly Random _hand;
    private readonly Session _session;
    private readonly AutoPlayer _player;
    private readonly CountingLog _log = new();
    private readonly List<string> _faults = [];
    private int _stretchLeft;
    // So that the first stretch is the hostile one.
    private bool _autoplaying = true;

    public SoakWorld(int seed, GameContent content)
    {
        _hand = new Random(seed);
        var options = new HostOptions
        {
            Seed = (ulong)seed,
            Headless = true,
            // Half the worlds have developer keys: D then wipes the store in the middle of whatever is going on.
            DevKeys = seed % 2 == 0,
            Clock = new DateTime(2026, 1, 5, 14, 0, 0).AddMinutes(seed * 97),
        };
        _session = new Session(options, _log, new InMemorySettingsStore(), content, new HouseAds(_log), analytics: new NullAnalytics());
        _player = new AutoPlayer(_session.Host.Runtime);
        _session.Start();
    }

    public Runtime Runtime => _session.Host.Runtime;

    public long Frames { get; private set; }

    public int Exceptions { get; private set; }

    /// <summary>The first few faults, with where they happened.</summary>
    public IReadOnlyList<string> Faults => _faults;

    public int Runs => _player.Scores.Count;

    public int BestScore { get; private set; }

    public long Warnings => _log.Warnings;

    /// <summary>The most live objects seen after a frame.</summary>
    public int MostObjects { get; private set; }

    /// <summary>Plays <paramref name="frames"/> frames.</summary>
    public void Play(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            try
            {
                var dt = Input();
                _session.Host.Step(dt);
            }
            catch (Exception e)
            {
                Exceptions++;
                if (_faults.Count < 5) _faults.Add($"frame {Frames}, scene {Runtime.ActiveSceneName}: {e}");
            }

            Frames++;
            MostObjects = Math.Max(MostObjects, Runtime.Objects.Count);
        }

        for (var i = 0; i < _player.Scores.Count; i++) BestScore = Math.Max(BestScore, _player.Scores[i]);
    }

    /// <summary>This frame's input; returns its frame time.</summary>
    private float Input()
    {
        if (--_stretchLeft <= 0)
        {
            _autoplaying = !_autoplaying && _hand.Next(3) > 0;
            _stretchLeft = (Stretch / 2 + _hand.Next(Stretch)) * (_autoplaying ? 2 : 1);
            _player.GiveUpAt = _hand.Next(20, 400);
        }

        if (_autoplaying)
        {
            _player.BeforeFrame();
            return GameHost.HeadlessFrameTime;
        }

        var rt = Runtime;
        var roll = _hand.Next(1000);
        if (roll < 150) rt.Input.QueueClick(new Vector2(_hand.Next(-560, 561), _hand.Next(-980, 981)));
        else if (roll < 400) ClickSomeControl();
        else if (roll < 480) rt.Input.PressKey(Keys[_hand.Next(Keys.Length)]);
        else if (roll < 486) _session.Clock.Advance(TimeSpan.FromSeconds(_hand.Next(1, 3 * 86400)));
        else if (roll < 490) _session.Clock.Set(_session.Clock.Now.AddSeconds(-_hand.Next(1, 3 * 86400)));
        else if (roll < 492) rt.LoadScene(_hand.Next(2) == 0 ? SceneNames.Main : SceneNames.Game);
        else if (roll < 494) rt.Ads.ShowInterstitial();
        else if (roll < 496) rt.Ads.ShowRewardedVideo(_ => { });
        else if (roll < 500) rt.Input.QueueClick(new Vector2(_hand.Next(-540, 541), _hand.Next(-960, 961)));

        // Mostly steady frames; sometimes a window's uneven ones, a stall, or none at all.
        return _hand.Next(20) switch
        {
            0 => 0f,
            1 => DesktopWindowMaxFrameTime,
            2 or 3 => (float)(_hand.NextDouble() * DesktopWindowMaxFrameTime),
            _ => GameHost.HeadlessFrameTime,
        };
    }

    private const float DesktopWindowMaxFrameTime = 0.1f;

    private void ClickSomeControl()
    {
        var buttons = Runtime.Buttons;
        if (buttons.Count == 0) return;
        // Any live control, shown or not: a click on a hidden one lands on whatever is there instead.
        var b = buttons[_hand.Next(buttons.Count)];
        if (b.GameObject.IsDestroyed) return;
        if (b.GameObject.GetComponent<Skyhop.Platform.UI.RectTransform>() is not { } rect) return;
        var c = rect.CanvasRect.Centre;
        if (float.IsFinite(c.X) && float.IsFinite(c.Y)) Runtime.Input.QueueClick(c);
    }

    /// <summary>A log that only counts: a soak's log must not grow with its length.</summary>
    private sealed class CountingLog : ILog
    {
        private long _warnings;

        public long Warnings => Interlocked.Read(ref _warnings);

        public void Info(string line)
        {
        }

        public void Warn(string line) => Interlocked.Increment(ref _warnings);
    }

    private sealed class NullAnalytics : IAnalyticsService
    {
        public void LogScreen(string name)
        {
        }

        public void LogEvent(string category, string action, string label, long value)
        {
        }
    }
}
