using System.Collections.Immutable;

namespace Skyhop.Platform.Services;

/// <summary>
/// Every key and pad button a player can bind, by the names the Controls page shows and a script's <c>key</c> line
/// uses (<see cref="KeyNames"/>). The values are kept in replays: new ones go at the end.
/// </summary>
public enum InputKey : byte
{
    None = 0,
    Left, Right, Up, Down, Space, Enter, Escape, D,
    A, B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Backspace, Tab, Insert, Delete, Home, End, PageUp, PageDown,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    PadLeft, PadRight, PadUp, PadDown, PadA, PadB, PadX, PadY, PadStart, PadSelect, PadLB, PadRB,
}

/// <summary>What a player can bind keys to.</summary>
public enum GameAction : byte
{
    HopLeft,
    HopRight,
    Confirm,
    Back,
    Pause,
    Fullscreen,
    Counters,
}

/// <summary>The names of keys and actions, as the Controls page shows them and scripts and the settings file write them.</summary>
public static class KeyNames
{
    /// <summary>The actions in the order the Controls page lists them.</summary>
    public static readonly ImmutableArray<GameAction> Actions = [.. Enum.GetValues<GameAction>()];

    /// <summary>What the page calls an action.</summary>
    public static string Title(GameAction action) => action switch
    {
        GameAction.HopLeft => "Hop left",
        GameAction.HopRight => "Hop right",
        GameAction.Confirm => "Confirm",
        GameAction.Back => "Back",
        GameAction.Pause => "Pause",
        GameAction.Fullscreen => "Fullscreen",
        GameAction.Counters => "Counters",
        _ => action.ToString(),
    };

    /// <summary>A key's name: its own, with digits as "0" to "9".</summary>
    public static string Name(InputKey key) =>
        key is >= InputKey.Digit0 and <= InputKey.Digit9 ? ((char)('0' + (key - InputKey.Digit0))).ToString() : key.ToString();

    /// <summary>The key of a name, any case; null when no key is called so (or for "None").</summary>
    public static InputKey? Parse(string name)
    {
        if (name.Length == 1 && name[0] is >= '0' and <= '9') return (InputKey)((int)InputKey.Digit0 + name[0] - '0');
        foreach (var k in Enum.GetValues<InputKey>())
            if (k != InputKey.None && string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }

    /// <summary>A pad's button (the page keeps them in columns of their own).</summary>
    public static bool IsPad(InputKey key) => key >= InputKey.PadLeft;

    /// <summary>The action of a name as the settings file writes it ("HopLeft"), or null.</summary>
    public static GameAction? ParseAction(string name) => Enum.TryParse<GameAction>(name, ignoreCase: false, out var a) && Enum.IsDefined(a) ? a : null;
}

/// <summary>What putting a key in a slot did (the first three, and the columns, are refusals).</summary>
public enum BindingOutcome { EscapeSlot, EscapeKey, FocusKey, KeyColumn, ButtonColumn, Already, OnlyKey, OnlyButton, Bound, Moved, Swapped }

/// <summary>
/// What putting <paramref name="Key"/> in a slot of <paramref name="Action"/> did: <paramref name="Other"/> is the
/// action it came from (or whose only key it is), <paramref name="Old"/> the key that went there in its place. The
/// game says it in the player's language; <see cref="ToString"/> says it in English (for logs and checks).
/// </summary>
public readonly record struct BindingNote(BindingOutcome Outcome, InputKey Key, GameAction Action, GameAction Other, InputKey Old)
{
    public override string ToString()
    {
        var (key, title, other) = (KeyNames.Name(Key), KeyNames.Title(Action), KeyNames.Title(Other));
        return Outcome switch
        {
            BindingOutcome.EscapeSlot => "Escape always goes back and pauses",
            BindingOutcome.EscapeKey => "Escape always goes back and pauses; it cannot be moved",
            BindingOutcome.FocusKey => key + " always moves the focus; it cannot be bound",
            BindingOutcome.KeyColumn => "Press a key for this column",
            BindingOutcome.ButtonColumn => "Press a pad button for this column",
            BindingOutcome.Already => key + " already does " + title,
            BindingOutcome.OnlyKey => key + " is " + other + "'s only key: give " + other + " another first",
            BindingOutcome.OnlyButton => key + " is " + other + "'s only button: give " + other + " another first",
            BindingOutcome.Bound => key + " now does " + title,
            BindingOutcome.Moved => key + " moved from " + other + " to " + title,
            _ => key + " moved from " + other + " to " + title + "; " + other + " now has " + KeyNames.Name(Old),
        };
    }
}

/// <summary>
/// Which keys and pad buttons do which action: up to two keys and two pad buttons each (the slots, 0 and 1 keys,
/// 2 and 3 buttons), a key in one slot at most. A value: every change makes a new one.
/// </summary>
/// <remarks>
/// Escape always goes back and pauses, whatever else is bound, so a player can never lock themselves out: it stays
/// Back's first key and cannot be given to anything else. Up and Down (and the pad's) always move the focus.
/// </remarks>
public sealed class KeyBindings : IEquatable<KeyBindings>
{
    /// <summary>Slots an action has: two keys, then two pad buttons.</summary>
    public const int Slots = 4;

    private readonly ImmutableArray<InputKey> _slots;

    private KeyBindings(ImmutableArray<InputKey> slots) => _slots = slots;

    /// <summary>The bindings a new player has: the keys and buttons the game always had.</summary>
    public static KeyBindings Defaults { get; } = Of(
        (GameAction.HopLeft, [InputKey.Left, InputKey.None, InputKey.PadLeft, InputKey.PadLB]),
        (GameAction.HopRight, [InputKey.Right, InputKey.None, InputKey.PadRight, InputKey.PadRB]),
        (GameAction.Confirm, [InputKey.Enter, InputKey.Space, InputKey.PadA, InputKey.None]),
        (GameAction.Back, [InputKey.Escape, InputKey.None, InputKey.PadB, InputKey.None]),
        (GameAction.Pause, [InputKey.P, InputKey.None, InputKey.PadStart, InputKey.None]),
        (GameAction.Fullscreen, [InputKey.F11, InputKey.None, InputKey.None, InputKey.None]),
        (GameAction.Counters, [InputKey.F3, InputKey.None, InputKey.None, InputKey.None]));

    private static KeyBindings Of(params (GameAction Action, InputKey[] Keys)[] rows)
    {
        var slots = new InputKey[KeyNames.Actions.Length * Slots];
        foreach (var (action, keys) in rows) keys.CopyTo(slots, (int)action * Slots);
        return new KeyBindings([.. slots]);
    }

    /// <summary>The key or button in one slot, or <see cref="InputKey.None"/>.</summary>
    public InputKey this[GameAction action, int slot] => _slots[(int)action * Slots + slot];

    /// <summary>The keys and buttons of an action, in slot order, empty slots left out.</summary>
    public IEnumerable<InputKey> KeysOf(GameAction action)
    {
        for (var s = 0; s < Slots; s++)
            if (this[action, s] != InputKey.None) yield return this[action, s];
    }

    /// <summary>The action a key or button does, or null.</summary>
    public GameAction? ActionOf(InputKey key)
    {
        if (key == InputKey.None) return null;
        var at = _slots.IndexOf(key);
        return at < 0 ? null : (GameAction)(at / Slots);
    }

    /// <summary>Keys that are never bound: Escape always goes back, Up and Down always move the focus.</summary>
    public static bool IsFixed(InputKey key) => key is InputKey.Escape or InputKey.Up or InputKey.Down or InputKey.PadUp or InputKey.PadDown;

    /// <summary>The slot always held by Escape.</summary>
    public static bool IsFixedSlot(GameAction action, int slot) => action == GameAction.Back && slot == 0;

    /// <summary>Whether <paramref name="slot"/> takes <paramref name="key"/>'s kind (keys go in slots 0 and 1, pad buttons in 2 and 3).</summary>
    public static bool Fits(int slot, InputKey key) => KeyNames.IsPad(key) == slot >= 2;

    /// <summary>
    /// Puts <paramref name="key"/> in a slot. A key bound elsewhere changes places with the one the slot held; what
    /// would take away an action's last key, or Escape, is refused. Returns the bindings after (the same when
    /// refused) and what happened, for the page to say.
    /// </summary>
    public (KeyBindings Bindings, BindingNote Note) Assign(GameAction action, int slot, InputKey key)
    {
        BindingNote Note(BindingOutcome outcome, GameAction other = default, InputKey old = InputKey.None) => new(outcome, key, action, other, old);
        if (IsFixedSlot(action, slot)) return (this, Note(BindingOutcome.EscapeSlot));
        if (key == InputKey.Escape) return (this, Note(BindingOutcome.EscapeKey));
        if (IsFixed(key)) return (this, Note(BindingOutcome.FocusKey));
        if (!Fits(slot, key)) return (this, Note(slot >= 2 ? BindingOutcome.ButtonColumn : BindingOutcome.KeyColumn));
        if (ActionOf(key) == action) return (this, Note(BindingOutcome.Already));
        var old = this[action, slot];
        var slots = _slots.ToBuilder();
        slots[(int)action * Slots + slot] = key;
        var at = _slots.IndexOf(key);
        if (at < 0) return (new KeyBindings(slots.MoveToImmutable()), Note(BindingOutcome.Bound));

        var other = (GameAction)(at / Slots);
        slots[at] = old;
        var after = new KeyBindings(slots.MoveToImmutable());
        if (!after.HasKindLeft(other, KeyNames.IsPad(key)))
            return (this, Note(KeyNames.IsPad(key) ? BindingOutcome.OnlyButton : BindingOutcome.OnlyKey, other));
        return (after, Note(old == InputKey.None ? BindingOutcome.Moved : BindingOutcome.Swapped, other, old));
    }

    private bool HasKindLeft(GameAction action, bool pad)
    {
        for (var s = pad ? 2 : 0; s < (pad ? 4 : 2); s++)
            if (this[action, s] != InputKey.None) return true;
        return false;
    }

    /// <summary>
    /// Bindings read from a file, action by action; what cannot be kept (an unknown name, a third key, a key bound
    /// twice, Escape or a focus key elsewhere) is left out and said in <paramref name="problems"/>. An action not
    /// given keeps its defaults.
    /// </summary>
    public static KeyBindings FromNames(IReadOnlyDictionary<string, IReadOnlyList<string>> names, List<string> problems)
    {
        var slots = Defaults._slots.ToBuilder();
        var given = new HashSet<GameAction>();
        foreach (var (actionName, keys) in names)
        {
            if (KeyNames.ParseAction(actionName) is not { } action)
            {
                problems.Add($"no action called \"{actionName}\"");
                continue;
            }

            given.Add(action);
            for (var s = 0; s < Slots; s++) slots[(int)action * Slots + s] = InputKey.None;
        }

        // Given actions take their keys after the defaults of the others are known, so a key moved by the file wins.
        var placed = new HashSet<InputKey>();
        foreach (var action in KeyNames.Actions)
            if (!given.Contains(action))
                for (var s = 0; s < Slots; s++)
                    placed.Add(slots[(int)action * Slots + s]);
        foreach (var (actionName, keys) in names)
        {
            if (KeyNames.ParseAction(actionName) is not { } action) continue;
            var title = KeyNames.Title(action);
            if (action == GameAction.Back) slots[(int)action * Slots] = InputKey.Escape;
            foreach (var keyName in keys)
            {
                if (KeyNames.Parse(keyName) is not { } key)
                {
                    problems.Add($"no key called \"{keyName}\" ({title})");
                    continue;
                }

                if (key == InputKey.Escape && action == GameAction.Back) continue;
                if (IsFixed(key) || !placed.Add(key))
                {
                    problems.Add($"{KeyNames.Name(key)} cannot be {title}'s");
                    continue;
                }

                var first = KeyNames.IsPad(key) ? 2 : 0;
                var free = -1;
                for (var s = first; s < first + 2 && free < 0; s++)
                    if (slots[(int)action * Slots + s] == InputKey.None) free = s;
                if (free < 0)
                {
                    problems.Add($"{title} has two {(KeyNames.IsPad(key) ? "buttons" : "keys")} already; {KeyNames.Name(key)} is left out");
                    placed.Remove(key);
                    continue;
                }

                slots[(int)action * Slots + free] = key;
            }
        }

        // A file that leaves an action no key at all (or a key moved away from the defaults of an action it did not
        // list) would lock the player out: those actions keep their defaults where they are free.
        var result = new KeyBindings(slots.MoveToImmutable());
        foreach (var action in KeyNames.Actions)
        {
            if (result.HasKindLeft(action, pad: false) || action is GameAction.Fullscreen or GameAction.Counters) continue;
            problems.Add($"{KeyNames.Title(action)} had no key; its default is back");
            result = result.WithDefaultKeyOf(action);
        }

        return result;
    }

    private KeyBindings WithDefaultKeyOf(GameAction action)
    {
        var slots = _slots.ToBuilder();
        for (var s = 0; s < 2; s++)
        {
            var key = Defaults[action, s];
            if (key == InputKey.None || _slots.Contains(key)) continue;
            slots[(int)action * Slots + s] = key;
        }

        return new KeyBindings(slots.MoveToImmutable());
    }

    /// <summary>Each action's keys by name, as the settings file keeps them.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> ToNames()
    {
        var d = new Dictionary<string, IReadOnlyList<string>>();
        foreach (var action in KeyNames.Actions) d[action.ToString()] = KeysOf(action).Select(KeyNames.Name).ToList();
        return d;
    }

    /// <summary>Every slot as a byte, action by action (a replay's settings).</summary>
    public ReadOnlySpan<InputKey> AllSlots => _slots.AsSpan();

    /// <summary>Bindings from every slot as bytes; what no bindings can hold is a <see cref="FormatException"/>.</summary>
    public static KeyBindings FromSlots(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != KeyNames.Actions.Length * Slots) throw new FormatException($"bindings of {bytes.Length} slots");
        var slots = new InputKey[bytes.Length];
        var seen = new HashSet<InputKey>();
        for (var i = 0; i < bytes.Length; i++)
        {
            var key = (InputKey)bytes[i];
            if (!Enum.IsDefined(key)) throw new FormatException($"a key {bytes[i]}");
            if (key != InputKey.None && (!seen.Add(key) || !Fits(i % Slots, key))) throw new FormatException($"{key} bound where it cannot be");
            slots[i] = key;
        }

        if (slots[(int)GameAction.Back * Slots] != InputKey.Escape) throw new FormatException("Back without Escape");
        return new KeyBindings([.. slots]);
    }

    public bool Equals(KeyBindings? other) => other is not null && _slots.AsSpan().SequenceEqual(other._slots.AsSpan());

    public override bool Equals(object? obj) => Equals(obj as KeyBindings);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var k in _slots) h.Add(k);
        return h.ToHashCode();
    }
}
