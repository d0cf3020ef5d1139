using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The same kind of frame as the game's, with nothing of the game: a background, about 60 sprites from one atlas
// and five TrueType labels, 540 x 960, drawn straight to the window ("direct") or through a render texture that is
// then copied to the window ("texture"). At exit it logs the line the game logs with --stats.
//   Skyhop.Anchor direct|texture [--frames N] [--fps N] [--font FILE]
var mode = args.Length > 0 ? args[0] : "direct";
var frames = IntArg("--frames", 300);
var fps = IntArg("--fps", 60);
var fontPath = StringArg("--font") ?? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
if (mode is not ("direct" or "texture"))
{
    Console.Error.WriteLine("anchor: the mode is direct or texture");
    return 2;
}

const int W = 540, H = 960;
var self = Process.GetCurrentProcess();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(W, H, "anchor");
Raylib.SetTargetFPS(fps);

// A painted background and a 1024 x 1024 atlas of 64 discs, made in memory as the game paints its art.
var bgImage = Raylib.GenImageGradientLinear(W, H, 0, new Color(120, 190, 255, 255), new Color(255, 230, 170, 255));
var background = Raylib.LoadTextureFromImage(bgImage);
Raylib.UnloadImage(bgImage);
var atlasImage = Raylib.GenImageColor(1024, 1024, Color.Blank);
for (var i = 0; i < 64; i++)
    Raylib.ImageDrawCircle(ref atlasImage, 64 + i % 8 * 128, 64 + i / 8 * 128, 56, Raylib.ColorFromHSV(i * 5.6f, 0.7f, 0.95f));
var atlas = Raylib.LoadTextureFromImage(atlasImage);
Raylib.UnloadImage(atlasImage);
Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 96, null, 0) : Raylib.GetFontDefault();
Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
var picture = mode == "texture" ? Raylib.LoadRenderTexture(W, H) : default;
string[] labels = ["50", "Best: 0", "0", "MISSION", "Jump 100 platforms"];

double firstFrame = -1, cpuAtWarm = -1;
long allocAtWarm = 0;
const int Warm = 60;
for (var f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    if (mode == "texture")
    {
        Raylib.BeginTextureMode(picture);
        DrawScene(f);
        Raylib.EndTextureMode();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, W, -H), new Rectangle(0, 0, W, H), Vector2.Zero, 0, Color.White);
    }
    else
    {
        DrawScene(f);
    }

    Raylib.EndDrawing();
    if (f == 1) firstFrame = (DateTime.Now - self.StartTime).TotalMilliseconds;
    if (f == Warm)
    {
        cpuAtWarm = Cpu();
        allocAtWarm = GC.GetAllocatedBytesForCurrentThread();
    }
}

var cpuEnd = Cpu();
var allocEnd = GC.GetAllocatedBytesForCurrentThread();
var warmFrames = frames - Warm;
// A run draws the background, the atlas and the glyphs: one draw call each, and the copy when through a texture.
var drawCalls = mode == "texture" ? 4 : 3;
Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"probe: mode anchor-{mode}; frames {frames}; first frame {firstFrame:0.0} ms after start; cpu {(cpuEnd - cpuAtWarm) / warmFrames:0.000} ms a frame after {Warm}; " +
    $"alloc {(double)(allocEnd - allocAtWarm) / warmFrames:0} B a frame; draw calls {drawCalls}; peak rss {PeakRssMb():0.0} MB"));
if (mode == "texture") Raylib.UnloadRenderTexture(picture);
Raylib.UnloadTexture(atlas);
Raylib.UnloadTexture(background);
Raylib.CloseWindow();
return 0;

void DrawScene(int frame)
{
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.DrawTexture(background, 0, 0, Color.White);
    for (var i = 0; i < 60; i++)
    {
        var src = new Rectangle(i % 8 * 128, i / 8 % 8 * 128, 128, 128);
        var x = 45 + i % 6 * 90 + MathF.Sin(frame * 0.05f + i) * 10;
        var y = 60 + i / 6 * 90;
        Raylib.DrawTexturePro(atlas, src, new Rectangle(x, y, 64, 64), new Vector2(32, 32), frame + i * 7, Color.White);
    }

    for (var i = 0; i < labels.Length; i++)
        Raylib.DrawTextEx(font, labels[i], new Vector2(40, 40 + i * 180), 48 + i * 8, 1, Color.White);
}

double Cpu()
{
    self.Refresh();
    return self.TotalProcessorTime.TotalMilliseconds;
}

double PeakRssMb()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return double.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
    return 0;
}

int IntArg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
}

string? StringArg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
