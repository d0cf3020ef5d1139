using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>What the pause panel's buttons ask of the host that paused the run.</summary>
public sealed record PauseActions(Action Resume, Action QuitToMenu);

/// <summary>
/// The pause panel, in a world of its own that the host steps while the run's world stands still: "Resume",
/// "Settings" and "Quit to menu" over a dimmed picture of the run. Escape resumes.
/// </summary>
public static class PauseScene
{
    public const string Name = "Pause";

    public static void Build(Runtime rt, GameContent content, PauseActions actions)
    {
        // Each button's words keep to the right of its icon (the icon ends at -170, the words' box starts at -160).
        var canvas = Ui.Canvas(rt, "PauseUI", 0);
        var root = Ui.Blocker(rt, "PauseWindow", canvas, SettingsPanel.Dim, content.Sprite(SpriteNames.White)).GameObject;
        var panel = Ui.Image(rt, "PausePanel", root, new Vector2(0, 80), new Vector2(820, 980), content.Sprite(SpriteNames.Panel)).GameObject;
        Ui.Image(rt, "PauseIcon", panel, new Vector2(0, 370), new Vector2(110, 110), content.Sprite(DeskSprites.IconPause), Color.FromHex(0x3E8EE8));
        Ui.Label(rt, "PauseTitle", panel, new Vector2(0, 250), new Vector2(700, 110), Ui.Text(rt, "pause.title"), 92, Color.FromHex(0x3E8EE8), TextAlign.Center, Color.FromHex(0x1B3F73));

        var resume = Ui.Button(rt, "Resume", panel, new Vector2(0, 70), new Vector2(600, 180), content.Sprite(SpriteNames.ButtonGreen), actions.Resume);
        Ui.Label(rt, "ResumeText", resume.GameObject, new Vector2(60, 4), new Vector2(440, 120), Ui.Text(rt, "pause.resume"), 66, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));
        Ui.Image(rt, "ResumeIcon", resume.GameObject, new Vector2(-215, 4), new Vector2(90, 90), content.Sprite(SpriteNames.IconPlay));

        var settingsWindow = SettingsPanel.Build(rt, content, canvas, root);
        var settings = Ui.Button(rt, "Settings", panel, new Vector2(0, -120), new Vector2(600, 160), content.Sprite(DeskSprites.ButtonBlue), settingsWindow.Open);
        Ui.Label(rt, "SettingsText", settings.GameObject, new Vector2(60, 4), new Vector2(440, 110), Ui.Text(rt, "pause.settings"), 60, Color.White, TextAlign.Center, Color.FromHex(0x1B3F73));
        Ui.Image(rt, "SettingsIcon", settings.GameObject, new Vector2(-215, 4), new Vector2(84, 84), content.Sprite(DeskSprites.IconGear));

        var quit = Ui.Button(rt, "QuitToMenu", panel, new Vector2(0, -300), new Vector2(600, 160), content.Sprite(SpriteNames.Button), actions.QuitToMenu);
        Ui.Label(rt, "QuitToMenuText", quit.GameObject, new Vector2(60, 4), new Vector2(440, 110), Ui.Text(rt, "pause.quit-to-menu"), 54, Color.White, TextAlign.Center, Color.FromHex(0x8A4B0F));
        Ui.Image(rt, "QuitToMenuIcon", quit.GameObject, new Vector2(-215, 4), new Vector2(76, 76), content.Sprite(SpriteNames.IconHome));

        var scope = Focus.Panel(root, "Resume", null, "Resume", "Settings", "QuitToMenu");
        scope.Back = actions.Resume;
    }
}
