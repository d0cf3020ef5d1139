using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The cheapest bare program for the game's kind of frame, the yardstick the side-by-side bench measures the game
// against: at 540 x 960, an opaque background, 60 sprites from one atlas and five TrueType labels, drawn straight
// into the window and nothing else. The background covers the window and is opaque, so it is drawn without
// blending and the window is never cleared first (either would be one more full-screen pass of the software
// rasteriser; a render texture copied to the window would be two). At exit it logs what the game logs with
// --probe: the counters line and the probe line.
//   Skyhop.Anchor [--frames N] [--fps N] [--font FILE]
var frames = IntArg("--frames", 300);
var fps = IntArg("--fps", 60);
var fontPath = StringArg("--font") ?? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

const int W = 540, H = 960, Warm = 60, Sprites = 60, SpriteSize = 64, Cell = 64;
var self = Process.GetCurrentProcess();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(W, H, "anchor");
Raylib.SetTargetFPS(fps);

// A painted background and an atlas of 64 discs, made in memory as the game paints its art; each disc drawn at
// its own size, as the game draws its sprites.
var bgImage = Raylib.GenImageGradientLinear(W, H, 0, new Color(120, 190, 255, 255), new Color(255, 230, 170, 255));
var background = Raylib.LoadTextureFromImage(bgImage);
Raylib.UnloadImage(bgImage);
var atlasImage = Raylib.GenImageColor(8 * Cell, 8 * Cell, Color.Blank);
for (var i = 0; i < 64; i++)
    Raylib.ImageDrawCircle(ref atlasImage, Cell / 2 + i % 8 * Cell, Cell / 2 + i / 8 * Cell, Cell / 2 - 4, Raylib.ColorFromHSV(i * 5.6f, 0.7f, 0.95f));
var atlas = Raylib.LoadTextureFromImage(atlasImage);
Raylib.UnloadImage(atlasImage);
Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
(string Text, float Size)[] labels = [("50", 72), ("Best: 0", 40), ("0", 56), ("MISSION", 32), ("Jump 100 platforms", 32)];
var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 72, null, 0) : Raylib.GetFontDefault();
Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
var blended = (long)(Sprites * SpriteSize * SpriteSize + labels.Sum(l => GlyphArea(l.Text, l.Size)));

double firstFrame = -1, cpuAtWarm = -1, longestFirstSecond = 0;
long allocAtWarm = 0, firstAt = 0, lastAt = 0;
var longestAt = 0;
for (var f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    DrawScene(f);
    Raylib.EndDrawing();
    var now = Stopwatch.GetTimestamp();
    if (f == 1)
    {
        firstFrame = (DateTime.Now - self.StartTime).TotalMilliseconds;
        firstAt = now;
    }
    else if (Stopwatch.GetElapsedTime(firstAt, lastAt).TotalSeconds < 1 && Stopwatch.GetElapsedTime(lastAt, now).TotalMilliseconds is var ms && ms > longestFirstSecond)
    {
        longestFirstSecond = ms;
        longestAt = f;
    }

    lastAt = now;
    if (f == Warm)
    {
        cpuAtWarm = Cpu();
        allocAtWarm = GC.GetAllocatedBytesForCurrentThread();
    }
}

var cpuEnd = Cpu();
var allocEnd = GC.GetAllocatedBytesForCurrentThread();
var warmFrames = frames - Warm;
var inv = CultureInfo.InvariantCulture;
// The background (unblended), the atlas and the glyphs: one draw call each.
Console.Error.WriteLine(string.Create(inv, $"frames: {frames}; draw calls per frame: mean 3.0, max 3; pixels blended per frame: mean {blended}, max {blended}"));
Console.Error.WriteLine(string.Create(inv,
    $"probe: mode anchor; frames {frames}; first frame {firstFrame:0.0} ms after start; cpu {(cpuEnd - cpuAtWarm) / warmFrames:0.000} ms a frame after {Warm}; " +
    $"alloc {(double)(allocEnd - allocAtWarm) / warmFrames:0} B a frame; peak rss {PeakRssMb():0.0} MB; first second: longest frame {longestFirstSecond:0.0} ms (frame {longestAt})"));
Raylib.UnloadFont(font);
Raylib.UnloadTexture(atlas);
Raylib.UnloadTexture(background);
Raylib.CloseWindow();
return 0;

void DrawScene(int frame)
{
    Rlgl.DisableColorBlend();
    Raylib.DrawTexture(background, 0, 0, Color.White);
    Rlgl.DrawRenderBatchActive();
    Rlgl.EnableColorBlend();
    for (var i = 0; i < Sprites; i++)
    {
        var src = new Rectangle(i % 8 * Cell, i / 8 % 8 * Cell, Cell, Cell);
        var x = 45 + i % 6 * 90 + MathF.Sin(frame * 0.05f + i) * 10;
        var y = 60 + i / 6 * 90;
        // Half of them turn, as pickups do; the rest stand, as platforms do.
        Raylib.DrawTexturePro(atlas, src, new Rectangle(x, y, SpriteSize, SpriteSize), new Vector2(SpriteSize / 2f, SpriteSize / 2f), i % 2 == 0 ? frame + i * 7 : 0, Color.White);
    }

    for (var i = 0; i < labels.Length; i++)
        Raylib.DrawTextEx(font, labels[i].Text, new Vector2(40, 40 + i * 180), labels[i].Size, 1, Color.White);
}

// The area of a label's glyph quads, as the game counts its blended quads.
float GlyphArea(string text, float size)
{
    var scale = size / font.BaseSize;
    var area = 0f;
    foreach (var c in text)
    {
        var r = Raylib.GetGlyphAtlasRec(font, c);
        area += r.Width * scale * r.Height * scale;
    }

    return area;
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
