using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;
using Skyhop.Desktop.Hosting;
using Skyhop.Desktop.Rendering;
using Skyhop.Desktop.Window;
using Skyhop.Game;
using Skyhop.Game.Flow;
using Skyhop.Game.Services;
using Skyhop.Game.Texts;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Text;

/// <summary>
/// Lays every text of every language out in the box it is shown in. The game is played headless in each language
/// through every screen a player reaches (<see cref="TextTour"/>: the menu, settings with its Controls page and
/// "How to play", the statistics, a first run, the pause panel and its settings, the results, the cloud, the egg,
/// the adverts, a daily climb's results, the replay offer), and each label seen on the way is measured with the
/// real layout at its size in its box: the texts it showed, every text of its kind (the other mission titles, the
/// other characters' names, a count's every form) and the texts it shows later in play (<see cref="Later"/>). The
/// window's own texts (notices, the replay bar, "Passed!") are measured in the boxes the window draws them in.
/// A text too wide even at <see cref="Floor"/> of its size overflows; one taller than its box is cut; one running
/// under an icon beside it is covered; one with a character no font has lacks a glyph.
/// </summary>
internal sealed class TextCheck(GameContent content)
{
    /// <summary>The labels of the last <see cref="Check"/>'s tour, where it took each first.</summary>
    public IReadOnlyCollection<LabelBox> LastTour { get; private set; } = [];

    /// <summary>The controls the last tour could not press.</summary>
    public IReadOnlyList<string> LastMissed { get; private set; } = [];

    /// <summary>The smallest a text may be shrunk to fit its box's width (or wrapped to).</summary>
    public const float Floor = TextLayout.Floor;

    /// <summary>The window sizes checked: the narrowest, and the usual.</summary>
    public static readonly ImmutableArray<(int Width, int Height)> Sizes = [(270, 480), (540, 960)];

    /// <summary>Placeholders filled with the widest a player sees.</summary>
    private static readonly FrozenDictionary<string, string> Widest = new Dictionary<string, string>
    {
        ["score"] = "99999", ["time"] = "23:59:59", ["count"] = "250", ["seconds"] = "30", ["percent"] = "100", ["owned"] = "16", ["all"] = "16", ["date"] = "2026-12-31",
        // A file the game names in a notice: the longest it makes beside the progress file, and a saved replay's.
        ["file"] = "progress.db.bak.tmp.stray-20261231-235959", ["kept"] = "progress.db.corrupt-20261231-235959",
        ["speeds"] = "90%, 75%, 60%",
        ["path"] = "/home/a-player-with-a-long-name/Documents/skyhop-daily-2026-12-31-99999-12.skyreplay",
        ["problems"] = "no action called \"HopSideways\"; PadX is not a key",
    }.ToFrozenDictionary();

    /// <summary>Keys whose texts share one box: a label showing one of them shows any of them in play.</summary>
    private static readonly ImmutableArray<string> Kinds = ["character.", "mission.jump-", "mission.eat-", "mission.collect-", "mission.crumbling-", "mission.flashing-", "progress."];

    /// <summary>
    /// The texts a label shows later in play than the tour reaches (a mission completed, a countdown, the cloud's
    /// label once opened, the new best, a greyed control's reason), by the label's name.
    /// </summary>
    private static readonly FrozenDictionary<string, ImmutableArray<string>> Later = new Dictionary<string, ImmutableArray<string>>
    {
        ["MissionText"] = ["mission.complete", "mission.countdown", "mission.no-time", "mission.jump-100"],
        ["MissionTitle"] = ["mission.complete", "mission.countdown", "mission.no-time", "mission.jump-100"],
        ["CloudText"] = ["cloud.opened", "cloud.countdown"],
        ["BestScoreTitle"] = ["results.new-best"],
        ["RestartReason"] = ["results.open-gift-first", "results.go-on-from-menu"],
        ["OpenCharacterReason"] = ["results.open-gift-first", "results.go-on-from-menu"],
        ["NewCharacterName"] = ["egg.you-got"],
        ["MusicValue"] = ["settings.volume"], ["EffectsValue"] = ["settings.volume"], ["SpeedValue"] = ["settings.volume"], ["TextSizeValue"] = ["settings.volume"],
        ["ReadAloudLabel"] = ["settings.read-aloud", "settings.no-speech"],
        ["CloudHintText"] = ["cloud.tap-for-coins", "cloud.tap-to-go-on"],
        ["RunSpeed"] = ["results.speed"],
        ["ChartTop"] = ["statistics.chart-top"],
        ["ReplayOfferText"] = ["offer.daily", "offer.run"],
        ["HouseVideoCountdown"] = ["ads.reward-in"],
        ["LanguageName"] = ["language.name"],
        ["LanguageNote"] = ["settings.language-next"],
        ["SpeedNote"] = ["statistics.slower"],
    }.ToFrozenDictionary();

    /// <summary>
    /// The Controls page's two lines: each line the page can say (every choice of every key for every slot, from the
    /// defaults), as it parts it onto the two.
    /// </summary>
    private static ImmutableArray<(string Key, string Text)> ControlsLines(GameTexts texts)
    {
        var lines = new SortedSet<(string Key, string Text)>(new[] { "controls.hint", "controls.nothing", "controls.reset-done", "controls.escape-fixed" }.Select(k => (k, texts[k])));
        foreach (var action in KeyNames.Actions)
        {
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                lines.Add((slot >= 2 ? "controls.press-button" : "controls.press-key", Skyhop.Game.Menu.ControlsWords.Waiting(texts, action, slot)));
                foreach (var key in Enum.GetValues<InputKey>())
                {
                    if (key == InputKey.None) continue;
                    var note = KeyBindings.Defaults.Assign(action, slot, key).Note;
                    lines.Add((Skyhop.Game.Menu.ControlsWords.NoteKey(note.Outcome), Skyhop.Game.Menu.ControlsWords.Say(texts, note)));
                }
            }
        }

        return [.. lines.SelectMany(l => l.Text.Split("; ").Select(part => (l.Key, part)))];
    }

    /// <summary>Texts made of several a label shows later (a line of the Controls page names keys and actions), by the label's name.</summary>
    private static readonly FrozenDictionary<string, Func<GameTexts, ImmutableArray<(string Key, string Text)>>> LaterAsShown = new Dictionary<string, Func<GameTexts, ImmutableArray<(string Key, string Text)>>>
    {
        ["ControlsLine0"] = ControlsLines, ["ControlsLine1"] = ControlsLines,
    }.ToFrozenDictionary();

    public sealed record Problem(string Language, (int Width, int Height) Window, string Where, string Key, string Text, string What)
    {
        public override string ToString() => $"{Language} {Window.Width}x{Window.Height} {Where} [{Key}] \"{Shown.Plain(Text, 80)}\": {What}";
    }

    /// <summary>The problems of <paramref name="language"/>'s texts, measured with <paramref name="measurer"/> whose glyphs <paramref name="hasGlyph"/> tells.</summary>
    /// <param name="seen">Gets every key measured (plural forms by their stem).</param>
    /// <param name="texts">The language's table (default: the built-in one); the tour's worlds show it too.</param>
    public IReadOnlyList<Problem> Check(string language, ITextMeasurer measurer, Func<int, bool> hasGlyph, ISet<string> seen, TextTable? texts = null)
    {
        texts ??= TextCatalog.Read(language);
        var english = TextCatalog.Read(Languages.English);
        var problems = new List<Problem>();
        var tour = new TextTour(content, language, texts);
        LastTour = tour.Labels();
        LastMissed = tour.Missed;
        foreach (var label in LastTour)
        {
            foreach (var (key, text) in TextsOf(label, texts, english))
            {
                seen.Add(Stem(key));
                foreach (var window in Sizes)
                    if (Measure(measurer, hasGlyph, text, label, window) is { } what)
                        problems.Add(new Problem(language, window, label.Where, key, text, what));
            }
        }

        // Said aloud only: no box, but the glyphs still count.
        foreach (var key in TextCheckCommand.Spoken)
        {
            seen.Add(key);
            var text = texts.Texts.GetValueOrDefault(key) ?? english.Texts[key];
            if (LacksGlyph(hasGlyph, text) is { } lacking)
                foreach (var window in Sizes) problems.Add(new Problem(language, window, "spoken", key, text, lacking));
        }

        foreach (var (where, key, text, place) in WindowTexts(texts, english))
        {
            seen.Add(Stem(key));
            foreach (var window in Sizes)
                if (MeasureInWindow(measurer, hasGlyph, text, place, window) is { } what)
                    problems.Add(new Problem(language, window, where, key, text, what));
        }

        return problems;
    }

    private static string? LacksGlyph(Func<int, bool> hasGlyph, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value > ' ' && !hasGlyph(rune.Value))
                return $"lacks a glyph for U+{rune.Value:X4}";
        return null;
    }

    internal static string? Measure(ITextMeasurer measurer, Func<int, bool> hasGlyph, string text, LabelBox label, (int Width, int Height) window)
    {
        if (LacksGlyph(hasGlyph, text) is { } lacking) return lacking;
        var s = window.Width / Canvas.ReferenceWidth;
        var box = new PixelRect(0, 0, label.Size.X * s, label.Size.Y * s);
        var size = label.FontSize * s;
        var (_, place) = TextLayout.Fit(measurer, text, box, size, label.Align);
        if (Fault(place, box, size) is { } fault) return fault;
        // The text as drawn, in canvas units about the label's centre: it must stay clear of the icons beside it.
        var drawn = new PixelRect(place.Position.X / s - label.Size.X / 2f, place.Position.Y / s - label.Size.Y / 2f, place.Measured.X / s, place.Measured.Y / s);
        foreach (var (name, icon) in label.Icons)
        {
            var across = MathF.Min(drawn.Right, icon.Right) - MathF.Max(drawn.X, icon.X);
            var down = MathF.Min(drawn.Bottom, icon.Bottom) - MathF.Max(drawn.Y, icon.Y);
            // A picture the text stands on (a score on its backing) holds the text's middle; an icon beside it does not.
            var onIt = icon.X <= drawn.X + drawn.Width / 2f && drawn.X + drawn.Width / 2f <= icon.Right && icon.Y <= drawn.Y + drawn.Height / 2f && drawn.Y + drawn.Height / 2f <= icon.Bottom;
            if (across > 1f && down > 1f && !onIt) return $"runs {across:0} units under the icon {name}";
        }

        return null;
    }

    private static string? MeasureInWindow(ITextMeasurer measurer, Func<int, bool> hasGlyph, string text, Func<ITextMeasurer, Letterbox, string, (string Text, PixelRect Box, float Size, float Bottom)> place, (int Width, int Height) window)
    {
        if (LacksGlyph(hasGlyph, text) is { } lacking) return lacking;
        var lb = Letterbox.Fit(window.Width, window.Height);
        var (shown, box, size, bottom) = place(measurer, lb, text);
        var (_, placed) = TextLayout.Fit(measurer, shown, box, size, TextAlign.Center);
        if (bottom > lb.Y + lb.Height + 0.5f) return $"runs off the picture: its box ends {bottom - lb.Y - lb.Height:0} px below it";
        return Fault(placed, box, size);
    }

    private static string? Fault(TextPlacement place, PixelRect box, float size)
    {
        if (place.Size < size * Floor - 0.01f)
            return $"overflows: {place.Size / size:P0} of its size fits the box, on one line or two; the floor is {Floor:P0}";
        if (place.Measured.Y > box.Height * 1.05f + 1f)
            return $"is cut: {place.Measured.Y:0} px tall in a box {box.Height:0} px tall";
        return null;
    }

    /// <summary>
    /// The texts the window draws itself, each with where it goes in a picture: every notice in the notice box (in a
    /// stack of the most the board shows, this one at the bottom), the replay tag, the demo's, "Back", the cover's
    /// line and "Passed!" above a ghost.
    /// </summary>
    private static IEnumerable<(string Where, string Key, string Text, Func<ITextMeasurer, Letterbox, string, (string, PixelRect, float, float)> Place)> WindowTexts(TextTable texts, TextTable english)
    {
        string Of(string key) => Fill(texts.Texts.GetValueOrDefault(key) ?? english.Texts[key], key, texts);
        var notices = english.Texts.Keys.Where(k => k.StartsWith("notice.", StringComparison.Ordinal) && !k.StartsWith("notice.kind.", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        var longest = notices.Select(Of).MaxBy(t => t.Length) ?? "";
        foreach (var key in notices)
            yield return ("notice", key, Of(key), (m, lb, text) =>
            {
                var laid = NoticeLayout.Lay(m, [.. Enumerable.Repeat((longest, 1f), NoticeBoard.MaxShown - 1), (text, 1f)], [], lb);
                var last = laid[^1];
                return (last.Text, last.TextBox, NoticeLayout.Size * lb.Scale, last.Box.Bottom);
            });
        foreach (var bar in new[] { new ReplayBar(null), new ReplayBar(null, IsDemo: true) })
        {
            var b = bar;
            yield return ("replay bar", b.TagKey, Of(b.TagKey), (_, lb, text) => (text, b.TagText(lb), ReplayBar.TagTextSize * lb.Scale, 0f));
        }

        yield return ("replay bar", "replay.back", Of("replay.back"), (_, lb, text) => (text, ReplayBar.BackText(lb), ReplayBar.BackTextSize * lb.Scale, 0f));
        yield return ("replay cover", "replay.preparing", Of("replay.preparing"), (_, lb, text) => (text, ReplayBar.PreparingLine(lb), ReplayBar.PreparingTextSize * lb.Scale, 0f));
        yield return ("ghost", "ghost.passed", Of("ghost.passed"), (_, lb, text) =>
        {
            var s = lb.Scale;
            var b = GhostPicture.PassedBox;
            return (text, new PixelRect(b.X * s, b.Y * s, b.Z * s, b.W * s), GhostPicture.PassedSize * s, 0f);
        });
    }

    /// <summary>Every key and text a label shows: those of the texts it showed on the tour, those of their kind, and those it shows later.</summary>
    private static IEnumerable<(string Key, string Text)> TextsOf(LabelBox label, TextTable texts, TextTable english)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var shown in label.Texts)
        {
            var found = KeysOf(shown, texts, english);
            keys.UnionWith(found);
            // A text of no table: measured as shown (a key's name, a count).
            if (found.Count == 0) yield return ("(as shown)", shown);
        }

        if (LaterAsShown.TryGetValue(label.Name, out var asShown))
            // Only the words matter here, not the plurals: any language's rules will do.
            foreach (var line in asShown(new GameTexts(Languages.All[0], texts, english, new MemoryLog())))
                yield return line;

        if (Later.TryGetValue(label.Name, out var later))
            foreach (var key in later)
                keys.UnionWith(KeysOf(key, texts, english, byKey: true));

        foreach (var key in keys)
        {
            if (key == "language.name")
            {
                // The language row names every language in itself.
                foreach (var l in Languages.All)
                    yield return (key, TextCatalog.Read(l.Code).Texts.GetValueOrDefault(key, l.Code));
                continue;
            }

            var template = texts.Texts.TryGetValue(key, out var t) ? t : english.Texts.GetValueOrDefault(key, key);
            if (template.Contains("{name}", StringComparison.Ordinal))
            {
                // A character's name: every character's, as the language says it.
                foreach (var name in texts.Texts.Where(p => p.Key.StartsWith("character.", StringComparison.Ordinal)).Select(p => p.Value))
                    yield return (key, Fill(template.Replace("{name}", name, StringComparison.Ordinal), key, texts));
                continue;
            }

            yield return (key, Fill(template, key, texts));
        }
    }

    /// <summary>
    /// The keys a label showing <paramref name="shown"/> shows: every key of that text (two keys may read the same),
    /// and those of their kind; <paramref name="byKey"/>: <paramref name="shown"/> is a key.
    /// </summary>
    private static SortedSet<string> KeysOf(string shown, TextTable texts, TextTable english, bool byKey = false)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        var found = byKey
            ? english.Texts.Keys.Where(k => k == shown || Stem(k) == shown)
            : texts.Texts.Where(p => Matches(p.Value, shown)).Select(p => p.Key);
        foreach (var key in found)
        {
            keys.Add(key);
            var kind = Kinds.FirstOrDefault(k => key.StartsWith(k, StringComparison.Ordinal));
            if (kind is null) continue;
            var prefix = kind == "progress." ? "progress." : kind.StartsWith("mission.", StringComparison.Ordinal) ? "mission." : kind;
            foreach (var other in english.Texts.Keys.Concat(texts.Texts.Keys))
                if (other.StartsWith(prefix, StringComparison.Ordinal) && Kinds.Any(k => other.StartsWith(k, StringComparison.Ordinal)))
                    keys.Add(other);
        }

        return keys;
    }

    /// <summary>Whether <paramref name="shown"/> is <paramref name="template"/> with its placeholders filled in.</summary>
    internal static bool Matches(string template, string shown)
    {
        if (template.Length == 0) return false;
        var parts = Literals(template);
        if (parts.Count == 1) return template == shown;
        if (!shown.StartsWith(parts[0], StringComparison.Ordinal) || !shown.EndsWith(parts[^1], StringComparison.Ordinal)) return false;
        var at = parts[0].Length;
        for (var i = 1; i < parts.Count - 1; i++)
        {
            var next = shown.IndexOf(parts[i], at, StringComparison.Ordinal);
            if (next < 0) return false;
            at = next + parts[i].Length;
        }

        return at <= shown.Length - parts[^1].Length;
    }

    /// <summary>The text around the placeholders: one more part than there are placeholders.</summary>
    private static List<string> Literals(string template)
    {
        var parts = new List<string>();
        var from = 0;
        foreach (var (start, end, _) in Placeholders(template))
        {
            parts.Add(template[from..start]);
            from = end;
        }

        parts.Add(template[from..]);
        return parts;
    }

    /// <summary>Each <c>{name}</c> of <paramref name="template"/>: where it starts, where it ends, its name.</summary>
    private static IEnumerable<(int Start, int End, string Name)> Placeholders(string template)
    {
        for (var i = template.IndexOf('{'); i >= 0; i = template.IndexOf('{', i + 1))
        {
            var close = template.IndexOf('}', i);
            if (close < 0) yield break;
            var name = template[(i + 1)..close];
            if (name.Length > 0 && name.All(char.IsAsciiLetterLower)) yield return (i, close + 1, name);
        }
    }

    private static string Fill(string template, string key, TextTable texts)
    {
        var filled = new System.Text.StringBuilder();
        var from = 0;
        foreach (var (start, end, name) in Placeholders(template))
        {
            filled.Append(template, from, start - from);
            filled.Append(name switch
            {
                "count" when MostLeft(Stem(key)) is { } most => most,
                // A kind of entry a notice names: the longest the language says.
                "what" => texts.Texts.Where(p => p.Key.StartsWith("notice.kind.", StringComparison.Ordinal)).Select(p => p.Value).MaxBy(v => v.Length) ?? "",
                _ => Widest.GetValueOrDefault(name, template[start..end]),
            });
            from = end;
        }

        return filled.Append(template, from, template.Length - from).ToString();
    }

    /// <summary>The most a progress text counts down from: the largest target of the missions it is the progress of.</summary>
    private static string? MostLeft(string stem) =>
        Skyhop.Game.Rules.MissionCycle.List.Where(m => m.ProgressKey == stem).Select(m => m.Target).DefaultIfEmpty(-1).Max() is var n and >= 0
            ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    internal static string Stem(string key) =>
        key.EndsWith(".one", StringComparison.Ordinal) || key.EndsWith(".few", StringComparison.Ordinal) || key.EndsWith(".many", StringComparison.Ordinal) || key.EndsWith(".other", StringComparison.Ordinal)
            ? key[..key.LastIndexOf('.')] : key;
}

/// <summary>
/// A label as the game built it: where it is, its name, the texts it showed, its box and its text's height in
/// canvas units, its alignment, and the icons beside it (the images among its siblings, about its centre, y down).
/// </summary>
internal sealed record LabelBox(string Where, string Name, SortedSet<string> Texts, Vector2 Size, float FontSize, TextAlign Align, List<(string Name, PixelRect Box)> Icons);

/// <summary>
/// The game played headless in one language through every screen a player reaches, the way a player reaches it
/// (controls clicked, the pause asked of the host, the run ended by the rules' own game over), taking every label
/// (hidden ones too) of every world on the way with the texts it shows.
/// </summary>
internal sealed class TextTour(GameContent content, string language, TextTable texts)
{
    private readonly Dictionary<string, LabelBox> _labels = new(StringComparer.Ordinal);
    private readonly MemoryLog _log = new();

    /// <summary>A host's replays as a window keeps them: a run to watch, a best run kept, a daily run to save, an offer.</summary>
    private sealed class ShownReplays : IReplays
    {
        public bool LastRunReady => true;

        public bool BestRunKept => true;

        public OfferedReplay? Offered { get; set; }

        public void WatchLastRun()
        {
        }

        public void WatchBestRun()
        {
        }

        public void SaveLastRun()
        {
        }

        public void WatchOffered()
        {
        }

        public void RaceOffered()
        {
        }

        public void DismissOffer() => Offered = null;
    }

    public IReadOnlyCollection<LabelBox> Labels()
    {
        FirstSession();
        DailySession();
        return _labels.Values;
    }

    private Session NewSession(string scene, bool daily = false)
    {
        var options = new HostOptions { Headless = true, Seed = 3, Language = language, Scene = scene, Daily = daily, Clock = new DateTime(2026, 12, 31, 12, 0, 0) };
        var session = new Session(options, _log, new InMemorySettingsStore(), content, new HouseAds(_log));
        // The tables measured (a doctored one in a test) are the ones the worlds show.
        session.Texts.Use(language, texts);
        return session;
    }

    /// <summary>A player's first session: the menu and its windows, a first run, its pause, its results, the cloud, the egg, the adverts.</summary>
    private void FirstSession()
    {
        var replays = new ShownReplays();
        var s = NewSession(Skyhop.Game.Content.SceneNames.Main);
        s.Host.Runtime.Resources.Add<IReplays>(replays);
        s.Start();
        Step(s, 0.5f);
        Take("menu", s.Host.Runtime);
        Step(s, 1.5f);
        Click(s, "Settings");
        Take("settings", s.Host.Runtime);
        Click(s, "Controls");
        Take("controls", s.Host.Runtime);
        Click(s, "CloseControls");
        Click(s, "HowToPlay");
        Take("how to play", s.Host.Runtime);
        Click(s, "CloseHowToPlay");
        Click(s, "CloseSettings");
        Click(s, "Statistics");
        Take("statistics", s.Host.Runtime);
        Click(s, "CloseStatistics");
        s.Host.Runtime.FindObjectOfType<Skyhop.Game.Scenes.QuitAsking>(includeInactive: true)?.Open();
        Step(s, 0.1f);
        Take("quit question", s.Host.Runtime);
        s.Host.Runtime.FindObjectOfType<Skyhop.Game.Scenes.QuitAsking>(includeInactive: true)?.Stay();
        replays.Offered = new OfferedReplay(new DateOnly(2026, 12, 31), 99999);
        Step(s, 0.2f);
        Take("replay offer", s.Host.Runtime);
        replays.Offered = new OfferedReplay(null, 99999);
        Step(s, 0.2f);
        Take("replay offer", s.Host.Runtime);
        replays.Offered = null;
        Step(s, 0.2f);

        Click(s, "Play");
        Step(s, 1.5f);
        Take("first run", s.Host.Runtime);
        Paused(s);

        var rt = s.Host.Runtime;
        rt.FindObjectOfType<GameManager>()?.GameOver();
        Step(s, 2.5f);
        Take("results", rt);
        SkyhopGame.GlobalDataOf(rt).Coin = 1000;
        Click(s, "OpenFreePinata");
        Step(s, 1f);
        Take("cloud", rt);
        for (var i = 0; i < 8; i++)
        {
            Click(s, "ClickToCloud", must: false);
            Step(s, 0.6f);
        }

        Step(s, 2f);
        Take("cloud", rt);
        Click(s, "OpenCharacter");
        Step(s, 1f);
        Take("egg", rt);
        // Six taps crack the egg; a tap while the last one still plays is not taken.
        for (var i = 0; i < 40 && rt.Ui.FindControl("Play") is null; i++)
            Click(s, "SelectEgg1", must: false);
        if (rt.Ui.FindControl("Play") is null) Missed.Add("SelectEgg1 (the egg never opened)");

        Step(s, 2f);
        Take("egg", rt);

        if (rt.Services.Ads is HouseAds ads)
        {
            ads.Initialize();
            ads.ShowRewardedVideo(_ => { });
            Step(s, 1f);
            Take("rewarded video", rt);
            Step(s, 8f);
            ads.ShowInterstitial();
            Step(s, 3f);
            Take("house advert", rt);
        }
    }

    /// <summary>The pause panel over a run, as the host opens it, and its settings.</summary>
    private void Paused(Session s)
    {
        if (!s.Pause.Pause()) return;
        PanelStep(s, 0.2f);
        Take("pause", s.Pause.Panel!);
        PanelClick(s, "Settings");
        Take("pause settings", s.Pause.Panel!);
        PanelClick(s, "CloseSettings");
        PanelClick(s, "Resume");
        PanelStep(s, 0.1f);
    }

    /// <summary>A daily climb's results, with its replay to watch and to save.</summary>
    private void DailySession()
    {
        var s = NewSession(Skyhop.Game.Content.SceneNames.Game, daily: true);
        s.Host.Runtime.Resources.Add<IReplays>(new ShownReplays());
        s.Start();
        Step(s, 1f);
        s.Host.Runtime.FindObjectOfType<GameManager>()?.GameOver();
        Step(s, 2.5f);
        Take("daily results", s.Host.Runtime);
    }

    private static void Step(Session s, float seconds) => s.Host.StepFor(seconds);

    /// <summary>Clicks the named control as a pointer would, when it is shown.</summary>
    private bool Click(Session s, string name, bool must = true)
    {
        var rt = s.Host.Runtime;
        var fired = false;
        if (rt.Ui.FindControl(name) is { } control)
        {
            rt.Input.QueueClick(control.GameObject.GetComponent<RectTransform>()!.CanvasRect.Centre);
            s.Host.Step(GameHost.HeadlessFrameTime);
            fired = rt.LastClicks.Count > 0 && rt.LastClicks[0].Fired && rt.LastClicks[0].Button == control;
        }

        if (!fired && must) Missed.Add(name);
        Step(s, 0.2f);
        return fired;
    }

    /// <summary>The controls the tour could not press (not shown, or covered): the screens behind them were not reached.</summary>
    public List<string> Missed { get; } = [];

    private static void PanelStep(Session s, float seconds)
    {
        for (var t = 0f; t < seconds; t += GameHost.HeadlessFrameTime) s.Pause.BeforeStep(s, GameHost.HeadlessFrameTime, focused: true, minimised: false);
    }

    private static void PanelClick(Session s, string name)
    {
        if (s.Pause.Panel is not { } panel || panel.Ui.FindControl(name) is not { } control) return;
        panel.Input.QueueClick(control.GameObject.GetComponent<RectTransform>()!.CanvasRect.Centre);
        PanelStep(s, 0.2f);
    }

    /// <summary>Every label of <paramref name="world"/> now, hidden ones too, with the text it shows.</summary>
    private void Take(string station, Runtime world)
    {
        var labels = new List<Label>();
        world.FindObjectsOfType(labels, includeInactive: true);
        foreach (var label in labels)
        {
            if (label.GameObject.IsDestroyPending || label.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            var path = PathOf(label.GameObject);
            if (!_labels.TryGetValue(path, out var box))
            {
                var scale = MathF.Abs(label.GameObject.Transform.LossyScale.Y);
                box = new LabelBox(station + ": " + path, label.GameObject.Name, new SortedSet<string>(StringComparer.Ordinal), rt.CanvasRect.Size,
                    label.FontSize * (scale > 0 ? scale : 1f), label.Align, Icons(label.GameObject, rt));
                _labels.Add(path, box);
            }

            if (!string.IsNullOrWhiteSpace(label.Text)) box.Texts.Add(label.Text);
        }
    }

    /// <summary>The pictures beside a label in its parent (an icon on a button, a coin by a price), about the label's centre, y down.</summary>
    private static List<(string, PixelRect)> Icons(GameObject go, RectTransform rect)
    {
        var icons = new List<(string, PixelRect)>();
        if (go.Transform.Parent is not { } parent) return icons;
        var (centre, size) = rect.CanvasRect;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i).GameObject;
            if (sibling == go || !sibling.ActiveSelf || sibling.GetComponent<Image>() is not { Sprite: not null } || sibling.GetComponent<RectTransform>() is not { } r) continue;
            var (c, sz) = r.CanvasRect;
            // A picture as large as the label's box or larger is what it lies on (a backing, a card's frame), not an icon.
            if (sz.X * sz.Y >= size.X * size.Y) continue;
            icons.Add((sibling.Name, new PixelRect(c.X - sz.X / 2f - centre.X, centre.Y - (c.Y + sz.Y / 2f), sz.X, sz.Y)));
        }

        return icons;
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

/// <summary><c>--check-texts</c>: every language's texts in their boxes, each problem a line; 1 when there is any.</summary>
internal static class TextCheckCommand
{
    /// <summary>
    /// Texts with no box: said aloud only (a control's name and value as the voice reads them), so only their glyphs
    /// matter, and they have none to check.
    /// </summary>
    public static readonly ImmutableArray<string> Spoken = ["speech.on", "speech.off", "speech.down", "speech.up"];

    public static int Run(GameContent content, TextWriter output, ILog log)
    {
        var check = new TextCheck(content);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var count = 0;
        foreach (var language in Languages.All)
        {
            var fonts = FontSet.Choose(null, language.Code, File.Exists, log);
            var drawn = fonts is null ? null : TextRenderer.DrawGlyphs(fonts, TextRenderer.Codepoints(language.Code), null, log);
            if (drawn is null)
            {
                output.WriteLine($"{language.Code}: no usable font; nothing measured");
                count++;
                continue;
            }

            using var text = TextRenderer.Load(drawn);
            var problems = check.Check(language.Code, text, text.Has, seen);
            foreach (var p in problems) output.WriteLine(p);
            var stations = check.LastTour.GroupBy(l => l.Where[..l.Where.IndexOf(':')]).Select(g => $"{g.Key} {g.Count()}");
            output.WriteLine($"{language.Code}: {(problems.Count == 0 ? "every text fits" : problems.Count + " problems")} ({drawn.Description}); labels first taken at {string.Join(", ", stations)}");
            count += problems.Count;
        }

        if (check.LastMissed.Count > 0) output.WriteLine($"controls the tour could not press (what is behind them was not reached): {string.Join(", ", check.LastMissed)}");
        var unseen = Unmeasured(seen);
        if (unseen.Count > 0)
        {
            output.WriteLine($"not shown in any box on the tour (not measured): {string.Join(", ", unseen)}");
            count += unseen.Count;
        }

        output.WriteLine($"said aloud only, no box (glyphs only): {string.Join(", ", Spoken)}");
        output.WriteLine(count == 0 ? "check-texts: every text of every language fits its box" : $"check-texts: {count} problems");
        return count == 0 ? 0 : 1;
    }

    /// <summary>The keys of the English table no box measured, but those said aloud only and the kinds a notice names.</summary>
    public static List<string> Unmeasured(ISet<string> seen) =>
        TextCatalog.Read(Languages.English).Texts.Keys.Select(TextCheck.Stem)
            .Where(k => !seen.Contains(k) && !Spoken.Contains(k) && !k.StartsWith("notice.kind.", StringComparison.Ordinal))
            .Distinct().Order(StringComparer.Ordinal).ToList();
}
