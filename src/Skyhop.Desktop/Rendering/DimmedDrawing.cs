using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Skyhop.Desktop.Rendering;

/// <summary>
/// Draws quads as they would look under a dimmer drawn after them: a picture of one colour <c>D</c> (premultiplied,
/// alpha <c>a</c>) over the whole view. With premultiplied blending a quad of colour <c>q</c> over a pixel <c>P</c>
/// gives <c>q + (1 - q.a) P</c>, and the dimmer over that gives
/// <c>D + (1 - a)(q + (1 - q.a) P) = [(1 - a) q + q.a D] + (1 - q.a) (D + (1 - a) P)</c>:
/// the quad with its colour mapped to <c>(1 - a) q + q.a D</c> (its alpha stays <c>q.a</c>) over the pixel already
/// dimmed. So a kept picture can hold the dimmer and the quads that change under it are drawn over it, mapped.
/// </summary>
/// <remarks>
/// The mapping needs the texel (a coloured picture's <c>q</c> is not its vertex colour times a constant), hence a
/// fragment shader; a quad drawn through it but not under the dimmer comes out as plain drawing makes it. The two orders round differently: the dimmed pixel is stored in 8 bits before the mapped quad
/// goes over it, where drawing the quad first stored the undimmed mix; each pixel can come out one level apart.
/// </remarks>
internal sealed class DimmedDrawing : IDisposable
{
    /// <summary>
    /// How far a quad's texture coordinates are moved to say it goes under the dimmer: the atlas's run from 0 to 1,
    /// so the shader tells the two apart and moves them back. Quads over the dimmer and under it then go in one run.
    /// </summary>
    public const float Under = 2f;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 dimmer;
        out vec4 finalColor;
        void main()
        {
            float under = step(1.5, fragTexCoord.x);
            vec4 q = texture(texture0, fragTexCoord - vec2(2.0 * under, 0.0)) * colDiffuse * fragColor;
            finalColor = q * (1.0 - under * dimmer.a) + (under * q.a) * dimmer;
        }
        """;


    private Shader _shader;
    private int _dimmerAt = -1;
    private bool _failed;
    private Vector4 _set = new(-1f);

    /// <summary>Whether the shader could be made (it is made at the first use, on the window's thread).</summary>
    public unsafe bool Ready()
    {
        if (_dimmerAt >= 0) return true;
        if (_failed) return false;
        var bytes = Encoding.UTF8.GetBytes(Fragment + "\0");
        fixed (byte* fs = bytes) _shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            return false;
        }

        fixed (byte* name = "dimmer\0"u8) _dimmerAt = Raylib.GetShaderLocation(_shader, (sbyte*)name);
        if (_dimmerAt < 0)
        {
            Raylib.UnloadShader(_shader);
            _failed = true;
        }

        return _dimmerAt >= 0;
    }

    /// <summary>
    /// Draws what follows with <paramref name="dimmer"/> (premultiplied, 0 to 1), the quads whose texture coordinates
    /// are moved by <see cref="Under"/> as under it. Call with nothing queued.
    /// </summary>
    public void Begin(Vector4 dimmer)
    {
        Raylib.BeginShaderMode(_shader);
        if (dimmer == _set) return;
        Raylib.SetShaderValue(_shader, _dimmerAt, dimmer, ShaderUniformDataType.Vec4);
        _set = dimmer;
    }

    /// <summary>Back to plain drawing. Call with nothing queued.</summary>
    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (_dimmerAt < 0) return;
        Raylib.UnloadShader(_shader);
        _dimmerAt = -1;
        _set = new Vector4(-1f);
    }
}
