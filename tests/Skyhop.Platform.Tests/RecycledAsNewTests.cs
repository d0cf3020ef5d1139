using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Skyhop.Platform.Animation;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Platform.Tests;

/// <summary>
/// An object or component made again from a removed one must be what a new one is: nothing of its first life (flags,
/// place, parent, children, components, sequences, fields) may show through.
/// </summary>
public class RecycledAsNewTests
{
    /// <summary>A reusable behaviour that keeps a journal of its lifecycle and runs a sequence of its own.</summary>
    private sealed class Ticker : Behaviour
    {
        public List<string> Journal { get; } = [];

        public string Mark { get; set; } = "";

        protected internal override bool Reusable => true;

        protected internal override void ResetForReuse() => Mark = "";

        protected internal override void Awake() => Journal.Add("awake " + Mark);

        protected internal override void Start() => Journal.Add("start " + Mark);

        public void Tick() => StartCoroutine(Ticks());

        private IEnumerator Ticks()
        {
            var label = Mark;
            while (true)
            {
                Journal.Add("tick " + label);
                yield return null;
            }
        }
    }

    private static GameHost World(bool recycling = true)
    {
        var host = new GameHost(new RuntimeServices());
        host.Register("Main", _ => { });
        host.Start("Main");
        host.Runtime.Recycling = recycling;
        return host;
    }

    /// <summary>Recycles <paramref name="root"/> and steps until what it left may be made again.</summary>
    private static void RecycleAndWait(GameHost host, GameObject root)
    {
        host.Runtime.Recycle(root);
        host.Steps(1);
        Assert.True(root.IsDestroyed);
        host.Steps(Runtime.RecycleAfterFrames);
    }

    /// <summary>What any part of the world can read of an object.</summary>
    private static string Seen(GameObject go) => string.Join(", ",
        $"name {go.Name}", $"tag {go.Tag}", $"layer {go.Layer}", $"destroyed {go.IsDestroyed}", $"pending {go.IsDestroyPending}",
        $"kept {go.KeepAcrossScenes}", $"active {go.ActiveSelf}/{go.ActiveInHierarchy}", $"components {go.ComponentCount}",
        $"parent {go.Transform.Parent?.GameObject.Name ?? "none"}", $"children {go.Transform.ChildCount}",
        $"at {go.Transform.LocalPosition} {go.Transform.Position}", $"scale {go.Transform.LocalScale}", $"turn {go.Transform.LocalRotation}",
        $"sprite {go.GetComponent<SpriteRenderer>() is not null}");

    [Fact]
    public void A_recycled_object_is_made_again_as_a_new_one_flags_place_parent_children_and_components_reset()
    {
        var host = World();
        var rt = host.Runtime;
        var holder = rt.CreateObject("Holder");
        holder.Transform.Position = new Vector2(5, 6);
        holder.Transform.LocalScale = new Vector2(2, 2);
        holder.Transform.LocalRotation = 30f;
        var old = rt.CreateObject("Old", holder.Transform);
        old.Tag = "Pickup";
        old.Layer = 7;
        old.Transform.LocalPosition = new Vector2(1, 2);
        old.Transform.LocalScale = new Vector2(3, 4);
        old.Transform.LocalRotation = 45f;
        old.AddComponent<SpriteRenderer>();
        rt.CreateObject("Child", old.Transform);
        rt.DontDestroyOnLoad(holder);
        holder.SetActive(false);
        host.Steps(1);

        // The tree, holder and all, leaves; its objects come back in the order they were removed.
        RecycleAndWait(host, holder);
        var made = new[] { rt.CreateObject("New"), rt.CreateObject("New"), rt.CreateObject("New") };
        Assert.Contains(old, made);
        var fresh = World(recycling: false).Runtime.CreateObject("New");
        foreach (var go in made) Assert.Equal(Seen(fresh), Seen(go));

        // And it takes its place in the world as a new one: found, updated, drawn in creation order.
        Assert.Equal(made, rt.Objects.Where(o => o.Name == "New"));
        Assert.Equal(made.Length, rt.Objects.Count(o => !o.IsDestroyed && o.Name == "New"));
    }

    [Fact]
    public void A_recycled_object_given_children_again_has_only_its_new_children()
    {
        var host = World();
        var rt = host.Runtime;
        var old = rt.CreateObject("Old");
        for (var i = 0; i < 6; i++) rt.CreateObject("OldChild" + i, old.Transform);
        RecycleAndWait(host, old);

        // The old parent comes back first; the list it held goes to whoever needs one next, and is theirs alone.
        var first = rt.CreateObject("First");
        Assert.Same(old, first);
        var parent = rt.CreateObject("Parent");
        var child = rt.CreateObject("Child", parent.Transform);
        Assert.Equal(0, first.Transform.ChildCount);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
        Assert.Null(parent.Transform.Find("OldChild0"));
        Assert.Same(parent.Transform, child.Transform.Parent);
    }

    [Fact]
    public void A_recycled_behaviour_wakes_and_starts_again_and_none_of_its_old_sequences_resume()
    {
        var host = World();
        var rt = host.Runtime;
        var old = rt.CreateObject("Old");
        var ticker = old.AddComponent<Ticker>();
        ticker.Mark = "first";
        host.Steps(1);
        ticker.Tick();
        host.Steps(2);
        ticker.Enabled = false;
        RecycleAndWait(host, old);
        ticker.Journal.Clear();

        var made = rt.CreateObject("New");
        var again = made.AddComponent<Ticker>();
        Assert.Same(ticker, again);
        Assert.True(again.Enabled);
        Assert.Equal("", again.Mark);
        again.Mark = "second";
        host.Steps(3);

        Assert.Equal(["awake ", "start second"], again.Journal);
        again.Tick();
        host.Steps(2);
        Assert.Equal(["awake ", "start second", "tick second", "tick second", "tick second"], again.Journal);
    }

    /// <summary>Every field of a component, rendered; references by kind, lists and arrays by what they hold.</summary>
    private static string Fields(Component c)
    {
        var sb = new StringBuilder();
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                sb.Append(t.Name).Append('.').Append(f.Name).Append('=').Append(Render(f.GetValue(c))).Append('\n');
        return sb.ToString();
    }

    private static string Render(object? v) => v switch
    {
        null => "null",
        string s => '"' + s + '"',
        IFormattable x when v.GetType().IsValueType => x.ToString(null, CultureInfo.InvariantCulture),
        Delegate => "delegate",
        // Slots of structs are room a count of the live ones covers (a burst's particles): not state either.
        Array a when a.GetType().GetElementType() is { IsValueType: true, IsPrimitive: false } => "[room]",
        // What a list or array holds, not its room: a spare is given room ahead of need, and room is not state.
        IEnumerable e => "[" + string.Join(",", e.Cast<object?>().Select(Render).Where(r => r is not ("null" or "0" or "False"))) + "]",
        _ when v.GetType().IsValueType => v.ToString() ?? "",
        _ => v.GetType().Name,
    };

    /// <summary>Changes every settable property it can from its new value, and uses the kinds that keep more.</summary>
    private static void Dirty(Component c, GameHost host)
    {
        foreach (var p in c.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!p.CanWrite || !p.CanRead || p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            var now = p.GetValue(c);
            object? next = now switch
            {
                bool b => !b,
                int i => i + 3,
                float f => f + 1.25f,
                Vector2 v => v + new Vector2(1, 2),
                Color => new Color(0.1f, 0.2f, 0.3f, 0.4f),
                string => "dirty",
                Enum e => Enum.GetValues(e.GetType()).Cast<object>().FirstOrDefault(o => !o.Equals(e)) ?? e,
                _ when p.PropertyType == typeof(Sprite) => new Sprite("dirty", new Texture("dirty", 1, 1, new byte[4]), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f),
                _ => now,
            };
            p.SetValue(c, next);
        }

        switch (c)
        {
            case Animator a:
                a.AddState(new AnimationClip("Spin", 1f, loop: true));
                a.Play("Spin");
                break;
            case ParticleBurst b:
                b.Emit();
                break;
        }

        // A few frames of use, moving, so the kinds that follow their object keep something of it.
        for (var i = 0; i < 4; i++)
        {
            c.Transform.Position += new Vector2(0.5f, 0.5f);
            host.Steps(1);
        }
    }

    public static TheoryData<Type> ReusableKinds()
    {
        var data = new TheoryData<Type>();
        var reusable = typeof(Component).GetProperty("Reusable", BindingFlags.Instance | BindingFlags.NonPublic)!;
        foreach (var t in typeof(Component).Assembly.GetTypes()
                     .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null && t != typeof(Transform))
                     .OrderBy(t => t.Name, StringComparer.Ordinal))
            if ((bool)reusable.GetValue(Activator.CreateInstance(t))!) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(ReusableKinds))]
    public void A_reused_component_has_every_field_a_new_one_has(Type kind)
    {
        var add = typeof(GameObject).GetMethod(nameof(GameObject.AddComponent))!.MakeGenericMethod(kind);
        var host = World();
        var old = host.Runtime.CreateObject("Old");
        var used = (Component)add.Invoke(old, null)!;
        host.Steps(1);
        Dirty(used, host);
        var dirty = Fields(used);

        RecycleAndWait(host, old);
        var made = host.Runtime.CreateObject("New");
        var again = (Component)add.Invoke(made, null)!;
        Assert.Same(used, again);

        // A new one on an object of the same creation index (some kinds seed their randomness with it).
        var other = World(recycling: false).Runtime;
        var blank = other.CreateObject("New");
        while (blank.CreationIndex < made.CreationIndex) blank = other.CreateObject("New");
        Assert.Equal(made.CreationIndex, blank.CreationIndex);
        var newFields = Fields((Component)add.Invoke(blank, null)!);
        Assert.NotEqual(newFields, dirty);
        Assert.Equal(newFields, Fields(again));
    }
}
