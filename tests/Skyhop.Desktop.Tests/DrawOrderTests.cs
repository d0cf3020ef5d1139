using System.Numerics;
using Skyhop.Desktop.Rendering;

namespace Skyhop.Desktop.Tests;

/// <summary>Quads reordered to join runs of one texture, never past a quad they may share a pixel with.</summary>
public sealed class DrawOrderTests
{
    /// <summary>An upright quad from (x, y), w x h, on <paramref name="texture"/>.</summary>
    private static RecordedQuad Box(uint texture, float x, float y, float w, float h) =>
        new(texture, new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y),
            default, default, default, default, Rgba.White, Rgba.White, Rgba.White, Rgba.White, false);

    /// <summary>A quad turned by <paramref name="degrees"/> about its centre.</summary>
    private static RecordedQuad Turned(uint texture, Vector2 centre, float w, float h, float degrees)
    {
        var m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(centre);
        return new RecordedQuad(texture, Vector2.Transform(new(-w / 2, -h / 2), m), Vector2.Transform(new(-w / 2, h / 2), m),
            Vector2.Transform(new(w / 2, h / 2), m), Vector2.Transform(new(w / 2, -h / 2), m),
            default, default, default, default, Rgba.White, Rgba.White, Rgba.White, Rgba.White, false);
    }

    private static readonly Dictionary<string, (RecordedQuad[] Quads, int[] Order)> Table = new()
    {
        // Platforms (1) and pickups (2) apart from each other: two runs.
        ["apart"] = ([Box(1, 0, 0, 10, 10), Box(2, 100, 0, 10, 10), Box(1, 0, 50, 10, 10), Box(2, 100, 50, 10, 10)], [0, 2, 1, 3]),
        // A pickup on its platform stays over it; the next platform, apart from both, joins the first.
        ["a pickup on its platform"] = ([Box(1, 0, 0, 40, 10), Box(2, 10, -5, 10, 10), Box(1, 0, 50, 40, 10), Box(2, 10, 45, 10, 10)], [0, 2, 1, 3]),
        // The third quad lies over the second: it must come after it, so it cannot join the first.
        ["over the one between"] = ([Box(1, 0, 0, 10, 10), Box(2, 20, 0, 10, 10), Box(1, 25, 5, 10, 10)], [0, 1, 2]),
        // Less than a pixel apart counts as touching.
        ["half a pixel apart"] = ([Box(1, 0, 0, 10, 10), Box(2, 20, 0, 10, 10), Box(1, 30.5f, 0, 10, 10)], [0, 1, 2]),
        // Turned thin quads whose boxes overlap but which do not: the edges' normals tell them apart.
        ["turned, boxes overlapping"] = ([Turned(1, new(0, 0), 100, 4, 45), Turned(2, new(40, -40), 100, 4, 45), Turned(1, new(80, -80), 100, 4, 45)], [0, 2, 1]),
        // Joining goes to the earliest run after the last one touched, not past it.
        ["earliest after the last touched"] = ([Box(1, 0, 0, 10, 10), Box(2, 5, 0, 10, 10), Box(1, 12, 0, 10, 10), Box(2, 19, 0, 10, 10), Box(1, 3, 8, 6, 10)], [0, 1, 2, 4, 3]),
    };

    public static TheoryData<string> Cases() => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quads_join_a_run_of_their_texture_only_past_quads_they_do_not_touch(string name)
    {
        var (quads, expected) = Table[name];
        var order = new TextureRuns().Order(quads).ToArray();
        Assert.True(expected.SequenceEqual(order), $"{name}: {string.Join(",", order)}");
    }

    [Fact]
    public void Every_pair_that_touches_keeps_its_order_in_a_crowded_frame()
    {
        var random = new Random(5);
        var quads = new RecordedQuad[400];
        for (var i = 0; i < quads.Length; i++)
            quads[i] = Turned((uint)(1 + random.Next(3)), new Vector2(random.Next(540), random.Next(960)), 20 + random.Next(60), 10 + random.Next(40), random.Next(360));
        var order = new TextureRuns().Order(quads).ToArray();
        Assert.Equal(Enumerable.Range(0, quads.Length), order.Order());
        var place = new int[quads.Length];
        for (var k = 0; k < order.Length; k++) place[order[k]] = k;
        for (var i = 0; i < quads.Length; i++)
        for (var j = i + 1; j < quads.Length; j++)
        {
            if (QuadOverlap.Meet(quads[i], QuadOverlap.BoxOf(quads[i]), quads[j], QuadOverlap.BoxOf(quads[j])))
                Assert.True(place[i] < place[j], $"quads {i} and {j} touch and were swapped");
        }

        var runs = 1;
        for (var k = 1; k < order.Length; k++) runs += quads[order[k]].Texture != quads[order[k - 1]].Texture ? 1 : 0;
        Assert.True(runs < 300, $"{runs} texture runs for 400 quads on 3 textures");
    }

    [Fact]
    public void A_quad_gone_from_the_middle_leaves_the_others_matched()
    {
        var still = new StillQuads();
        RecordedQuad[] all = [.. Enumerable.Range(0, 10).Select(i => Box(1, i * 20, 0, 10, 10))];
        for (var f = 0; f < 5; f++) still.Update(all, sameTarget: true);
        // The fourth fades out and the seventh changes.
        RecordedQuad[] next = [.. all[..3], .. all[4..6], Box(1, 999, 0, 10, 10), .. all[7..]];
        still.Update(next, sameTarget: true);
        int[] frames = [.. Enumerable.Range(0, next.Length).Select(i => still[i])];
        Assert.Equal([6, 6, 6, 6, 6, 1, 6, 6, 6], frames);
        // A new size or place matches nothing.
        still.Update(next, sameTarget: false);
        Assert.All(Enumerable.Range(0, next.Length), i => Assert.Equal(1, still[i]));
    }
}
