/*
 * Checks the circle query of the physics world against box colliders, and the layer table that its
 * masks are built from. The constructor defines two layers on an empty host, and the tests shift
 * those layer numbers into bit masks. xUnit creates a new instance of the class for each test
 * case, so boxes and layers do not carry over between them. Expected hits are worked out by hand
 * from box edges, corners and transforms.
 */
using System.Numerics;
using Skyhop.Platform.Core;
using Skyhop.Platform.Physics;

namespace Skyhop.Platform.Tests;

public class OverlapTests
{
    private readonly GameHost _host = Kit.EmptyHost();
    private readonly int _platforms;
    private readonly int _food;

    public OverlapTests()
    {
        _platforms = _host.Runtime.Layers.Define("Platform");
        _food = _host.Runtime.Layers.Define("Food");
    }

    private Runtime Rt => _host.Runtime;

    private BoxCollider2D Box(string name, Vector2 at, Vector2 size, int layer)
    {
        var go = Rt.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = at;
        // The collider is attached before its size is set, so a query has to work with the size as
        // it stands afterwards.
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    [Theory]
    // circle centre x, y, radius, hit: the box is 2 x 1 at the origin
    [InlineData(0f, 0f, 0.1f, true)]
    [InlineData(1.5f, 0f, 0.5f, true)] // touches the right side
    [InlineData(1.5001f, 0f, 0.5f, false)] // a hair away
    [InlineData(0f, 1f, 0.5f, true)] // touches the top
    [InlineData(0f, 1.001f, 0.5f, false)]
    [InlineData(1.3f, 0.9f, 0.5f, true)] // corner: distance exactly 0.5
    [InlineData(1.31f, 0.91f, 0.5f, false)] // inside the bounding square, outside the rounded corner
    public void Circle_against_a_box_touching_counts_a_hair_away_does_not(float x, float y, float radius, bool hit)
    {
        // The box spans -1 to 1 and -0.5 to 0.5. From its corner (1, 0.5) to (1.3, 0.9) is 0.3
        // across and 0.4 up, a distance of 0.5, which touches. To (1.31, 0.91) it is about 0.514,
        // which misses.
        var box = Box("Platform", Vector2.Zero, new Vector2(2, 1), _platforms);

        var found = Rt.Physics.OverlapCircle(new Vector2(x, y), radius, 1 << _platforms);

        Assert.Equal(hit ? box : null, found);
    }

    [Fact]
    public void Skips_switched_off_shapes_layers_outside_the_mask_hidden_and_destroyed_objects()
    {
        var off = Box("Off", Vector2.Zero, Vector2.One, _platforms);
        off.Enabled = false;
        Box("Food", Vector2.Zero, Vector2.One, _food);
        var hidden = Box("Hidden", Vector2.Zero, Vector2.One, _platforms);
        hidden.GameObject.SetActive(false);
        var parentHidden = Rt.CreateObject("HiddenParent");
        parentHidden.SetActive(false);
        var underHidden = Box("UnderHidden", Vector2.Zero, Vector2.One, _platforms);
        // This object stays switched on itself and is hidden only through its parent, so the query
        // must look further than the object's own flag.
        underHidden.Transform.SetParent(parentHidden.Transform);
        var gone = Box("Gone", Vector2.Zero, Vector2.One, _platforms);
        Rt.Destroy(gone.GameObject);
        _host.Step(Kit.Fps60);

        Assert.Null(Rt.Physics.OverlapCircle(Vector2.Zero, 1f, 1 << _platforms));

        // The same query now finds a box, which shows that the null above came from skipping and
        // not from a query that finds nothing.
        var live = Box("Live", Vector2.Zero, Vector2.One, _platforms);
        Assert.Same(live, Rt.Physics.OverlapCircle(Vector2.Zero, 1f, 1 << _platforms));
        Assert.Equal("Food", Rt.Physics.OverlapCircle(Vector2.Zero, 1f, Rt.Layers.GetMask("Food"))!.Name);
        // An empty mask selects no layer, so even the live box under the circle is not found.
        Assert.Null(Rt.Physics.OverlapCircle(Vector2.Zero, 1f, 0));
    }

    [Fact]
    public void Box_follows_the_objects_scale_offset_and_parent()
    {
        var parent = Rt.CreateObject("Row");
        parent.Transform.Position = new Vector2(10, 0);
        parent.Transform.LocalScale = new Vector2(2, 2);
        var box = Box("Platform", Vector2.Zero, Vector2.One, _platforms);
        // Passing false keeps the local position of zero, so the box moves to the parent's place
        // and takes its scale.
        box.Transform.SetParent(parent.Transform, false);
        box.Offset = new Vector2(1, 0);

        // Centre at 10 + 2 * 1 = 12, half width 1: spans 11..13.
        Assert.Same(box, Rt.Physics.OverlapCircle(new Vector2(13.5f, 0), 0.5f, 1 << _platforms));
        // The circle's right edge is at 10.9, short of 11; the one above reaches left to exactly
        // 13 and touches.
        Assert.Null(Rt.Physics.OverlapCircle(new Vector2(10.4f, 0), 0.5f, 1 << _platforms));
    }

    [Fact]
    public void First_in_creation_order_wins_when_several_overlap()
    {
        var first = Box("First", Vector2.Zero, Vector2.One, _platforms);
        Box("Second", Vector2.Zero, Vector2.One, _platforms);

        Assert.Same(first, Rt.Physics.OverlapCircle(Vector2.Zero, 0.1f, 1 << _platforms));
    }

    [Fact]
    public void Layer_table_names_and_masks()
    {
        var layers = Rt.Layers;
        Assert.Equal(0, layers.NameToLayer("Default"));
        Assert.Equal(5, layers.NameToLayer("UI"));
        // Defining a name that exists gives back its number and does not use up a new layer.
        Assert.Equal(_platforms, layers.Define("Platform"));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        // The unknown name must add nothing: its -1 used as a shift count would set bit 31.
        Assert.Equal((1 << _platforms) | (1 << _food), layers.GetMask("Platform", "Food", "Nope"));
        Assert.Null(layers.LayerToName(40));
    }
}
