/*
 * Compares the runtime's finds by type with a plain scan over all objects, which serves as the
 * reference answer. One test takes a single world through a list of changes and repeats the
 * comparison after each, for two concrete behaviour types and for their base class. The changes
 * build on one another through the shared locals a, b, c, d and shelf, so their order matters.
 */
using Skyhop.Platform.Core;

namespace Skyhop.Platform.Tests;

public class FindTests
{
    /// <summary>
    /// Reusable, unlike Other, so the recycling steps run with a behaviour of each sort.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        protected internal override bool Reusable => true;
    }

    private sealed class Other : Behaviour;

    /// <summary>The find as a look through every object, as it was written first.</summary>
    private static List<T> Scan<T>(Runtime rt, bool includeInactive) where T : class
    {
        var found = new List<T>();
        // Takes at most one component per object, so B with its two Markers counts once. An object
        // only pending destruction is still listed, since IsDestroyed stays false until the frame
        // ends.
        foreach (var go in rt.Objects)
            if (!go.IsDestroyed && (includeInactive || go.ActiveInHierarchy) && go.GetComponent<T>() is { } c) found.Add(c);
        return found;
    }

    private static void AssertFindsAsAScan<T>(Runtime rt, string moment) where T : class
    {
        foreach (var includeInactive in new[] { false, true })
        {
            var expected = Scan<T>(rt, includeInactive);
            var all = new List<T>();
            rt.FindObjectsOfType(all, includeInactive);
            // The order must match as well as the contents, since the single find has to return
            // the first of the list, or null when it is empty.
            Assert.True(expected.SequenceEqual(all), $"{typeof(T).Name} list after {moment} (inactive {includeInactive})");
            Assert.True(ReferenceEquals(expected.FirstOrDefault(), rt.FindObjectOfType<T>(includeInactive)), $"first {typeof(T).Name} after {moment} (inactive {includeInactive})");
        }
    }

    [Fact]
    public void Finds_by_kind_give_what_a_look_through_every_object_gives_as_the_world_changes()
    {
        var host = Kit.EmptyHost();
        var rt = host.Runtime;
        GameObject a = null!, b = null!, c = null!, d = null!, shelf = null!;
        var moments = new (string Name, Action Change)[]
        {
            ("nothing yet", static () => { }),
            ("two made", () =>
            {
                a = rt.CreateObject("A");
                a.AddComponent<Marker>();
                c = rt.CreateObject("C");
                shelf = rt.CreateObject("Shelf");
                // Hidden before B is made under it: B is active itself but not in the hierarchy,
                // so only the finds that include inactive objects may return it.
                shelf.SetActive(false);
                b = rt.CreateObject("B", shelf.Transform);
                b.AddComponent<Marker>();
                b.AddComponent<Marker>();
            }),
            ("the first hidden", () => a.SetActive(false)),
            ("one added to an older object", () => c.AddComponent<Marker>()),
            ("the hidden one's parent shown", () => shelf.SetActive(true)),
            ("the first shown again", () => a.SetActive(true)),
            ("the first destroyed, this frame", () => rt.Destroy(a)),
            ("the frame's end", () => host.Step(Kit.Fps60)),
            ("another kind first asked for late", () => b.AddComponent<Other>()),
            ("one recycled", () =>
            {
                rt.Recycle(c);
                host.Step(Kit.Fps60);
            }),
            ("an object made of the recycled one, without the kind", () =>
            {
                // A recycled object becomes available again only after RecycleAfterFrames frames;
                // stepping one more makes D reuse C's object, which the Same check at the end
                // confirms.
                host.Steps(Runtime.RecycleAfterFrames + 1);
                d = rt.CreateObject("D");
            }),
            ("the kind added to it, made of the recycled one", () =>
            {
                d.AddComponent<Marker>();
                d.AddComponent<Other>();
            }),
            ("moved out from under its parent", () => b.Transform.SetParent(null)),
            ("a scene load", () =>
            {
                // D alone is marked to survive the load, so B and its Markers must drop out of the
                // finds.
                rt.DontDestroyOnLoad(d);
                rt.LoadScene("Test");
                host.Step(Kit.Fps60);
            }),
        };

        foreach (var (name, change) in moments)
        {
            change();
            // Asking for the types after each change, not just at the end, catches a result that
            // was right once and was not updated.
            AssertFindsAsAScan<Marker>(rt, name);
            AssertFindsAsAScan<Other>(rt, name);
            // A kind that is not one class is looked for through every object.
            AssertFindsAsAScan<Behaviour>(rt, name);
        }

        Assert.Same(c, d);
        // With A destroyed and B gone in the scene load, D's Marker is the one left to find.
        Assert.Same(d.GetComponent<Marker>(), rt.FindObjectOfType<Marker>());
    }
}
