using Skyhop.Platform.Services;

namespace Skyhop.Platform.Tests;

/// <summary>Keys put in an action's slots: swaps, refusals, and bindings read from a file that cannot all be kept.</summary>
public sealed class KeyBindingsTests
{
    public static TheoryData<GameAction, int, InputKey, string, string> Assignments => new()
    {
        // A free key goes in; the key it replaces is free from then on.
        { GameAction.HopLeft, 0, InputKey.A, "A now does Hop left", "HopLeft=A,PadLeft,PadLB HopRight=Right,PadRight,PadRB" },
        // A key bound elsewhere changes places with the slot's old key.
        { GameAction.HopLeft, 0, InputKey.Right, "Right moved from Hop right to Hop left; Hop right now has Left", "HopLeft=Right,PadLeft,PadLB HopRight=Left,PadRight,PadRB" },
        // Into an empty slot, from an action that keeps another key.
        { GameAction.Pause, 1, InputKey.Space, "Space moved from Confirm to Pause", "Confirm=Enter,PadA Pause=P,Space,PadStart" },
        { GameAction.HopRight, 3, InputKey.PadLB, "PadLB moved from Hop left to Hop right; Hop left now has PadRB", "HopLeft=Left,PadLeft,PadRB HopRight=Right,PadRight,PadLB" },
    };

    [Theory]
    [MemberData(nameof(Assignments))]
    public void A_key_goes_in_its_slot_and_a_key_bound_elsewhere_changes_places_with_the_old_one(GameAction action, int slot, InputKey key, string line, string after)
    {
        var (bindings, said) = KeyBindings.Defaults.Assign(action, slot, key);
        Assert.Equal(line, said.ToString());
        foreach (var row in after.Split(' '))
        {
            var (name, keys) = (row[..row.IndexOf('=')], row[(row.IndexOf('=') + 1)..].Split(','));
            Assert.Equal(keys, bindings.KeysOf(Enum.Parse<GameAction>(name)).Select(KeyNames.Name));
        }

        Assert.Equal(action, bindings.ActionOf(key));
    }

    public static TheoryData<GameAction, int, InputKey, string> Refusals => new()
    {
        { GameAction.Back, 0, InputKey.Backspace, "Escape always goes back and pauses" },
        { GameAction.HopLeft, 1, InputKey.Escape, "Escape always goes back and pauses; it cannot be moved" },
        { GameAction.Pause, 1, InputKey.Up, "Up always moves the focus; it cannot be bound" },
        { GameAction.Pause, 3, InputKey.PadDown, "PadDown always moves the focus; it cannot be bound" },
        { GameAction.Pause, 1, InputKey.PadA, "Press a key for this column" },
        { GameAction.Pause, 2, InputKey.Q, "Press a pad button for this column" },
        // Hop right's only key cannot leave it with none (a player could no longer hop right by keyboard).
        { GameAction.HopLeft, 1, InputKey.Right, "Right is Hop right's only key: give Hop right another first" },
        { GameAction.Fullscreen, 1, InputKey.F11, "F11 already does Fullscreen" },
        { GameAction.Confirm, 0, InputKey.Space, "Space already does Confirm" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void What_would_lock_a_player_out_or_does_not_fit_is_refused_with_a_line_and_changes_nothing(GameAction action, int slot, InputKey key, string line)
    {
        var (bindings, said) = KeyBindings.Defaults.Assign(action, slot, key);
        Assert.Equal(line, said.ToString());
        Assert.Equal(KeyBindings.Defaults, bindings);
    }

    [Fact]
    public void Escape_stays_Backs_first_key_whatever_a_file_says_and_what_cannot_be_kept_is_named()
    {
        var problems = new List<string>();
        var names = new Dictionary<string, IReadOnlyList<string>>
        {
            ["Back"] = ["Backspace"],
            ["Pause"] = ["Escape", "Nope"],
            ["HopLeft"] = ["Q", "W", "E", "Right"],
            ["Jump"] = ["J"],
        };
        var b = KeyBindings.FromNames(names, problems);
        Assert.Equal([InputKey.Escape, InputKey.Backspace], b.KeysOf(GameAction.Back));
        Assert.Equal(GameAction.Back, b.ActionOf(InputKey.Escape));
        // Pause was left no key at all: its default comes back.
        Assert.Equal([InputKey.P], b.KeysOf(GameAction.Pause));
        // Two keys at most; Right stays Hop right's, since the file did not move it.
        Assert.Equal([InputKey.Q, InputKey.W], b.KeysOf(GameAction.HopLeft));
        Assert.Equal(GameAction.HopRight, b.ActionOf(InputKey.Right));
        // Escape and "Nope" for Pause, Pause left with none, a third key, Right, and "Jump".
        Assert.Equal(6, problems.Count);
        Assert.Contains(problems, p => p.Contains("\"Nope\""));
        Assert.Contains(problems, p => p.Contains("\"Jump\""));
        Assert.Contains(problems, p => p.StartsWith("Escape"));
    }

    [Fact]
    public void Every_key_is_read_back_by_the_name_it_is_shown_by_and_bindings_survive_their_names_and_slots()
    {
        foreach (var key in Enum.GetValues<InputKey>().Where(k => k != InputKey.None))
        {
            Assert.Equal(key, KeyNames.Parse(KeyNames.Name(key)));
            Assert.Equal(key, KeyNames.Parse(KeyNames.Name(key).ToLowerInvariant()));
        }

        Assert.Equal("7", KeyNames.Name(InputKey.Digit7));
        Assert.Null(KeyNames.Parse("None"));
        var (moved, _) = KeyBindings.Defaults.Assign(GameAction.HopLeft, 1, InputKey.Digit1);
        var problems = new List<string>();
        Assert.Equal(moved, KeyBindings.FromNames(moved.ToNames(), problems));
        Assert.Empty(problems);
        var bytes = moved.AllSlots.ToArray().Select(k => (byte)k).ToArray();
        Assert.Equal(moved, KeyBindings.FromSlots(bytes));
        bytes[(int)GameAction.Back * KeyBindings.Slots] = (byte)InputKey.Q;
        Assert.Throws<FormatException>(() => KeyBindings.FromSlots(bytes));
    }
}
