using System.Numerics;
using Raylib_cs;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Rendering;

/// <summary>One quad as the picture drew it: texture, corners in picture pixels, texture coordinates, corner colours, blending.</summary>
internal readonly record struct RecordedQuad(uint Texture, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3,
    Vector2 T0, Vector2 T1, Vector2 T2, Vector2 T3, Rgba C0, Rgba C1, Rgba C2, Rgba C3, bool Opaque);

/// <summary>
/// The target the picture is drawn into (its size) and where the picture goes in it (GL's viewport and scissor, rows
/// from the bottom), so a pass into another target can draw the same pixels and put the target back.
/// </summary>
internal readonly record struct PictureTarget(int Width, int Height, int ViewX, int ViewY, int ScissorX, int ScissorY, int ScissorWidth, int ScissorHeight);

/// <summary>
/// The backmost part of the world's picture kept in a texture of the picture's size while it stays the same (the
/// background and the layers over it, the standing level): a frame then copies it texel for texel without blending
/// (nearest sampling, so the very same pixels) instead of filtering and blending every picture again.
/// </summary>
/// <remarks>
/// What is kept is a run of quads, compared quad for quad with what the frame would draw, with the picture's size and
/// place, its background colour and the atlas's textures (<see cref="SpriteAtlas.Version"/>); anything different is
/// drawn. The texture is the target's size and the picture is drawn into it where it goes in the target, so every
/// pixel is rasterised exactly as it would be there.
/// </remarks>
internal sealed class PictureCache : IDisposable
{
    private readonly QuadBatch _batch;
    private readonly ILog _log;
    private RecordedQuad[] _quads = new RecordedQuad[256];
    private uint _framebuffer;
    private uint _texture;
    private int _textureWidth;
    private int _textureHeight;
    private (int Width, int Height, PictureTarget Target, Rgba Background, long Atlas) _key;
    private bool _failed;

    public PictureCache(QuadBatch batch, ILog log)
    {
        _batch = batch;
        _log = log;
    }

    /// <summary>Quads kept in the texture (none when it holds nothing usable).</summary>
    public int Count { get; private set; }

    /// <summary>The picture's texture, nearest sampled (for tests).</summary>
    public uint Texture => _texture;

    /// <summary>Whether the texture holds exactly <paramref name="quads"/>, drawn so.</summary>
    public bool Holds(ReadOnlySpan<RecordedQuad> quads, int width, int height, PictureTarget target, Rgba background, long atlas) =>
        Count == quads.Length && Count > 0 && _key == (width, height, target, background, atlas) && quads.SequenceEqual(_quads.AsSpan(0, Count));

    /// <summary>
    /// Draws <paramref name="quads"/> of a <paramref name="width"/> x <paramref name="height"/> picture over
    /// <paramref name="background"/> into the texture, leaving the target as it was. False when the card gave no
    /// texture to draw into.
    /// </summary>
    public bool Keep(ReadOnlySpan<RecordedQuad> quads, int width, int height, PictureTarget target, Rgba background, long atlas)
    {
        Count = 0;
        if (_failed) return false;
        // What is queued belongs to the window's target.
        _batch.Flush();
        var previous = Rlgl.GetActiveFramebuffer();
        // Making (or remaking) the texture leaves no framebuffer bound.
        if (!Ensure(target.Width, target.Height))
        {
            Bind(previous);
            return false;
        }

        // The same viewport and scissor as the target's: the texture's pixels are the target's.
        Rlgl.EnableFramebuffer(_framebuffer);
        Raylib.ClearBackground(background.ToRaylib());
        _batch.Submit(quads);
        _batch.EndOpaque();
        _batch.Flush();
        Bind(previous);

        if (_quads.Length < quads.Length)
        {
            var length = _quads.Length;
            while (length < quads.Length) length *= 2;
            _quads = new RecordedQuad[length];
        }

        quads.CopyTo(_quads);
        Count = quads.Length;
        _key = (width, height, target, background, atlas);
        return true;
    }

    private static void Bind(uint framebuffer)
    {
        if (framebuffer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(framebuffer);
    }

    /// <summary>The kept picture over the whole picture, replacing what is there.</summary>
    public void Draw()
    {
        var (width, height, target, _, _) = _key;
        float tw = _textureWidth, th = _textureHeight;
        // Rendered rows run bottom up: the picture's top row is the texture's row ViewY + height - 1.
        var uvTopLeft = new Vector2(target.ViewX / tw, (target.ViewY + height) / th);
        var uvBottomRight = new Vector2((target.ViewX + width) / tw, target.ViewY / th);
        _batch.BeginOpaque();
        _batch.Rect(_texture, 0, 0, width, height, uvTopLeft, uvBottomRight, Rgba.White);
        _batch.EndOpaque();
    }

    /// <summary>Forgets what is kept (the texture stays for the next picture).</summary>
    public void Clear() => Count = 0;

    private unsafe bool Ensure(int width, int height)
    {
        if (_framebuffer != 0 && width == _textureWidth && height == _textureHeight) return true;
        Release();
        if (width <= 0 || height <= 0) return false;
        var fbo = Rlgl.LoadFramebuffer();
        var tex = fbo == 0 ? 0 : Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex != 0)
        {
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        }

        if (tex == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            // Unloading a framebuffer frees only its depth attachment: the colour texture goes by itself.
            if (tex != 0) Rlgl.UnloadTexture(tex);
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            _failed = true;
            _log.Warn($"no {width}x{height} picture could be kept on the graphics card; every frame draws the whole picture");
            return false;
        }

        _framebuffer = fbo;
        _texture = tex;
        _textureWidth = width;
        _textureHeight = height;
        return true;
    }

    private void Release()
    {
        Count = 0;
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        _texture = _framebuffer = 0;
        _textureWidth = _textureHeight = 0;
    }

    public void Dispose() => Release();
}
