using System.Collections.Frozen;
using System.Collections.Immutable;
using Skyhop.Game;
using Skyhop.Game.Texts;
using Skyhop.Platform.Core;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Desktop.Text;

/// <summary>
/// Lays every text of every language out in the box it is shown in: each scene is built headless in each language
/// and each label's text, and every text of the same kind that label shows in play (the other mission titles, the
/// other characters' names, a count's every form), is measured with the real layout at its size in its box.
/// A text too wide even at <see cref="Floor"/> of its size overflows; one taller than its box is cut; one with a
/// character no font has lacks a glyph.
/// </summary>
internal sealed class TextCheck(GameContent content)
{
    /// <summary>The smallest a text may be shrunk to fit its box's width (or wrapped to).</summary>
    public const float Floor = TextLayout.Floor;

    /// <summary>The window sizes checked: the narrowest, and the usual.</summary>
    public static readonly ImmutableArray<(int Width, int Height)> Sizes = [(270, 480), (540, 960)];

    private static readonly ImmutableArray<string> Scenes = [Skyhop.Game.Content.SceneNames.Main, Skyhop.Game.Content.SceneNames.Game];

    /// <summary>Placeholders filled with the widest a player sees.</summary>
    private static readonly FrozenDictionary<string, string> Widest = new Dictionary<string, string>
    {
        ["score"] = "99999", ["time"] = "23:59:59", ["count"] = "250", ["seconds"] = "30", ["percent"] = "100", ["owned"] = "16", ["all"] = "16", ["date"] = "2026-12-31", ["name"] = "Fledermaus",
    }.ToFrozenDictionary();

    /// <summary>Keys whose texts share one box: a label showing one of them shows any of them in play.</summary>
    private static readonly ImmutableArray<string> Kinds = ["character.", "mission.jump-", "mission.eat-", "mission.collect-", "mission.crumbling-", "mission.flashing-", "progress."];

    public sealed record Problem(string Language, (int Width, int Height) Window, string Where, string Key, string Text, string What)
    {
        public override string ToString() => $"{Language} {Window.Width}x{Window.Height} {Where} [{Key}] \"{Shown.Plain(Text, 80)}\": {What}";
    }

    /// <summary>The problems of <paramref name="language"/>'s texts, measured with <paramref name="measurer"/> whose glyphs <paramref name="hasGlyph"/> tells.</summary>
    public IReadOnlyList<Problem> Check(string language, ITextMeasurer measurer, Func<int, bool> hasGlyph, ISet<string> seen)
    {
        var texts = TextCatalog.Read(language);
        var english = TextCatalog.Read(Languages.English);
        var problems = new List<Problem>();
        foreach (var label in Labels(language))
        {
            foreach (var key in KeysOf(label.Text, texts, english))
            {
                seen.Add(Stem(key));
                var text = Fill(texts.Texts.TryGetValue(key, out var t) ? t : english.Texts[key], key);
                foreach (var window in Sizes)
                    if (Measure(measurer, hasGlyph, text, label, window) is { } what)
                        problems.Add(new Problem(language, window, label.Where, key, text, what));
            }
        }

        return problems;
    }

    private static string? Measure(ITextMeasurer measurer, Func<int, bool> hasGlyph, string text, LabelBox label, (int Width, int Height) window)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value > ' ' && !hasGlyph(rune.Value))
                return $"lacks a glyph for U+{rune.Value:X4}";
        var s = window.Width / Canvas.ReferenceWidth;
        var box = new PixelRect(0, 0, label.Size.X * s, label.Size.Y * s);
        var size = label.FontSize * s;
        var (_, place) = TextLayout.Fit(measurer, text, box, size, TextAlign.Center);
        if (place.Size < size * Floor - 0.01f)
            return $"overflows: {place.Size / size:P0} of its size fits the box, on one line or two; the floor is {Floor:P0}";
        if (place.Measured.Y > box.Height * 1.05f + 1f)
            return $"is cut: {place.Measured.Y:0} px tall in a box {box.Height:0} px tall";
        return null;
    }

    /// <summary>
    /// The keys a label showing <paramref name="shown"/> shows: every key of that text (two keys may read the same),
    /// and those of their kind.
    /// </summary>
    private static IEnumerable<string> KeysOf(string shown, TextTable texts, TextTable english)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var found in texts.Texts.Where(p => Matches(p.Value, shown)).Select(p => p.Key))
        {
            keys.Add(found);
            var kind = Kinds.FirstOrDefault(k => found.StartsWith(k, StringComparison.Ordinal));
            if (kind is null) continue;
            var prefix = kind == "progress." ? "progress." : kind.StartsWith("mission.", StringComparison.Ordinal) ? "mission." : kind;
            foreach (var key in english.Texts.Keys.Concat(texts.Texts.Keys))
                if (key.StartsWith(prefix, StringComparison.Ordinal) && Kinds.Any(k => key.StartsWith(k, StringComparison.Ordinal)))
                    keys.Add(key);
        }

        return keys;
    }

    /// <summary>Whether <paramref name="shown"/> is <paramref name="template"/> with its placeholders filled in.</summary>
    private static bool Matches(string template, string shown)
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

    private static string Fill(string template, string key)
    {
        var filled = new System.Text.StringBuilder();
        var from = 0;
        foreach (var (start, end, name) in Placeholders(template))
        {
            filled.Append(template, from, start - from);
            filled.Append(name == "count" && MostLeft(Stem(key)) is { } most ? most : Widest.GetValueOrDefault(name, template[start..end]));
            from = end;
        }

        return filled.Append(template, from, template.Length - from).ToString();
    }

    /// <summary>The most a progress text counts down from: the largest target of the missions it is the progress of.</summary>
    private static string? MostLeft(string stem) =>
        Skyhop.Game.Rules.MissionCycle.List.Where(m => m.ProgressKey == stem).Select(m => m.Target).DefaultIfEmpty(-1).Max() is var n and >= 0
            ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    private static string Stem(string key) =>
        key.EndsWith(".one", StringComparison.Ordinal) || key.EndsWith(".few", StringComparison.Ordinal) || key.EndsWith(".many", StringComparison.Ordinal) || key.EndsWith(".other", StringComparison.Ordinal)
            ? key[..key.LastIndexOf('.')] : key;

    /// <summary>A label as built: where it is, its box and its text's height in canvas units.</summary>
    private sealed record LabelBox(string Where, string Text, System.Numerics.Vector2 Size, float FontSize);

    /// <summary>Every label of every scene, hidden ones too, built headless in <paramref name="language"/>.</summary>
    private List<LabelBox> Labels(string language)
    {
        var boxes = new List<LabelBox>();
        foreach (var scene in Scenes)
        {
            var host = new GameHost(new RuntimeServices { Log = new MemoryLog() });
            host.Runtime.Resources.Add(new TextCatalog(new MemoryLog(), language));
            SkyhopGame.Register(host, content, 0);
            host.Start(scene);
            host.StepFor(0.5f);
            var labels = new List<Label>();
            host.Runtime.FindObjectsOfType(labels, includeInactive: true);
            foreach (var label in labels)
            {
                if (string.IsNullOrWhiteSpace(label.Text) || label.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
                var scale = MathF.Abs(label.GameObject.Transform.LossyScale.Y);
                boxes.Add(new LabelBox(scene + "/" + PathOf(label.GameObject), label.Text, rt.CanvasRect.Size, label.FontSize * (scale > 0 ? scale : 1f)));
            }
            host.Quit();
        }

        return boxes;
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
            output.WriteLine($"{language.Code}: {(problems.Count == 0 ? "every text fits" : problems.Count + " problems")} ({drawn.Description})");
            count += problems.Count;
        }

        var english = TextCatalog.Read(Languages.English).Texts.Keys.Select(k => k.EndsWith(".one", StringComparison.Ordinal) || k.EndsWith(".other", StringComparison.Ordinal) ? k[..k.LastIndexOf('.')] : k);
        var unseen = english.Where(k => !seen.Contains(k) && TextCatalog.Read(Languages.English).Texts.GetValueOrDefault(k) is not "").Distinct().Order(StringComparer.Ordinal).ToList();
        if (unseen.Count > 0) output.WriteLine($"not shown in any box the scenes build at their start (not measured): {string.Join(", ", unseen)}");
        output.WriteLine(count == 0 ? "check-texts: every text of every language fits its box" : $"check-texts: {count} problems");
        return count == 0 ? 0 : 1;
    }
}
