using System.Diagnostics;
using System.Globalization;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>
/// What --stats logs at the end of a run, in one line the benchmark reads: how long the first frame took to show
/// from the start of the process, CPU and allocation (of the frame thread) per frame once warm, time spent stepping the game, peak memory and, in a window, the longest frame of the first second.
/// </summary>
public sealed class RunProbe
{
    /// <summary>Frames left out of the per-frame figures while caches and the JIT warm up.</summary>
    public const int WarmFrames = 60;

    /// <summary>Frames whose times the second line lists: about the first second of a window.</summary>
    public const int FirstFrames = 60;

    /// <summary>A frame longer than this is a visible stall (two frames of 60 a second).</summary>
    public const double StallMs = 33.0;

    private readonly Process _self = Process.GetCurrentProcess();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double[] _frameMs = new double[FirstFrames];
    private double _lastPresentMs = -1;
    private double _firstFrameMs = -1;
    private double _cpuAtWarm = -1;
    private long _allocAtWarm;
    private double _stepMs;
    private double _firstAt;
    private double _longestFirstSecondMs;
    private int _longestAt;

    /// <summary>Counts a frame's stepping time.</summary>
    public void Stepped(double ms) => _stepMs += ms;

    /// <summary>Notes the moment frame <paramref name="frames"/> was presented; called right after the last one, <see cref="Report"/> reads the end.</summary>
    public void Presented(int frames)
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        // The first frame's time is the whole start; the others, from one present to the next.
        if (frames >= 2 && frames <= FirstFrames) _frameMs[frames - 1] = now - _lastPresentMs;
        if (frames == 1)
        {
            _firstFrameMs = SinceStart();
            _firstAt = now;
        }
        else if (_lastPresentMs - _firstAt < 1000 && now - _lastPresentMs > _longestFirstSecondMs)
        {
            // A frame begun within a second of the first one shown: the uploads of a start land there.
            _longestFirstSecondMs = now - _lastPresentMs;
            _longestAt = frames;
        }

        _lastPresentMs = now;
        if (frames != WarmFrames) return;
        _cpuAtWarm = Cpu();
        _allocAtWarm = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Report(ILog log, int frames, bool windowed)
    {
        var inv = CultureInfo.InvariantCulture;
        var cpuAtEnd = Cpu();
        var allocAtEnd = GC.GetAllocatedBytesForCurrentThread();
        var warm = frames - WarmFrames;
        var cpuPerFrame = _cpuAtWarm >= 0 && warm > 0 ? (cpuAtEnd - _cpuAtWarm) / warm : double.NaN;
        var allocPerFrame = _cpuAtWarm >= 0 && warm > 0 ? (double)(allocAtEnd - _allocAtWarm) / warm : double.NaN;
        var firstSecond = windowed ? string.Create(inv, $"; first second: longest frame {_longestFirstSecondMs:0.0} ms (frame {_longestAt})") : "";
        log.Info(string.Create(inv,
            $"probe: mode {(windowed ? "window" : "headless")}; frames {frames}; first frame {_firstFrameMs:0.0} ms after start; " +
            $"cpu {cpuPerFrame:0.000} ms a frame after {WarmFrames}; alloc {allocPerFrame:0} B a frame; stepping {_stepMs * 1000 / frames:0.0} us a frame; peak rss {PeakRssMb():0.0} MB{firstSecond}"));
        if (windowed && frames > 1) log.Info(FrameTimes(Math.Min(frames, FirstFrames)));
    }

    /// <summary>The second probe line: frames 2 to <paramref name="count"/>, each from the present before it, the longest first.</summary>
    private string FrameTimes(int count)
    {
        var inv = CultureInfo.InvariantCulture;
        var longest = 1;
        var stalls = 0;
        for (var i = 1; i < count; i++)
        {
            if (_frameMs[i] > _frameMs[longest]) longest = i;
            if (_frameMs[i] > StallMs) stalls++;
        }

        var times = string.Join(' ', _frameMs[1..count].Select(t => t.ToString("0.0", inv)));
        return string.Create(inv, $"probe frames 2-{count}: longest {_frameMs[longest]:0.0} ms (frame {longest + 1}); over {StallMs:0} ms: {stalls}; ms: {times}");
    }

    private double SinceStart() => (DateTime.Now - _self.StartTime).TotalMilliseconds;

    private double Cpu()
    {
        _self.Refresh();
        return _self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>The process's high-water mark of resident memory (Linux), else the managed view of the working set.</summary>
    private double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        _self.Refresh();
        return _self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
