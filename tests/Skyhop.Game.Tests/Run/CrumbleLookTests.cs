/*
 * Checks that a broken platform falls apart into pieces that match its sprite. The first test
 * builds a bare scene holding one renderer and one effect, and compares the four piece sprites
 * with a table keyed by sprite name. The second plays a real run, lets a crumbling platform give
 * way and follows the effect until it is gone. Both depend on the name of the platform's sprite,
 * which must therefore still be readable when the effect starts.
 */
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Tests.Run;

public sealed class CrumbleLookTests
{
    /// <summary>What each of the four pieces shows for a broken platform's sprite name (null: no sprite).</summary>
    public static TheoryData<string, string?[]> Table()
    {
        var data = new TheoryData<string, string?[]>();
        for (var k = 1; k <= 8; k++)
            data.Add(k.ToString(System.Globalization.CultureInfo.InvariantCulture), [Piece(k, 0), Piece(k, 1), Piece(k, 2), Piece(k, 3)]);
        // Material 9 fills only the two middle pieces; the outer ones must end up with no sprite
        // at all.
        data.Add("9", [null, Piece(9, 1), Piece(9, 2), null]);
        string?[] template = [Piece(1, 0), Piece(1, 1), Piece(1, 2), Piece(1, 3)];
        data.Add("10", template);
        data.Add("01", template);
        data.Add("0", template);
        data.Add("plain_03", template);
        return data;
    }

    private static string Piece(int material, int piece) => SpriteNames.CrumblePiece(material, piece);

    [Theory]
    [MemberData(nameof(Table))]
    public void The_broken_platform_name_picks_the_piece_sprites(string name, string?[] pieces)
    {
        var host = new GameHost(new RuntimeServices());
        SkyhopGame.StartSession(host.Runtime);
        // The scene callback fills this in, so it is null until host.Start has built the scene.
        DestroyPlatformManager? effect = null;
        host.Register("Crumble", rt =>
        {
            var source = GameHarness.Content.Sprite(SpriteNames.White);
            var broken = rt.CreateObject("platform").AddComponent<SpriteRenderer>();
            // Only the name matters to the choice of pieces, so the sprite borrows the white
            // sprite's texture and measures.
            broken.Sprite = new Sprite(name, source.Texture, source.Rect, source.Pivot, source.PixelsPerUnit);
            effect = rt.Instantiate(new Prefabs(GameHarness.Content).CrumbleEffect, Vector2.Zero).GetComponent<DestroyPlatformManager>()!;
            // The renderer must be linked before the first step, since the pieces are checked
            // after that single step.
            effect.parentSpriteRender = broken;
        });
        host.Start("Crumble");
        host.Step(GameHost.HeadlessFrameTime);

        Assert.Equal(pieces, effect!.Pieces.Select(p => p!.Sprite?.Name));
    }

    [Fact]
    public void A_crumbling_platform_in_a_run_breaks_into_pieces_of_its_own_look()
    {
        // Platforms step their kind only near the character, so look for a level with a crumbling one in pack 1.
        GameHarness g = null!;
        PlatformManager? platform = null;
        // Each seed builds a new harness, and the loop stops with g and platform from the same
        // run. If seeds 1 to 49 give no match, the assertion below fails.
        for (ulong seed = 1; platform is null && seed < 50; seed++)
        {
            g = new GameHarness(seed, character: 3);
            g.Frames();
            platform = g.Packs().SelectMany(GameHarness.PlatformsOf).FirstOrDefault(p => p.TypePlatform == PlatformManager.Crumbling && p.numberPack == 1);
        }

        Assert.NotNull(platform);
        var look = platform.GameObject.GetComponent<SpriteRenderer>()!;
        var name = look.Sprite!.Name;
        Assert.Matches("^[1-9]$", name);

        platform.IsUsed = true;
        // The checks at 0.75 s and 0.85 s enclose the platform's hold of 0.8 s.
        g.Seconds(0.75f);
        Assert.True(platform.IsActive);
        Assert.Null(g.Rt.FindObjectOfType<DestroyPlatformManager>());
        g.Seconds(0.1f);

        // Hidden, but it keeps its sprite, so the effect can still read the name.
        Assert.False(platform.IsActive);
        Assert.False(look.Enabled);
        Assert.Equal(name, look.Sprite!.Name);
        g.Frames();
        var effect = g.Rt.FindObjectOfType<DestroyPlatformManager>()!;
        Assert.Equal(platform.Transform.Position, effect.Transform.Position);
        // The pattern check above guarantees one digit from 1 to 9, so subtracting '0' gives the
        // material. Piece 1 is compared because it has a sprite for material 9 too, where pieces 0
        // and 3 have none.
        var k = name[0] - '0';
        Assert.Equal(k == 9 ? Piece(9, 1) : Piece(k, 1), effect.Pieces[1]!.Sprite?.Name);

        g.Seconds(3f);
        Assert.False(effect.Exists());
    }
}
