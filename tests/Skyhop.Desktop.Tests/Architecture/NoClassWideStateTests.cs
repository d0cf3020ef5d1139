using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skyhop.Game;
using Skyhop.Platform.Core;

namespace Skyhop.Desktop.Tests.Architecture;

/// <summary>State belongs to a world: nothing in the game's assemblies may keep it in a static field.</summary>
public class NoClassWideStateTests
{
    private static readonly Assembly[] GameAssemblies = [typeof(Runtime).Assembly, typeof(SkyhopGame).Assembly, typeof(Program).Assembly];

    /// <summary>
    /// The sound library's stream callback carries no state of its own, and a process has one sound device: the open
    /// output is the one thing the native side can reach it through.
    /// </summary>
    private static readonly string[] NativeCallbackTargets = ["Skyhop.Desktop.Audio.AudioOutput._current"];

    /// <summary>A static that can change: assignable, or a read-only reference to a collection that can grow.</summary>
    private static bool CanChange(FieldInfo f) =>
        !f.IsInitOnly || (!f.FieldType.IsArray && !IsFrozen(f.FieldType) && typeof(ICollection).IsAssignableFrom(f.FieldType)) || IsMutableGeneric(f.FieldType);

    private static bool IsFrozen(Type t) => t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable";

    private static bool IsMutableGeneric(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() is var d
        && (d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>) || d == typeof(Stack<>));

    [Fact]
    public void No_type_of_the_engine_the_game_or_the_desktop_keeps_state_in_a_static_field()
    {
        var found = new List<string>();
        foreach (var assembly in GameAssemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                // The compiler's own caches (lambdas, method groups) hold nothing of the game.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsLiteral && CanChange(f) && !NativeCallbackTargets.Contains($"{type.FullName}.{f.Name}")) found.Add($"{type.FullName}.{f.Name} ({f.FieldType.Name})");
            }
        }

        Assert.True(found.Count == 0, "static state:\n  " + string.Join("\n  ", found));
    }
}
