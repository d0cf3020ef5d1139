using System.Numerics;
using Skyhop.Game.Flow;
using Skyhop.Game.Rules;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// Keeps an in-run panel clear of the character: above the middle in the normal view, below it in the
/// upside-down one, where the character stands in the upper half.
/// </summary>
public sealed class ClearOfCharacter : GameBehaviour
{
    protected override void Start()
    {
        if (!Characters.IsMirrored(GlobalData.NumberLevel)) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector2(p.X, -p.Y);
    }
}

/// <summary>Hides its object a while after it was shown (a notice that closes by itself).</summary>
public sealed class HideAfter : Behaviour
{
    public float Seconds = 2.5f;

    private float _shown;

    // Shown again, it stays its full time again.
    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += Runtime.Time.DeltaTime;
        if (_shown < Seconds) return;
        _shown = 0f;
        GameObject.SetActive(false);
    }
}

/// <summary>Spreads the shown offers of a row evenly about the middle, so a missing one leaves no hole.</summary>
public sealed class OfferRow : Behaviour
{
    public GameObject[] Offers = [];

    /// <summary>Distance between neighbours, in canvas units.</summary>
    public float Spacing = 315f;

    protected override void Update()
    {
        var shown = 0;
        for (var i = 0; i < Offers.Length; i++)
            if (Offers[i].ActiveSelf) shown++;
        var x = -(shown - 1) * Spacing / 2f;
        for (var i = 0; i < Offers.Length; i++)
        {
            var t = Offers[i].Transform;
            if (!Offers[i].ActiveSelf) continue;
            t.LocalPosition = new Vector2(x, t.LocalPosition.Y);
            x += Spacing;
        }
    }
}

/// <summary>
/// The first cloud's hint: once its coins have all been counted its backdrop and pointer go and it names the way on,
/// DONE, which can then be pressed; while the backdrop holds the taps the way out is drawn as not pressable.
/// </summary>
public sealed class CloudHintLook : Behaviour
{
    private string? _tapForCoins;
    private string? _tapToGoOn;

    public CloudManager? Cloud;
    public Label? Hint;
    public GameObject? Backdrop;
    public GameObject? Pointer;
    public Button? Done;

    protected override void Update()
    {
        if (Cloud is null) return;
        var counted = Cloud.PayingTapsDone >= CloudManager.PayingTaps && Cloud.PendingCoins <= 0;
        if (Hint is not null)
        {
            var text = counted ? _tapToGoOn ??= Texts.GameTexts.Of(Runtime)["cloud.tap-to-go-on"] : _tapForCoins ??= Texts.GameTexts.Of(Runtime)["cloud.tap-for-coins"];
            if (Hint.Text != text) Hint.Text = text;
        }

        // The hint asks for DONE: nothing may hold it back any longer.
        if (counted && Backdrop is { ActiveSelf: true }) Backdrop.SetActive(false);
        if (Pointer is not null && Pointer.ActiveSelf == counted) Pointer.SetActive(!counted);
        if (Done is not null) Done.Interactable = Backdrop is null || !Backdrop.ActiveSelf;
    }
}

/// <summary>Gives a control a little squeeze and bounce each time it is clicked, so every click is answered.</summary>
public sealed class PressBounce : Behaviour
{
    public const float Time = 0.3f;

    private Button? _button;
    private int _seen;
    private float _age = -1f;

    protected override void Start()
    {
        _button = GameObject.GetComponent<Button>();
        _seen = _button?.PressCount ?? 0;
    }

    protected override void Update()
    {
        if (_button is null) return;
        if (_button.PressCount != _seen)
        {
            _seen = _button.PressCount;
            _age = 0f;
        }

        if (_age < 0f) return;
        _age += Runtime.Time.DeltaTime;
        var t = MathF.Min(1f, _age / Time);
        // Pressed in, then out past its size and back.
        var s = t < 0.3f ? 1f - 0.15f * (t / 0.3f) : 0.85f + 0.15f * (t - 0.3f) / 0.7f + 0.1f * MathF.Sin(MathF.PI * (t - 0.3f) / 0.7f);
        Transform.LocalScale = new Vector2(s, s);
        if (t >= 1f)
        {
            Transform.LocalScale = Vector2.One;
            _age = -1f;
        }
    }
}

/// <summary>
/// In the menu's demo run: the coin counter and the best stay at the player's own, as they were when the demo
/// began, whatever the demo's run picks up. Made last, so it has the frame's last word on them.
/// </summary>
public sealed class HeldCounters : GameBehaviour
{
    public Label? Coins;
    public Label? Best;

    private string _coins = "";
    private string _best = "";

    protected override void Start()
    {
        _coins = GlobalData.Coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _best = Texts.GameTexts.Of(Runtime).Template("run.best", "score").Fill(GlobalData.BestRecord.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Update();
    }

    protected override void Update()
    {
        if (Coins is not null && Coins.Text != _coins) Coins.Text = _coins;
        if (Best is not null && Best.Text != _best) Best.Text = _best;
    }
}

/// <summary>
/// A run that beat the best is celebrated on its results: the best line becomes a gold "NEW BEST!" that pulses, and
/// the score counts up to its figure while the window comes in. A look only: the score and best are the rules'.
/// </summary>
public sealed class NewBestLook : GameBehaviour
{
    /// <summary>Seconds the score takes to count up, from the moment the results are shown.</summary>
    public const float CountTime = 1.4f;

    public GameObject? Window;
    public Label? Score;
    public Label? Best;
    public Func<int>? RunScore;

    private int _bestBefore;
    // The banner's text, made once the run's score is known.
    private Texts.TextTemplate _bannerText;
    private string _banner = "";
    private Texts.TextTemplate _scoreText;
    private float _shown = -1f;
    private string _text = "";
    private int _textOf = -1;

    protected override void Awake()
    {
        var texts = Texts.GameTexts.Of(Runtime);
        _bannerText = texts.Template("results.new-best", "score");
        _scoreText = texts.Template("results.score", "score");
    }

    protected override void Start() => _bestBefore = GlobalData.BestRecord;

    protected override void Update()
    {
        if (Window is not { ActiveInHierarchy: true } || RunScore is null) return;
        var score = RunScore();
        if (score <= _bestBefore || score < GlobalData.BestRecord) return;
        _shown = _shown < 0f ? 0f : _shown + Runtime.Time.DeltaTime;
        var counted = (int)MathF.Round(score * MathF.Min(1f, _shown / CountTime));
        if (Score is not null && counted != _textOf)
        {
            _textOf = counted;
            _text = _scoreText.Fill(counted.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (Score is not null && Score.Text != _text) Score.Text = _text;
        if (Best is null) return;
        if (_banner.Length == 0) _banner = _bannerText.Fill(score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Best.Text != _banner)
        {
            Best.Text = _banner;
            Best.Color = Skyhop.Platform.Mathematics.Color.FromHex(0xF2B01E);
            Best.Outline = Skyhop.Platform.Mathematics.Color.FromHex(0x7A4B00);
        }

        var pulse = 1f + 0.08f * MathF.Sin(_shown * 6f);
        Best.Transform.LocalScale = new Vector2(pulse, pulse);
    }
}

/// <summary>
/// The first run ever (no run counted, no best yet): a prompt with the two hop arrows pulsing, shown until the first
/// hop. Health waits for that hop as the rules say; the prompt only says what to do meanwhile.
/// </summary>
public sealed class StartPrompt : GameBehaviour
{
    public GameObject? Prompt;
    public GameObject[] Arrows = [];

    private float _age;

    protected override void Awake()
    {
        Session.Events.HopStarted += Hide;
        Session.Events.GameOver += Hide;
    }

    protected override void OnDestroy()
    {
        Session.Events.HopStarted -= Hide;
        Session.Events.GameOver -= Hide;
    }

    protected override void Start()
    {
        var first = GlobalData.BestRecord <= 0 && Session.Statistics.Read(GlobalData).Runs == 0 && !GlobalData.BonusLevelActive;
        Prompt?.SetActive(first);
        if (!first) Enabled = false;
    }

    protected override void Update()
    {
        if (Prompt is not { ActiveSelf: true }) return;
        _age += Runtime.Time.DeltaTime;
        var s = 1f + 0.15f * MathF.Abs(MathF.Sin(_age * 4f));
        foreach (var arrow in Arrows) arrow.Transform.LocalScale = new Vector2(s, s);
    }

    private void Hide()
    {
        if (!Enabled) return;
        Prompt?.SetActive(false);
        foreach (var arrow in Arrows) arrow.Transform.LocalScale = Vector2.One;
        Enabled = false;
    }
}
