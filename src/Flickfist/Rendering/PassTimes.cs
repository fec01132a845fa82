using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// What each pass of a window frame costs, for finding where a software renderer's time goes: with
/// FLICKFIST_PASS_TIMES naming a file, every pass is closed by a glFinish (the driver's work for it is
/// done before the clock is read) and the frame's passes are written there when the window closes, one
/// line a frame: each pass's wall time, then the CPU time all the process's threads spent in it (the
/// rasteriser threads' work, which a busy machine has fewer cores for). The finishes stall the pipeline,
/// so a frame measured this way is slower than a normal one; the passes' shares are what it shows.
/// </summary>
internal sealed class PassTimes
{
    public const string Variable = "FLICKFIST_PASS_TIMES";

    /// <summary>The passes, in the order a frame runs them; the swap closes the frame.</summary>
    public enum Pass { Loop, Scene, Ui, Picture, Swap }

    private static readonly Pass[] Passes = Enum.GetValues<Pass>();

    // The file's column headings, one a pass.
    private static readonly string[] Names = [.. Passes.Select(Heading)];

    private static string Heading(Pass pass) => pass switch
    {
        Pass.Loop => "loop",
        Pass.Scene => "shadow+3D",
        Pass.Ui => "ui",
        Pass.Picture => "picture",
        Pass.Swap => "swap",
        _ => throw new ArgumentOutOfRangeException(nameof(pass)),
    };

    private readonly string _file;
    private readonly List<double[]> _frames = new(4096);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    // Wall time, then the process's CPU time (every rasteriser thread's), for each pass.
    private double[] _current = new double[Passes.Length * 2];
    private double _last, _lastCpu;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    // What every thread of the process has run: on a software renderer the passes' real cost, which a
    // busy machine turns into wall time when it has fewer cores to give.
    private static double CpuMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(2, out var t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private PassTimes(string file) => _file = file;

    /// <summary>The profiler the environment asks for, or null (and a warning when it cannot reach the driver).</summary>
    public static PassTimes? FromEnvironment()
    {
        var file = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(file)) return null;
        if (GlDirect.Available) return new PassTimes(file);
        Flickfist.Engine.Log.Warning($"Window: {Variable} is set but the driver's glFinish was not found; passes are not timed");
        return null;
    }

    /// <summary>Starts a frame's passes.</summary>
    public void Begin()
    {
        GlDirect.Finish();
        _last = _clock.Elapsed.TotalMilliseconds;
        _lastCpu = CpuMs();
    }

    /// <summary>Ends the given pass: flushes raylib's batch and waits for the driver to finish it.</summary>
    public void End(Pass pass)
    {
        Rlgl.DrawRenderBatchActive();
        GlDirect.Finish();
        var now = _clock.Elapsed.TotalMilliseconds;
        var cpu = CpuMs();
        _current[(int)pass] = now - _last;
        _current[Passes.Length + (int)pass] = cpu - _lastCpu;
        _last = now;
        _lastCpu = cpu;
        if (pass != Pass.Swap) return;
        _frames.Add(_current);
        _current = new double[Passes.Length * 2];
    }

    /// <summary>Writes the frames' passes, the first <paramref name="skip"/> left out (they compile and upload).</summary>
    public void Write(int skip = 120)
    {
        try
        {
            var lines = new List<string>(_frames.Count + 1) { string.Join('\t', Names.Concat(Names.Select(n => n + " cpu"))) };
            for (var i = Math.Min(skip, _frames.Count / 2); i < _frames.Count; i++)
                lines.Add(string.Join('\t', _frames[i].Select(v => v.ToString("0.###", CultureInfo.InvariantCulture))));
            File.WriteAllLines(_file, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Flickfist.Engine.Log.Warning($"Window: could not write the pass times to {_file}: {e.Message}");
        }
    }
}
