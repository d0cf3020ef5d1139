/*
 * Checks how a transform turns local position, rotation and scale into world values and back,
 * through reparenting, turning, moving and a zero scale. Make builds small trees in an empty
 * host's runtime, and most tests compare the results with hand-worked numbers, within a tolerance
 * where trigonometry rounds. The last test instead applies random tree changes and compares
 * ActiveInHierarchy with ShownByTree, which works out the answer afresh from the parent chain.
 * That test steps the host so destruction can finish; the others read values straight after
 * setting them.
 */
using System.Numerics;
using Skyhop.Platform.Core;

namespace Skyhop.Platform.Tests;

public class TransformTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no objects carry
    /// over between them.
    /// </summary>
    private readonly Runtime _rt = Kit.EmptyHost().Runtime;

    /// <summary>
    /// Values are set once the object has its parent, so they are relative to it; for a root they
    /// equal the world values. A null scale becomes (1, 1), because Vector2.One is not a constant
    /// and cannot be a default argument.
    /// </summary>
    private Transform Make(string name, Vector2 position, float rotation = 0f, Vector2? scale = null, Transform? parent = null)
    {
        var t = _rt.CreateObject(name, parent).Transform;
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = scale ?? Vector2.One;
        return t;
    }

    [Fact]
    public void World_position_under_a_scaled_rotated_parent()
    {
        var parent = Make("Parent", new Vector2(10, 0), 90f, new Vector2(2, 2));
        var child = Make("Child", new Vector2(1, 0), parent: parent);

        // (1, 0) scaled to (2, 0), turned a quarter counter-clockwise to (0, 2), moved by (10, 0).
        Kit.AssertNear(new Vector2(10, 2), child.Position);
        Assert.Equal(90f, child.Rotation, 4);
        Assert.Equal(new Vector2(2, 2), child.LossyScale);

        // Moving the parent moves the child's cached world placement too.
        parent.LocalPosition = new Vector2(0, 5);
        Kit.AssertNear(new Vector2(0, 7), child.Position);
        // The grandchild sits at (1, 1) in the parent's space, which doubles to (2, 2), turns to
        // (-2, 2) and moves by (0, 5) to (-2, 7).
        var grandchild = Make("Grandchild", new Vector2(0, 1), parent: child);
        Kit.AssertNear(new Vector2(-2, 7), grandchild.Position);
        // Without the turn, (2, 2) plus (0, 5) gives (2, 7), so the change must reach two levels
        // down.
        parent.LocalRotation = 0f;
        Kit.AssertNear(new Vector2(2, 7), grandchild.Position);
    }

    /// <summary>
    /// The parent is at (4, 0) with scale 2 and the object starts at (8, 3). Keeping the world
    /// placement gives local ((8 - 4) / 2, 3 / 2) = (2, 1.5) and scale 1 / 2. Keeping the local
    /// values gives world (8 * 2 + 4, 3 * 2) = (20, 6) and scale 2.
    /// </summary>
    public static TheoryData<bool, Vector2, Vector2, Vector2, Vector2> ReparentCases => new()
    {
        // worldPositionStays, expected local position and scale, expected world position and scale
        { true, new Vector2(2, 1.5f), new Vector2(0.5f, 0.5f), new Vector2(8, 3), Vector2.One },
        { false, new Vector2(8, 3), Vector2.One, new Vector2(20, 6), new Vector2(2, 2) },
    };

    [Theory]
    [MemberData(nameof(ReparentCases))]
    public void Set_parent_keeps_either_the_world_placement_or_the_local_values(
        bool stays, Vector2 local, Vector2 localScale, Vector2 world, Vector2 worldScale)
    {
        var parent = Make("Parent", new Vector2(4, 0), 0f, new Vector2(2, 2));
        var obj = Make("Obj", new Vector2(8, 3));

        obj.SetParent(parent, stays);

        Assert.Same(parent, obj.Parent);
        Kit.AssertNear(local, obj.LocalPosition);
        Kit.AssertNear(localScale, obj.LocalScale);
        Kit.AssertNear(world, obj.Position);
        Kit.AssertNear(worldScale, obj.LossyScale);
    }

    [Fact]
    public void Set_parent_keeping_world_placement_under_a_rotated_parent_and_back_to_the_root()
    {
        var parent = Make("Parent", new Vector2(1, 1), 90f, new Vector2(2, 2));
        var obj = Make("Obj", new Vector2(3, 4), 45f);

        // With the second argument left out, the world placement is kept. Inside the parent this
        // means an offset of (2, 3), turned back to (3, -2) and halved to (1.5, -1), with a local
        // rotation of -45.
        obj.SetParent(parent);
        Kit.AssertNear(new Vector2(3, 4), obj.Position);
        Assert.Equal(45f, obj.Rotation, 4);
        Kit.AssertNear(Vector2.One, obj.LossyScale);

        obj.SetParent(null);
        Assert.Null(obj.Parent);
        Kit.AssertNear(new Vector2(3, 4), obj.LocalPosition);
        Assert.Equal(45f, obj.LocalRotation, 4);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        var a = Make("A", Vector2.Zero);
        var b = Make("B", Vector2.Zero, parent: a);

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // A refused move must leave the tree as it was, so b still hangs under a.
        Assert.Same(a, b.Parent);
    }

    [Theory]
    // start, pivot, degrees, expected position: counter-clockwise is positive
    [InlineData(2f, 0f, 0f, 0f, 90f, 0f, 2f)]
    [InlineData(2f, 0f, 0f, 0f, -90f, 0f, -2f)]
    [InlineData(3f, 1f, 1f, 1f, 180f, -1f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 90f, 1f, 1f)]
    public void Rotate_around_turns_the_position_about_the_pivot_and_the_object_with_it(
        float x, float y, float px, float py, float degrees, float ex, float ey)
    {
        // The starting 10 degrees show that the turn is added to the rotation, not stored over it.
        // The sum is not wrapped: 180 gives 190 and -90 gives -80. In the row where the pivot is
        // the object's own position, it turns without moving.
        var t = Make("T", new Vector2(x, y), 10f);

        t.RotateAround(new Vector2(px, py), degrees);

        Kit.AssertNear(new Vector2(ex, ey), t.Position);
        Assert.Equal(10f + degrees, t.Rotation, 3);
    }

    [Fact]
    public void Rotate_around_works_for_a_child_of_a_moved_parent()
    {
        var parent = Make("Parent", new Vector2(5, 5));
        var child = Make("Child", new Vector2(1, 0), parent: parent);

        // The pivot is a world point. The child starts at (6, 5), an offset of (1, 0) that turns
        // to (0, 1), giving world (5, 6).
        child.RotateAround(new Vector2(5, 5), 90f);

        Kit.AssertNear(new Vector2(5, 6), child.Position);
        Kit.AssertNear(new Vector2(0, 1), child.LocalPosition);
    }

    [Theory]
    // rotation, delta along own axes, expected world move
    [InlineData(0f, 1f, 2f, 1f, 2f)]
    [InlineData(90f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, -1f, 0f)]
    [InlineData(180f, 1f, 1f, -1f, -1f)]
    public void Translate_moves_along_the_objects_own_axes(float rotation, float dx, float dy, float ex, float ey)
    {
        var t = Make("T", new Vector2(10, 10), rotation, new Vector2(3, 3));

        t.Translate(new Vector2(dx, dy));

        // Scale does not stretch the move: it is in world units along the turned axes.
        Kit.AssertNear(new Vector2(10 + ex, 10 + ey), t.Position);
    }

    [Fact]
    public void Up_and_right_follow_the_world_rotation()
    {
        var parent = Make("Parent", Vector2.Zero, 45f);
        var child = Make("Child", Vector2.Zero, 45f, parent: parent);

        // The two 45 degree turns add up to 90, which takes up from (0, 1) to (-1, 0) and right
        // from (1, 0) to (0, 1).
        Kit.AssertNear(new Vector2(-1, 0), child.Up);
        Kit.AssertNear(new Vector2(0, 1), child.Right);
    }

    [Fact]
    public void Setting_world_position_of_a_child_of_a_scaled_parent()
    {
        var parent = Make("Parent", new Vector2(2, 0), 0f, new Vector2(4, 2));
        var child = Make("Child", Vector2.Zero, parent: parent);

        // The setter has to undo the parent's placement: (6, 1) - (2, 0) = (4, 1), divided per
        // axis by (4, 2) to give (1, 0.5). Unequal scales show up a mix of the axes.
        child.Position = new Vector2(6, 1);

        Kit.AssertNear(new Vector2(1, 0.5f), child.LocalPosition);
        Kit.AssertNear(new Vector2(6, 1), child.Position);
    }

    [Fact]
    public void Zero_scale_parent_does_not_make_positions_nan()
    {
        var parent = Make("Parent", new Vector2(1, 1), 0f, Vector2.Zero);
        var child = Make("Child", Vector2.Zero, parent: parent);

        // A zero scale cannot be inverted: (3, 3) - (1, 1) leaves (2, 2) to divide by 0. Both ways
        // into that division are tried, setting a world position and reparenting with the world
        // placement kept.
        child.Position = new Vector2(3, 3);
        var obj = Make("Obj", new Vector2(2, 2));
        obj.SetParent(parent);

        Assert.False(float.IsNaN(child.LocalPosition.X) || float.IsNaN(child.LocalPosition.Y));
        Assert.False(float.IsNaN(obj.LocalPosition.X) || float.IsNaN(obj.LocalScale.X));
    }

    [Fact]
    public void Whether_an_object_is_shown_follows_every_change_of_its_own_flag_and_of_those_above_it()
    {
        // Random hides, shows, moves and destroys over a small forest; after each one every object agrees with the tree.
        var host = Kit.EmptyHost();
        var rt = host.Runtime;
        // The fixed seed repeats the same choices on each run, so a failure can be reproduced.
        var random = new Random(12);
        var all = new List<GameObject>();
        // The first four are roots, and the short circuit keeps the first pass from indexing an
        // empty list. Parents come from objects already made, so no cycle can arise here.
        for (var i = 0; i < 24; i++)
            all.Add(rt.CreateObject("O" + i, i < 4 || random.Next(3) == 0 ? null : all[random.Next(all.Count)].Transform));

        for (var step = 0; step < 2000; step++)
        {
            var go = all[random.Next(all.Count)];
            switch (random.Next(6))
            {
                case 0 or 1:
                    go.SetActive(!go.ActiveSelf);
                    break;
                case 2 or 3:
                    var parent = all[random.Next(all.Count)];
                    var cycle = false;
                    // Walks up from the new parent, itself included; meeting go means the move
                    // would make a cycle, which SetParent refuses with an exception.
                    for (var t = parent.Transform; t is not null; t = t.Parent) cycle |= ReferenceEquals(t, go.Transform);
                    if (!cycle && !go.IsDestroyPending && !parent.IsDestroyPending) go.Transform.SetParent(parent.Transform, random.Next(2) == 0);
                    break;
                case 4:
                    if (!go.IsDestroyPending) go.Transform.SetParent(null);
                    break;
                default:
                    // Destroys are kept rare, about 1 step in 120, so the tree has time to grow
                    // tangled between them.
                    if (random.Next(20) != 0) break;
                    rt.Destroy(go);
                    // Destroy leaves the object pending; the step lets it finish before the list
                    // is filtered on IsDestroyed.
                    host.Step(Kit.Fps60);
                    // Destroyed objects leave the tree; fresh ones take their place, some under hidden parents.
                    all.RemoveAll(o => o.IsDestroyed);
                    while (all.Count < 24) all.Add(rt.CreateObject("N" + step, random.Next(2) == 0 ? null : all[random.Next(all.Count)].Transform));
                    break;
            }

            foreach (var o in all) Assert.Equal(ShownByTree(o), o.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Reads the ActiveSelf flags on the way to the root and keeps no state, so it can serve as the
    /// reference for ActiveInHierarchy. One hidden ancestor is enough to hide the object.
    /// </summary>
    private static bool ShownByTree(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }
}
