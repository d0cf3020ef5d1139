using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skyhop.Game;
using Skyhop.Platform.Core;

namespace Skyhop.Desktop.Tests.Architecture;

/// <summary>
/// State belongs to a world: nothing in the game's assemblies may keep it in a static field. A read-only static
/// passes only when what it holds cannot be written either: judged by the value itself, all the way down, so an
/// array behind a read-only list or an object with a field that can be set is caught wherever it sits.
/// </summary>
public class NoClassWideStateTests
{
    private static readonly Assembly[] GameAssemblies = [typeof(Runtime).Assembly, typeof(SkyhopGame).Assembly, typeof(Program).Assembly];

    /// <summary>
    /// The sound library's stream callback carries no state of its own, and a process has one sound device: the open
    /// output is the one thing the native side can reach it through.
    /// </summary>
    private static readonly string[] NativeCallbackTargets = ["Skyhop.Desktop.Audio.AudioOutput._current"];

    private static readonly Type[] Unchangeable =
        [typeof(string), typeof(decimal), typeof(DateTime), typeof(DateTimeOffset), typeof(TimeSpan), typeof(Guid), typeof(Type)];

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
                // A JSON context's statics are the serialiser's own caches, written by its generator.
                if (type.IsSubclassOf(typeof(System.Text.Json.Serialization.JsonSerializerContext))) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || NativeCallbackTargets.Contains($"{type.FullName}.{f.Name}")) continue;
                    if (WhyChangeable(f) is { } why) found.Add($"{type.FullName}.{f.Name} ({f.FieldType.Name}): {why}");
                }
            }
        }

        Assert.True(found.Count == 0, "static state:\n  " + string.Join("\n  ", found));
    }

    [Fact]
    public void The_check_catches_what_can_be_written_behind_a_read_only_field_and_passes_what_cannot()
    {
        Assert.Equal("assignable", WhyChangeable(Field(nameof(Samples.Assignable))));
        Assert.NotNull(WhyChangeable(Field(nameof(Samples.Numbers))));
        Assert.NotNull(WhyChangeable(Field(nameof(Samples.NumbersAsList))));
        Assert.NotNull(WhyChangeable(Field(nameof(Samples.Growing))));
        Assert.NotNull(WhyChangeable(Field(nameof(Samples.Counter))));
        Assert.NotNull(WhyChangeable(Field(nameof(Samples.RowsWithAnArray))));
        Assert.NotNull(WhyChangeable(Field(nameof(Samples.Capturing))));

        Assert.Null(WhyChangeable(Field(nameof(Samples.Rows))));
        Assert.Null(WhyChangeable(Field(nameof(Samples.Written))));
        Assert.Null(WhyChangeable(Field(nameof(Samples.Nothing))));
        Assert.Null(WhyChangeable(Field(nameof(Samples.Pure))));
    }

    private static FieldInfo Field(string name) => typeof(Samples).GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Why the static <paramref name="f"/> can change, or null when neither it nor what it holds can.</summary>
    private static string? WhyChangeable(FieldInfo f)
    {
        if (!f.IsInitOnly) return "assignable";
        // A generic class's statics cannot be read without its arguments: only a plain value passes there.
        if (f.DeclaringType!.ContainsGenericParameters) return IsPlainValue(f.FieldType) ? null : "in a generic class, not provably fixed";
        return WhyChangeable(f.GetValue(null), new HashSet<object>(ReferenceEqualityComparer.Instance));
    }

    private static bool IsPlainValue(Type t) => t.IsPrimitive || t.IsEnum || Unchangeable.Contains(t);

    private static string? WhyChangeable(object? value, HashSet<object> seen)
    {
        if (value is null) return null;
        var t = value.GetType();
        if (IsPlainValue(t) || value is Type) return null;
        if (!t.IsValueType && !seen.Add(value)) return null;
        switch (value)
        {
            // Any holder of an array can write into it; one of nothing has nothing to write.
            case Array array:
                return array.Length == 0 ? null : $"an array ({t.Name})";
            case Delegate d:
                foreach (var call in d.GetInvocationList())
                    if (WhyChangeable(call.Target, seen) is { } inTarget) return $"a delegate whose target can change: {inTarget}";
                return null;
            case IEnumerable items when IsUnwritableCollection(t):
                foreach (var item in items)
                    if (WhyChangeable(item, seen) is { } inItem) return $"an element of {t.Name}: {inItem}";
                return null;
        }

        for (var type = t; type is not null && type != typeof(object) && type != typeof(ValueType); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A struct held in a read-only place is a copy nobody can write in place; a class's field must be read-only.
                if (!t.IsValueType && !field.IsInitOnly) return $"{type.Name}.{field.Name} can be set";
                if (WhyChangeable(field.GetValue(value), seen) is { } inside) return $"{type.Name}.{field.Name}: {inside}";
            }
        }

        return null;
    }

    /// <summary>Collections that offer no way to write: the immutable and frozen ones, and the compiler's read-only
    /// wrapper of a collection expression (its array is its own).</summary>
    private static bool IsUnwritableCollection(Type t) =>
        t.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen"
        || (t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && t.Name.StartsWith("<>z__ReadOnly", StringComparison.Ordinal));

    private sealed record Row(int Code, string Name, IReadOnlyList<int> Values);

    // Statics of each shape the check must judge; tests read them through reflection only.
#pragma warning disable IDE0044, IDE0051, CA1802, CS0414, CS0649
    private sealed class Tally
    {
        public int Count;
    }

    private static class Samples
    {
        internal static int Assignable = 1;
        internal static readonly int[] Numbers = [1, 2];
        internal static readonly IReadOnlyList<int> NumbersAsList = new[] { 1, 2 };
        internal static readonly List<int> Growing = [];
        internal static readonly Tally Counter = new();
        internal static readonly Row RowsWithAnArray = new(1, "a", new[] { 1 });
        internal static readonly Func<int> Capturing = MakeCapturing();
        internal static readonly System.Collections.Immutable.ImmutableArray<Row> Rows = [new(1, "a", [1, 2])];
        internal static readonly IReadOnlyList<string> Written = ["a", "b"];
        internal static readonly int[] Nothing = [];
        internal static readonly Func<int, int> Pure = x => x + 1;

        private static Func<int> MakeCapturing()
        {
            var n = 0;
            return () => ++n;
        }
    }
#pragma warning restore IDE0044, IDE0051, CA1802, CS0414, CS0649
}
