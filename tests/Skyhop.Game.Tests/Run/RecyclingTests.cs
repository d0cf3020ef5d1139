using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using Skyhop.Game.Diagnostics;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Mathematics;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.Run;

/// <summary>Packs and pickups made again from removed ones play exactly as new ones would.</summary>
public class RecyclingTests
{
    /// <summary>Every few hops, the dump and the whole world in creation order: names, shown, placement, components.</summary>
    private static (List<string> States, long Reused, int Crumbled) Play(bool recycling, ulong seed, int character)
    {
        var store = GameHarness.ReturningPlayer();
        for (var i = 1; i < 16; i++) store.SetInt(StoredKeys.OpenedPlayer(i), 1);
        var g = new GameHarness(seed: seed, store: store, character: character);
        g.Rt.Recycling = recycling;
        var states = new List<string>();
        var crumbled = 0;
        g.Seconds(1.6f);
        for (var i = 0; i < 160 && !TheGame.GlobalData.IsPause; i++)
        {
            g.Manager.health = 100f;
            BreakCrumblingNeighbours(g.Player);
            g.Hop(RunPlay.ControlFor(RunPlay.SaferWorldSide(g.Player)));
            g.Frames(i % 3 == 0 ? 30 : 4);
            if (g.Rt.Find("CrumbleEffect") is not null) crumbled++;
            if (i % 8 == 0) states.Add(World(g.Rt));
        }

        g.Manager.health = 0f;
        g.Seconds(2f);
        states.Add(World(g.Rt));
        return (states, g.Rt.ObjectsReused, crumbled);
    }

    /// <summary>A crumbling neighbour beside a plain one gives way as if stood on (the safe hop takes the plain one), so pieces are made too.</summary>
    private static void BreakCrumblingNeighbours(PlayerController pc)
    {
        static bool Crumbling(PlatformManager? p) => p is { TypePlatform: PlatformManager.Crumbling, IsUsed: false };
        static bool Plain(PlatformManager? p) => p is { TypePlatform: PlatformManager.Plain };
        if (Crumbling(pc.Left) && Plain(pc.Right)) pc.Left!.IsUsed = true;
        else if (Crumbling(pc.Right) && Plain(pc.Left)) pc.Right!.IsUsed = true;
    }

    private static string World(Runtime rt)
    {
        var b = new StringBuilder(StateDump.Capture(rt).ToJsonString()).Append('\n');
        foreach (var go in rt.Objects)
        {
            b.Append(go.Name).Append(' ').Append(go.ActiveInHierarchy).Append(' ').Append(go.Tag).Append(' ').Append(go.Layer)
                .Append(' ').Append(go.Transform.Position).Append(' ').Append(go.Transform.LossyScale).Append(' ').Append(go.Transform.Rotation)
                .Append(' ').Append(go.Transform.Parent?.GameObject.Name);
            for (var i = 0; i < go.ComponentCount; i++) b.Append(' ').Append(go.GetComponentAt(i).GetType().Name);
            b.Append('\n');
        }

        // The drawing order: sprites in list order with their looks.
        for (var i = 0; i < rt.SpriteRenderers.Count; i++)
        {
            var sr = rt.SpriteRenderers[i];
            b.Append(sr.GameObject.Name).Append(' ').Append(sr.Sprite?.Name).Append(' ').Append(sr.SortingOrder).Append(' ').Append(sr.Color).Append(' ').Append(sr.Enabled).Append('\n');
        }

        return b.ToString();
    }

    [Theory]
    [InlineData(5UL, 6)]
    [InlineData(8UL, 13)]
    [InlineData(2UL, 14)]
    public void A_long_seeded_run_plays_the_same_whether_or_not_packs_and_pickups_are_made_again(ulong seed, int character)
    {
        var (recycled, reused, crumbled) = Play(recycling: true, seed, character);
        var (fresh, none, _) = Play(recycling: false, seed, character);
        Assert.Equal(0, none);
        Assert.True(reused > 500, $"objects made again: {reused}");
        // Broken platforms' pieces are among what is made again.
        Assert.True(crumbled > 0, "no platform crumbled");
        Assert.Equal(fresh.Count, recycled.Count);
        for (var i = 0; i < fresh.Count; i++) Assert.Equal(fresh[i], recycled[i]);
    }

    public static TheoryData<Type> ReusableKinds()
    {
        var data = new TheoryData<Type>();
        foreach (var t in Kinds()) data.Add(t);
        return data;
    }

    private static List<Type> Kinds()
    {
        var kinds = new List<Type>();
        var reusable = typeof(Component).GetProperty("Reusable", BindingFlags.Instance | BindingFlags.NonPublic)!;
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(PlatformManager).Assembly })
        {
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !t.IsSubclassOf(typeof(Component)) || t == typeof(Transform) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                if ((bool)reusable.GetValue(Activator.CreateInstance(t))!) kinds.Add(t);
            }
        }

        return kinds;
    }

    [Fact]
    public void The_platform_its_pickups_the_obstacle_the_trail_and_the_flying_pictures_are_reusable_kinds()
    {
        var kinds = Kinds();
        foreach (var t in new[]
                 {
                     typeof(PlatformManager), typeof(ObstracleManager), typeof(Skyhop.Platform.Rendering.SpriteRenderer), typeof(Skyhop.Platform.Physics.BoxCollider2D), typeof(Skyhop.Game.Run.UprightOnScreen),
                     typeof(Skyhop.Platform.Rendering.TrailRenderer), typeof(Skyhop.Platform.UI.Image), typeof(Skyhop.Platform.UI.RectTransform),
                 })
            Assert.Contains(t, kinds);
    }

    /// <summary>
    /// A component used, with every field of its own changed, then recycled with its object, comes back from
    /// <c>AddComponent</c> (the same instance) with every field as a new one has it, on an object as new as any;
    /// so do a spare object and component kept ahead of need.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReusableKinds))]
    public void A_recycled_object_and_component_are_indistinguishable_from_new_ones(Type kind) =>
        typeof(RecyclingTests).GetMethod(nameof(Compare), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(kind).Invoke(null, null);

    private static void Compare<T>() where T : Component, new()
    {
        var g = new GameHarness(seed: 4);
        var rt = g.Rt;
        g.Frames(1);
        // The spares the run kept ahead at its start are handed out first.
        Drain<T>(rt);
        var used = rt.CreateObject("used");
        var child = rt.CreateObject("child", used.Transform);
        var old = used.AddComponent<T>();
        g.Frames(2);
        used.Tag = "Platform";
        used.Layer = 3;
        used.Transform.Position = new Vector2(4, 5);
        used.Transform.LocalScale = new Vector2(2, 3);
        used.Transform.Rotation = 30f;
        used.SetActive(false);
        Scramble(old);
        rt.Recycle(used);
        g.Frames(Runtime.RecycleAfterFrames + 2);

        var lastBefore = rt.Objects[^1].CreationIndex;
        var before = rt.ObjectsReused;
        var again = rt.CreateObject("again");
        var reborn = again.AddComponent<T>();
        Assert.True(rt.ObjectsReused > before, "an object was made again");
        Assert.Same(old, reborn);
        // Made after the spares are taken, so it is new.
        var freshObject = NewObject(rt, "again");
        var freshComponent = freshObject.AddComponent<T>();
        Assert.NotSame(old, freshComponent);
        Assert.Equal(Describe(freshObject), Describe(again));
        Assert.Equal(Fields(freshComponent), Fields(reborn));
        AssertSeeded(again, reborn);
        Assert.True(again.CreationIndex > lastBefore, "a new creation index");

        // Kept ahead: never in the world before it is handed out.
        rt.KeepSpareObjects(1);
        rt.KeepSpares<T>(1);
        var reusedBefore = (rt.ObjectsReused, rt.ComponentsReused);
        var ahead = rt.CreateObject("again");
        var spare = ahead.AddComponent<T>();
        Assert.Equal((reusedBefore.ObjectsReused + 1, reusedBefore.ComponentsReused + 1), (rt.ObjectsReused, rt.ComponentsReused));
        Assert.Equal(Describe(freshObject), Describe(ahead));
        Assert.Equal(Fields(freshComponent), Fields(spare));
        AssertSeeded(ahead, spare);
        Assert.True(ahead.CreationIndex > freshObject.CreationIndex, "a new creation index");
    }

    private static void AssertSeeded(GameObject go, Component c)
    {
        if (c is not Skyhop.Platform.Rendering.ParticleBurst) return;
        // Its scatter is seeded by its object's creation index, as a new one's is.
        var seed = typeof(Skyhop.Platform.Rendering.ParticleBurst).GetField("_seed", BindingFlags.Instance | BindingFlags.NonPublic)!;
        Assert.Equal(0x9E3779B9u ^ ((uint)go.CreationIndex * 2654435761u), (uint)seed.GetValue(c)!);
    }

    /// <summary>Takes every spare object and component of kind <typeparamref name="T"/> that is ready.</summary>
    private static void Drain<T>(Runtime rt) where T : Component, new()
    {
        var holder = NewObject(rt, "drained");
        while (true)
        {
            var before = rt.ComponentsReused;
            holder.AddComponent<T>();
            if (rt.ComponentsReused == before) break;
        }

        rt.Destroy(holder);
    }

    /// <summary>A new object even while spares wait: made until one is not reborn.</summary>
    private static GameObject NewObject(Runtime rt, string name)
    {
        while (true)
        {
            var before = rt.ObjectsReused;
            var go = rt.CreateObject(name);
            if (rt.ObjectsReused == before) return go;
        }
    }

    private static string Describe(GameObject go) =>
        $"{go.Name} {go.Tag} {go.Layer} {go.ActiveSelf} {go.IsDestroyed} {go.IsDestroyPending} {go.KeepAcrossScenes} {go.ComponentCount} {go.Transform.Parent} " +
        $"{go.Transform.ChildCount} {go.Transform.LocalPosition} {go.Transform.LocalScale} {go.Transform.LocalRotation} {go.Transform.LocalToWorld}";

    private static IEnumerable<FieldInfo> OwnFields(Type t)
    {
        for (; t != typeof(Component); t = t.BaseType!)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>Every field changed from what it holds: numbers moved, flags turned, references dropped.</summary>
    private static void Scramble(object c)
    {
        foreach (var f in OwnFields(c.GetType()))
        {
            if (f.IsInitOnly && !f.FieldType.IsValueType) continue;
            var v = f.GetValue(c);
            object? changed = v switch
            {
                bool b => !b,
                int i => i + 7,
                uint u => u + 5,
                long l => l + 9,
                float x => x + 3.5f,
                double d => d + 2.5,
                Vector2 p => p + new Vector2(1, 2),
                Color => new Color(0.1f, 0.2f, 0.3f, 0.4f),
                _ when f.FieldType.IsEnum => Enum.ToObject(f.FieldType, Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) + 1),
                _ when !f.FieldType.IsValueType => null,
                _ => v,
            };
            f.SetValue(c, changed);
        }
    }

    private static string Fields(object c)
    {
        var b = new StringBuilder();
        foreach (var f in OwnFields(c.GetType()))
        {
            // Seeded by the object's creation index, which no two objects share: checked on its own.
            if (c is Skyhop.Platform.Rendering.ParticleBurst && f.Name == "_seed") continue;
            var v = f.GetValue(c);
            // An empty list and none are the same to every reader.
            var shown = v switch
            {
                null => "none",
                // An array's length is room, not state: what is in use is counted beside it.
                Array => "array",
                ICollection { Count: 0 } => "none",
                ICollection items => "items " + items.Count,
                string s => s,
                _ when f.FieldType.IsValueType => v.ToString(),
                _ => v.GetType().Name,
            };
            b.Append(f.DeclaringType!.Name).Append('.').Append(f.Name).Append(" = ").Append(shown).Append('\n');
        }

        return b.ToString();
    }
}
