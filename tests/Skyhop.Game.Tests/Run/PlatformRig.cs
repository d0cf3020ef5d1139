using System.Numerics;
using Skyhop.Game.Run;
using Skyhop.Platform.Core;
using Skyhop.Platform.Physics;
using Skyhop.Platform.Rendering;

namespace Skyhop.Game.Tests.Run;

/// <summary>
/// A tiny scene for one platform at a time: a bare character (whose score says which packs are near) and
/// hand-built platforms, stepped on a headless host.
/// </summary>
internal sealed class PlatformRig
{
    public static readonly Sprite Look = Sprite.Whole("1", new Texture("rig", 1, 1, new byte[4]), 100f);

    public PlatformRig()
    {
        Host = new GameHost(new RuntimeServices());
        SkyhopGame.StartSession(Host.Runtime);
        TheGame.Playing(Host.Runtime);
        Host.Runtime.Layers.Define("Platform");
        Host.Register("Rig", rt =>
        {
            Player = rt.CreateObject("Player").AddComponent<PlayerController>();
            Player.Transform.Position = new Vector2(0f, -50f);
            Player.DestroyPlatformEffect =
            [
                new Prefab("CrumbleEffect", r =>
                {
                    var go = r.CreateObject("CrumbleEffect");
                    go.AddComponent<DestroyPlatformManager>();
                    return go;
                }),
                new Prefab("BreakEffect", r => r.CreateObject("BreakEffect")),
            ];
        });
        Host.Start("Rig");
    }

    public GameHost Host { get; }

    public Runtime Rt => Host.Runtime;

    public PlayerController Player { get; private set; } = null!;

    /// <summary>A platform of the given kind in pack <paramref name="pack"/>, with or without a sprite; it starts in the next frame.</summary>
    public PlatformManager Platform(int kind, int pack = 0, bool withSprite = true, Vector2 at = default)
    {
        var go = Rt.CreateObject("platform");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector2(0.7f, 0.7f);
        go.Layer = Rt.Layers.NameToLayer("Platform");
        go.AddComponent<SpriteRenderer>().Sprite = withSprite ? Look : null;
        var pm = go.AddComponent<PlatformManager>();
        pm.TypePlatform = kind;
        pm.numberPack = pack;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.58f);
        return pm;
    }

    public void Frames(int n, float dt = GameHost.HeadlessFrameTime)
    {
        for (var i = 0; i < n; i++) Host.Step(dt);
    }

    public void Seconds(float s, float dt = GameHost.HeadlessFrameTime) => Host.StepFor(s, dt);

    public GameObject? Find(string name) => Rt.Find(name);
}
