using System.Collections.Immutable;
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Menu;
using Skyhop.Game.Rules;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// The settings window, the same in the menu and in the pause panel: music and effects volume, mute, fullscreen,
/// reduced motion, the counters overlay, menus read aloud, high-contrast hazards, "How to play", and the way back.
/// Built hidden.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// Both colours are also used by StatisticsPage, so a change here alters that page too.
    /// </summary>
    public static readonly Color Ink = Color.FromHex(0x2B3A55);
    public static readonly Color Dim = new(0.05f, 0.07f, 0.15f, 0.72f);

    /// <summary>Builds the window under <paramref name="canvas"/>; <paramref name="under"/> is hidden while it is open.</summary>
    public static SettingsView Build(Runtime rt, GameContent content, GameObject canvas, GameObject? under = null)
    {
        var root = Ui.Blocker(rt, "SettingsWindow", canvas, Dim, content.Sprite(SpriteNames.White)).GameObject;
        var view = root.AddComponent<SettingsView>();
        view.Under = under;
        view.On = content.Sprite(DeskSprites.CheckOn);
        view.Off = content.Sprite(DeskSprites.CheckOff);
        var panel = Ui.Image(rt, "SettingsPanel", root, new Vector2(0, 5), new Vector2(940, 1760), content.Sprite(SpriteNames.Panel)).GameObject;
        Ui.Label(rt, "SettingsTitle", panel, new Vector2(0, 690), new Vector2(800, 110), Ui.Text(rt, "settings.title"), 88, Color.FromHex(0x3E8EE8), TextAlign.Center, Color.FromHex(0x1B3F73));

        var y = 560f;
        (view.MusicBar, view.MusicValue) = VolumeRow(rt, content, panel, y, "Music", Ui.Text(rt, "settings.music"), "MusicDown", "MusicUp", view.Music);
        y -= 115f;
        (view.EffectsBar, view.EffectsValue) = VolumeRow(rt, content, panel, y, "Effects", Ui.Text(rt, "settings.effects"), "EffectsDown", "EffectsUp", view.Effects);
        y -= 115f;
        (view.SpeedBar, view.SpeedValue) = VolumeRow(rt, content, panel, y, "Speed", Ui.Text(rt, "settings.game-speed"), "SpeedDown", "SpeedUp", view.Speed);
        y -= 115f;
        (view.TextSizeBar, view.TextSizeValue) = VolumeRow(rt, content, panel, y, "TextSize", Ui.Text(rt, "settings.text-size"), "TextSmaller", "TextLarger", view.TextSize);
        y -= 105f;
        view.MuteCheck = CheckRow(rt, content, panel, y, Ui.Text(rt, "settings.mute"), "Mute", view.ToggleMute);
        y -= 90f;
        view.FullscreenCheck = CheckRow(rt, content, panel, y, Ui.Text(rt, "settings.fullscreen"), "Fullscreen", view.ToggleFullscreen);
        y -= 90f;
        view.ReducedMotionCheck = CheckRow(rt, content, panel, y, Ui.Text(rt, "settings.reduced-motion"), "ReducedMotion", view.ToggleReducedMotion);
        y -= 90f;
        view.CountersCheck = CheckRow(rt, content, panel, y, Ui.Text(rt, "settings.counters"), "Counters", view.ToggleCounters);
        y -= 90f;
        view.GhostsCheck = CheckRow(rt, content, panel, y, Ui.Text(rt, "settings.ghosts"), "Ghosts", view.ToggleGhosts);
        y -= 90f;
        (view.ReadAloudText, view.NoSpeechText) = (Ui.Text(rt, "settings.read-aloud"), Ui.Text(rt, "settings.no-speech"));
        view.ReadAloudCheck = CheckRow(rt, content, panel, y, view.ReadAloudText, "ReadAloud", view.ToggleReadAloud);
        view.ReadAloudLabel = panel.Transform.Find("ReadAloudLabel")?.GameObject.GetComponent<Label>();
        y -= 90f;
        view.HighContrastCheck = CheckRow(rt, content, panel, y, Ui.Text(rt, "settings.high-contrast"), "HighContrast", view.ToggleHighContrast);
        y -= 95f;
        (view.LanguageValue, view.LanguageNote) = LanguageRow(rt, content, panel, y, view.NextLanguage);
        view.NextStartText = Ui.Text(rt, "settings.language-next");

        var how = Ui.Button(rt, "HowToPlay", panel, new Vector2(-215, -660), new Vector2(420, 90), content.Sprite(DeskSprites.ButtonBlue), view.OpenHowToPlay);
        Ui.Label(rt, "HowToPlayText", how.GameObject, new Vector2(0, 6), new Vector2(380, 84), Ui.Text(rt, "settings.how-to-play"), 50, Color.White, TextAlign.Center, Color.FromHex(0x1B3F73));
        var controls = Ui.Button(rt, "Controls", panel, new Vector2(215, -660), new Vector2(420, 90), content.Sprite(DeskSprites.ButtonBlue), view.OpenControls);
        Ui.Label(rt, "ControlsText", controls.GameObject, new Vector2(0, 6), new Vector2(380, 84), Ui.Text(rt, "settings.controls"), 50, Color.White, TextAlign.Center, Color.FromHex(0x1B3F73));
        var back = Ui.Button(rt, "CloseSettings", panel, new Vector2(0, -775), new Vector2(460, 100), content.Sprite(SpriteNames.Button), view.Close);
        Ui.Label(rt, "CloseSettingsText", back.GameObject, new Vector2(0, 6), new Vector2(400, 86), Ui.Text(rt, "settings.back"), 58, Color.White, TextAlign.Center, Color.FromHex(0x8A4B0F));
        Focus.Panel(root, "CloseSettings", "CloseSettings",
            "MusicDown", "MusicUp", "EffectsDown", "EffectsUp", "SpeedDown", "SpeedUp", "TextSmaller", "TextLarger", "Mute", "Fullscreen", "ReducedMotion", "Counters", "Ghosts", "ReadAloud", "HighContrast", "Language", "Controls", "HowToPlay", "CloseSettings");

        view.Controls = ControlsPage.Build(rt, content, root);
        view.HowToPlay = HowToPlay(rt, content, root, view);
        root.SetActive(false);
        return view;
    }

    /// <summary>The keys' lines under the pictures: the texts "how-to-play.line.9" to "how-to-play.line.11".</summary>
    private static readonly ImmutableArray<int> KeyLines = [9, 10, 11];

    private static GameObject HowToPlay(Runtime rt, GameContent content, GameObject parent, SettingsView view)
    {
        // Dimmed like the settings it opens over, so their own controls round its edge read as not in play.
        var root = Ui.Blocker(rt, "HowToPlayWindow", parent, Dim, content.Sprite(SpriteNames.White)).GameObject;
        // As large as the settings panel it opens over, so only one panel and one BACK are seen.
        var panel = Ui.Image(rt, "HowToPlayPanel", root, new Vector2(0, 5), new Vector2(940, 1760), content.Sprite(SpriteNames.Panel)).GameObject;
        Ui.Label(rt, "HowToPlayTitle", panel, new Vector2(0, 690), new Vector2(800, 110), Ui.Text(rt, "how-to-play.title"), 84, Color.FromHex(0x3E8EE8), TextAlign.Center, Color.FromHex(0x1B3F73));
        var y = 560f;
        foreach (var kind in PlatformKinds.All)
        {
            // The first theme's pictures: the gap has none in a run, so its row shows the outline of a slab's place.
            var picture = kind.SpriteOf(0) ?? DeskSprites.GapOutline;
            PictureRow(rt, content, panel, y, "HowToPlayKind" + kind.Code, [picture], "how-to-play.kind." + kind.Name);
            // A trapped platform looks plain but for its trap, so the trap sits on the picture.
            if (kind.Dressing == Dressing.Trap) Ui.Image(rt, "HowToPlayTrap", panel, new Vector2(-330, y + 22), new Vector2(70, 44), content.Sprite(SpriteNames.TrapBase));
            y -= 84f;
        }
        PictureRow(rt, content, panel, y, "HowToPlayFood", [SpriteNames.Food(7)], "how-to-play.food");
        PictureRow(rt, content, panel, y - 84f, "HowToPlayObstacle", [SpriteNames.ObstacleDefault], "how-to-play.obstacle");
        PictureRow(rt, content, panel, y - 168f, "HowToPlayHop", [SpriteNames.ArrowLeft, SpriteNames.ArrowRight], "how-to-play.hop");
        y -= 250f;
        foreach (var i in KeyLines)
        {
            Ui.Label(rt, "HowToPlayLine" + i, panel, new Vector2(0, y), new Vector2(840, 50), Ui.Text(rt, "how-to-play.line." + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), 40, Ink);
            y -= 56f;
        }
        var back = Ui.Button(rt, "CloseHowToPlay", panel, new Vector2(0, -660), new Vector2(460, 150), content.Sprite(SpriteNames.Button), view.CloseHowToPlay);
        Ui.Label(rt, "CloseHowToPlayText", back.GameObject, new Vector2(0, 6), new Vector2(400, 100), Ui.Text(rt, "how-to-play.back"), 60, Color.White, TextAlign.Center, Color.FromHex(0x8A4B0F));
        Focus.Scope(root, "CloseHowToPlay", "CloseHowToPlay", "CloseHowToPlay");
        root.SetActive(false);
        return root;
    }

    /// <summary>One row of the rules: its pictures on the left, its line beside them.</summary>
    private static void PictureRow(Runtime rt, GameContent content, GameObject panel, float y, string name, ImmutableArray<string> pictures, string line)
    {
        for (var i = 0; i < pictures.Length; i++)
        {
            var wide = pictures.Length == 1 ? 180f : 80f;
            Ui.Image(rt, name + "Picture" + i, panel, new Vector2(-330 + (i - (pictures.Length - 1) / 2f) * 90f, y), new Vector2(wide, 70), content.Sprite(pictures[i]));
        }
        Ui.Label(rt, name + "Text", panel, new Vector2(110, y), new Vector2(620, 70), Ui.Text(rt, line), 42, Ink, TextAlign.Left);
    }

    private static (Slider, Label) VolumeRow(Runtime rt, GameContent content, GameObject panel, float y, string name, string title, string down, string up, Action<int> change)
    {
        // The two lines' boxes stay apart (and apart from the next row's), so a larger text size never makes them meet.
        Ui.Label(rt, name + "Label", panel, new Vector2(-265, y + 28), new Vector2(310, 60), title, 54, Ink, TextAlign.Left);
        var value = Ui.Label(rt, name + "Value", panel, new Vector2(-265, y - 30), new Vector2(310, 48), "", 42, Color.FromHex(0x5B6B8C), TextAlign.Left);
        var minus = Ui.Button(rt, down, panel, new Vector2(-20, y), new Vector2(110, 110), content.Sprite(DeskSprites.ButtonRoundBlue), () => change(-1));
        minus.Spoken = title + " " + Ui.Text(rt, "speech.down");
        minus.SpokenValue = () => value.Text;
        Ui.Image(rt, down + "Icon", minus.GameObject, new Vector2(0, 6), new Vector2(70, 70), content.Sprite(DeskSprites.IconMinus));
        var barGo = Ui.Group(rt, name + "Bar", panel, new Vector2(170, y + 4), new Vector2(230, 44));
        var bar = barGo.AddComponent<Slider>();
        bar.Background = content.Sprite(SpriteNames.HealthBack);
        bar.Fill = content.Sprite(SpriteNames.White);
        bar.FillColor = Color.FromHex(0x3E8EE8);
        var plus = Ui.Button(rt, up, panel, new Vector2(360, y), new Vector2(110, 110), content.Sprite(DeskSprites.ButtonRoundBlue), () => change(+1));
        plus.Spoken = title + " " + Ui.Text(rt, "speech.up");
        plus.SpokenValue = () => value.Text;
        Ui.Image(rt, up + "Icon", plus.GameObject, new Vector2(0, 6), new Vector2(70, 70), content.Sprite(DeskSprites.IconPlus));
        return (bar, value);
    }

    /// <summary>
    /// "Language" and a control naming the language in itself; a click goes on to the next. Under them, while the
    /// choice is not the language shown, the line that says when it takes effect (in the language shown: the glyphs
    /// of the one chosen are drawn only from the next start).
    /// </summary>
    private static (Label Name, Label Note) LanguageRow(Runtime rt, GameContent content, GameObject panel, float y, Action next)
    {
        Ui.Label(rt, "LanguageLabel", panel, new Vector2(-250, y), new Vector2(340, 76), Ui.Text(rt, "settings.language"), 54, Ink, TextAlign.Left);
        var button = Ui.Button(rt, "Language", panel, new Vector2(200, y), new Vector2(420, 90), content.Sprite(DeskSprites.ButtonBlue), next);
        var name = Ui.Label(rt, "LanguageName", button.GameObject, new Vector2(0, 4), new Vector2(380, 80), "", 46, Color.White, TextAlign.Center, Color.FromHex(0x1B3F73));
        var note = Ui.Label(rt, "LanguageNote", panel, new Vector2(0, y - 66), new Vector2(840, 40), "", 36, Color.FromHex(0x5B6B8C));
        return (name, note);
    }

    private static Image CheckRow(Runtime rt, GameContent content, GameObject panel, float y, string title, string name, Action toggle)
    {
        Ui.Label(rt, name + "Label", panel, new Vector2(-130, y), new Vector2(580, 76), title, 54, Ink, TextAlign.Left);
        var check = Ui.Button(rt, name, panel, new Vector2(340, y), new Vector2(88, 88), content.Sprite(DeskSprites.CheckOff), toggle);
        var image = check.GameObject.GetComponent<Image>()!;
        var on = content.Sprite(DeskSprites.CheckOn);
        var (said, saidOn, saidOff) = (title, Ui.Text(rt, "speech.on"), Ui.Text(rt, "speech.off"));
        check.Spoken = said;
        check.SpokenValue = () => ReferenceEquals(image.Sprite, on) ? saidOn : saidOff;
        return image;
    }
}
