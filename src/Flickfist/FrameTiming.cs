using System.Diagnostics;
using System.Globalization;
using Flickfist.Engine;

namespace Flickfist;

/// <summary>
/// The window's clock: each frame's length and the time its work took, the picture scale that keeps
/// frames inside their budget, and the statistics logged (and, for the render benchmark, written out)
/// when the window closes.
/// </summary>
internal sealed class FrameTiming
{
    /// <summary>The lowest fraction of the window's resolution the 3D picture is drawn at.</summary>
    private const float MinRenderScale = 0.5f;

    /// <summary>Frames before the allocation count starts: the first ones load and compile.</summary>
    private const long AllocationWarmup = 120;

    /// <summary>How many frames pass between two looks at the picture scale.</summary>
    private const int AdaptEvery = 20;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly string? _frameTimesFile;
    private readonly double[] _workMs;
    private readonly long[] _allocatedBytes;
    private long _allocatedAtLastEnd;
    private long _allocatingFrames;
    private double _frameStart = -1;
    private double _workAverage;
    private long _allocatedAtWarmup = -1;

    /// <param name="frameTimesFile">Where every frame's work is written at the end (the render benchmark's FLICKFIST_FRAME_TIMES), or null.</param>
    /// <param name="expectedFrames">Frames the run will last when known; sizes the record of work times.</param>
    public FrameTiming(string? frameTimesFile, long? expectedFrames)
    {
        _frameTimesFile = string.IsNullOrEmpty(frameTimesFile) ? null : frameTimesFile;
        _workMs = new double[_frameTimesFile == null ? 4096 : (int)Math.Clamp(expectedFrames ?? 36_000, 1, 1_000_000)];
        _allocatedBytes = new long[_workMs.Length];
        _allocatedAtLastEnd = GC.GetAllocatedBytesForCurrentThread();
        // For profiling and for screenshots of what a slow machine shows: the picture held at one scale.
        if (float.TryParse(Environment.GetEnvironmentVariable(PinnedScaleVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out var pinned)
            && pinned is >= 0.1f and <= 1f)
        {
            PinnedScale = pinned;
            RenderScale = pinned;
        }
    }

    /// <summary>Names a scale (0.1 to 1) the 3D picture is held at, the resolution controller off.</summary>
    public const string PinnedScaleVariable = "FLICKFIST_RENDER_SCALE";

    /// <summary>The scale FLICKFIST_RENDER_SCALE holds the picture at, or null when the controller sets it.</summary>
    public float? PinnedScale { get; }

    /// <summary>Frames finished so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The fraction (0.5 to 1, 1 at first) of the window's resolution the 3D picture is drawn at.</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>Whether a picture drawn below the window's size may afford its edge smoothing (true at first).</summary>
    public bool SmoothSmallPictures { get; private set; } = true;

    /// <summary>Starts a frame; returns the seconds since the last one started (one frame's worth for the first).</summary>
    public float BeginFrame()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var dt = _frameStart < 0 ? FrameLoop.FrameSeconds : (float)(now - _frameStart);
        _frameStart = now;
        return dt;
    }

    /// <summary>The seconds of work since the frame began.</summary>
    public double WorkSoFar => _clock.Elapsed.TotalSeconds - _frameStart;

    /// <summary>Ends the frame begun last; returns the seconds its work took.</summary>
    public double EndFrame()
    {
        // What the main thread allocated since the last frame ended: a frame's whole work, drawing included.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (Frames == AllocationWarmup) _allocatedAtWarmup = allocated;
        if (Frames > AllocationWarmup && allocated > _allocatedAtLastEnd) _allocatingFrames++;
        _allocatedBytes[Frames % _allocatedBytes.Length] = allocated - _allocatedAtLastEnd;
        _allocatedAtLastEnd = allocated;
        var work = _clock.Elapsed.TotalSeconds - _frameStart;
        _workMs[Frames % _workMs.Length] = work * 1000.0;
        Frames++;
        if (PinnedScale == null) Adapt(work * 1000.0);
        return work;
    }

    // When frames take too long (a software renderer, a big window), the 3D picture is drawn at a lower
    // resolution and scaled up by the picture pass; the UI stays sharp. It climbs back when there is room.
    private void Adapt(double workMs)
    {
        _workAverage = Frames <= 1 ? workMs : _workAverage * 0.9 + workMs * 0.1;
        if (Frames < AdaptEvery || Frames % AdaptEvery != 0) return;
        var scale = RenderScale;
        // The average is held near 10 ms, not near the 16.7 ms a frame may take: the slow frames of a
        // software renderer on a busy machine come half as long again as its usual ones.
        if (_workAverage > 11.0) scale = MathF.Max(MinRenderScale, scale * 0.88f);
        else if (_workAverage < 7.5) scale = MathF.Min(1f, scale * 1.08f);
        if (MathF.Abs(scale - RenderScale) > 0.01f || (scale == 1f && RenderScale != 1f)) RenderScale = scale;
        // A picture drawn smaller keeps its edges smooth: the smaller scale is what pays for it. Only at the
        // scale's floor, with frames still long, is the smoothing given up, and it comes back once they are
        // well short again, so it does not flick on and off.
        if (_workAverage > 10.5 && RenderScale <= MinRenderScale) SmoothSmallPictures = false;
        else if (_workAverage < 8.5) SmoothSmallPictures = true;
    }

    /// <summary>Writes the frame times file when one was asked for and logs the run's work per frame.</summary>
    public void Report()
    {
        WriteFrameTimes();
        LogWork();
        if (RenderScale < 1f) Log.Info($"Window: the 3D picture ended at {RenderScale:0.00} of the window's resolution to keep 60 frames per second");
    }

    private void LogWork()
    {
        var n = (int)Math.Min(Frames, _workMs.Length);
        // The first frames compile shaders and upload meshes; they say nothing about the steady state.
        var skip = Math.Min(n / 4, 10);
        if (n - skip < 1) return;
        var sample = new double[n - skip];
        Array.Copy(_workMs, skip, sample, 0, sample.Length);
        Array.Sort(sample);
        var mean = 0.0;
        foreach (var v in sample) mean += v;
        mean /= sample.Length;
        var p95 = sample[(int)Math.Min(sample.Length - 1, Math.Round(sample.Length * 0.95))];
        var alloc = "";
        if (_allocatedAtWarmup >= 0 && Frames > AllocationWarmup)
            alloc = $"; {(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtWarmup) / (double)(Frames - AllocationWarmup):0} bytes allocated per frame after the first {AllocationWarmup}, in {_allocatingFrames} of them";
        Log.Info($"Window: {Frames} frames at {Screen.Width}x{Screen.Height}; work per frame {mean:0.0} ms mean, {p95:0.0} ms at the 95th percentile{alloc}");
    }

    private void WriteFrameTimes()
    {
        if (_frameTimesFile == null) return;
        try
        {
            var count = (int)Math.Min(Frames, _workMs.Length);
            var lines = new string[count];
            // A frame's work in milliseconds, then the bytes the main thread allocated in it.
            for (var i = 0; i < count; i++)
                lines[i] = _workMs[i].ToString("0.###", CultureInfo.InvariantCulture) + " " + _allocatedBytes[i].ToString(CultureInfo.InvariantCulture);
            File.WriteAllLines(_frameTimesFile, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Window: could not write the frame times to " + _frameTimesFile + ": " + e.Message);
        }
    }
}
