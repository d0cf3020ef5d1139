using System.Collections.Immutable;
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Services;
using Skyhop.Platform.UI;

namespace Skyhop.Game.Scenes;

/// <summary>
/// What Escape on the menu opens: "Quit Skyhop?". Enter or a second Escape quits (so does QUIT); any other key, a
/// click beside the panel or STAY leaves the game running. Built hidden.
/// </summary>
public static class QuitQuestion
{
    public static QuitAsking Build(Runtime rt, GameContent content, GameObject canvas)
    {
        // The dim backdrop is itself a control: a click beside the panel stays.
        var root = Ui.Button(rt, "QuitQuestion", canvas, Vector2.Zero, Canvas.ReferenceSize, content.Sprite(SpriteNames.White), () => { }, SettingsPanel.Dim).GameObject;
        var asking = root.AddComponent<QuitAsking>();
        root.GetComponent<Button>()!.OnClick = asking.Stay;
        var panel = Ui.Image(rt, "QuitQuestionPanel", root, new Vector2(0, 60), new Vector2(860, 560), content.Sprite(SpriteNames.Panel)).GameObject;
        // The panel keeps a click on it from reaching the backdrop.
        panel.GetComponent<Image>()!.BlocksClicks = true;
        Ui.Label(rt, "QuitQuestionTitle", panel, new Vector2(0, 170), new Vector2(780, 110), Ui.Text(rt, "menu.quit-question"), 84, Color.FromHex(0x3E8EE8), TextAlign.Center, Color.FromHex(0x1B3F73));
        Ui.Label(rt, "QuitQuestionHint", panel, new Vector2(0, 60), new Vector2(780, 60), Ui.Text(rt, "menu.quit-hint"), 38, SettingsPanel.Ink);
        var quit = Ui.Button(rt, "ConfirmQuit", panel, new Vector2(-200, -130), new Vector2(340, 150), content.Sprite(SpriteNames.Button), rt.Services.Host.Quit);
        Ui.Label(rt, "ConfirmQuitText", quit.GameObject, new Vector2(0, 6), new Vector2(280, 100), Ui.Text(rt, "menu.quit"), 60, Color.White, TextAlign.Center, Color.FromHex(0x8A4B0F));
        var stay = Ui.Button(rt, "StayInGame", panel, new Vector2(200, -130), new Vector2(340, 150), content.Sprite(SpriteNames.ButtonGreen), asking.Stay);
        Ui.Label(rt, "StayInGameText", stay.GameObject, new Vector2(0, 6), new Vector2(280, 100), Ui.Text(rt, "menu.stay"), 60, Color.White, TextAlign.Center, Color.FromHex(0x1E6B2A));
        // No controls in its scope: Enter and Escape are the question's own, and the menu's focus waits beneath.
        var scope = root.AddComponent<FocusScope>();
        scope.Back = rt.Services.Host.Quit;
        asking.Quit = rt.Services.Host.Quit;
        root.SetActive(false);
        return asking;
    }
}

/// <summary>The quit question while it is shown: the frame's keys decide, after the frame that opened it.</summary>
public sealed class QuitAsking : Behaviour
{
    public Action? Quit;

    private long _openedAt = -1;

    public void Open()
    {
        _openedAt = Runtime.Time.FrameCount;
        GameObject.SetActive(true);
    }

    public void Stay() => GameObject.SetActive(false);

    protected override void Update()
    {
        // The Escape that opened the question is not its answer.
        if (Runtime.Time.FrameCount == _openedAt) return;
        var input = Runtime.Input;
        // Escape is the scope's: it quits through the focus.
        if (input.GetKeyDown(Key.Enter))
        {
            Quit?.Invoke();
            return;
        }

        foreach (var key in Keys)
            if (input.GetKeyDown(key))
            {
                Stay();
                return;
            }
    }

    private static readonly ImmutableArray<Key> Keys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.D];
}
