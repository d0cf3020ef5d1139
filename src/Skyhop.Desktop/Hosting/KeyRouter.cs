using Skyhop.Platform.Core;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>What a key did besides handing the world a game key: the host's own actions.</summary>
public interface IHostKeys
{
    /// <summary>Pause a run, or resume a paused one.</summary>
    void AskPause();

    void ToggleFullscreen();

    void ToggleCounters();
}

/// <summary>
/// Turns a key or pad button the player pressed into what it does by the bindings: a game key for the world (hop
/// left and right, confirm, back), or the host's pause, fullscreen or counters. The world and its recordings see only
/// the game keys, so a replay presses the same actions whatever the bindings of the one watching it.
/// </summary>
/// <remarks>
/// Escape is always back (and so pauses a run), Up and Down always move the focus. While the world waits for a key
/// as it is (<see cref="GameInput.WantsRawKey"/>: the Controls page binding one), the key goes to it instead.
/// </remarks>
public sealed class KeyRouter(PlayerSettings settings, IHostKeys host, bool developerKeys)
{
    /// <summary>Hands <paramref name="key"/> to <paramref name="world"/> or the host.</summary>
    public void Press(Runtime world, InputKey key)
    {
        var input = world.Input;
        if (input.WantsRawKey)
        {
            input.PressRaw(key);
            return;
        }

        switch (settings.Bindings.ActionOf(key))
        {
            case GameAction.HopLeft: input.PressKey(Key.Left); return;
            case GameAction.HopRight: input.PressKey(Key.Right); return;
            case GameAction.Confirm: input.PressKey(Key.Enter); return;
            case GameAction.Back: input.PressKey(Key.Escape); return;
            case GameAction.Pause: host.AskPause(); return;
            case GameAction.Fullscreen: host.ToggleFullscreen(); return;
            case GameAction.Counters: host.ToggleCounters(); return;
        }

        if (Fixed(key) is { } fixedKey) input.PressKey(fixedKey);
    }

    /// <summary>The game key a key always is, bound or not (Escape, the focus keys), or the developer's D.</summary>
    private Key? Fixed(InputKey key) => key switch
    {
        InputKey.Escape => Key.Escape,
        InputKey.Up or InputKey.PadUp => Key.Up,
        InputKey.Down or InputKey.PadDown => Key.Down,
        InputKey.D when developerKeys => Key.D,
        _ => null,
    };
}

/// <summary>The host's actions done on the settings: a headless run or a script (a window follows them).</summary>
public sealed class SettingsHostKeys(PlayerSettings settings, Action askPause) : IHostKeys
{
    public void AskPause() => askPause();

    public void ToggleFullscreen() => settings.Fullscreen = !settings.Fullscreen;

    public void ToggleCounters() => settings.ShowCounters = !settings.ShowCounters;
}
