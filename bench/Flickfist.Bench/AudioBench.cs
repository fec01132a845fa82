using System.Diagnostics;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Bench;

/// <summary>
/// What the sound costs a frame: the game's calls into the layer and the mixing of the frame's 800
/// samples, as the window's device or the WAV writer would pull them; in a busy synthetic frame and over
/// an autoplayed match. Also the start-up synthesis of every sound.
/// </summary>
public static class AudioBench
{
    /// <summary>Mixes each frame's share the way an output does, into a buffer that is thrown away.</summary>
    private sealed class MixOnly : IAudioBackend
    {
        private readonly short[] _buffer = new short[800 * 2];
        private readonly long _tick = Stopwatch.Frequency;
        public double MixMicroseconds;

        public void Started(in AudioEvent e)
        {
        }

        public void Advance(AudioMixer mixer, float realSeconds)
        {
            var t0 = Stopwatch.GetTimestamp();
            mixer.Mix(_buffer);
            MixMicroseconds = (Stopwatch.GetTimestamp() - t0) * 1e6 / _tick;
        }
    }

    public static List<BenchRow> Run(int frames = 20_000)
    {
        var rows = new List<BenchRow>();
        rows.AddRange(Synthesis());
        rows.AddRange(BusyFrames(frames));
        rows.AddRange(Match());
        return rows;
    }

    private static List<BenchRow> Synthesis()
    {
        // The first render pays the JIT, as a start-up does; the rest show the synthesis alone.
        var clock = Stopwatch.StartNew();
        foreach (var r in GameSounds.Recipes) Synth.Render(r);
        var cold = clock.Elapsed.TotalMilliseconds;
        var warm = new double[5];
        for (var i = 0; i < warm.Length; i++)
        {
            clock.Restart();
            foreach (var r in GameSounds.Recipes) Synth.Render(r);
            warm[i] = clock.Elapsed.TotalMilliseconds;
        }
        var w = Stats.Of(warm);
        return
        [
            new BenchRow($"synthesis of all {GameSounds.Recipes.Length} sounds at start-up (a worker's, in the window)", "ms", w.Median, w.P99, null,
                $"first render with the JIT {cold:0} ms"),
        ];
    }

    // A rally at its busiest: the tune, the whirr followed every frame, a snap or a clink every few frames,
    // a strike with its ducking now and then, slow motion coming and going.
    private static List<BenchRow> BusyFrames(int frames)
    {
        EngineWorld.Bound?.Dispose();
        EngineWorld.Begin();
        Log.EchoToStderr = false;
        GameSounds.EnsureStarted();
        var backend = new MixOnly();
        Audio.Backend = backend;
        Audio.PlayMusic(GameSounds.Clip(GameSounds.MenuTune), 0.3f);
        var whirr = Audio.PlayLoop(GameSounds.Clip(GameSounds.Whirr), 0.5f, 1f, 0f);
        var snap = GameSounds.Clip(GameSounds.SnapGood);
        var clink = GameSounds.Clip(GameSounds.ClinkWall);
        var strike = GameSounds.Clip(GameSounds.Strike);
        var crash = GameSounds.Clip(GameSounds.Crash);

        var samples = new double[frames];
        var mixes = new double[frames];
        var allocs = new double[frames];
        var tick = Stopwatch.Frequency / 1_000_000.0;
        for (var i = -600; i < frames; i++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            var x = MathF.Sin(i * 0.05f);
            Audio.Set(whirr, 0.4f + 0.2f * x, 1f + 0.3f * x, x * 0.6f);
            if (i % 7 == 0) Audio.Play(snap, 0.8f, 1f, x);
            if (i % 11 == 0) Audio.Play(clink, 0.6f, 1f, -x);
            if (i % 31 == 0) Audio.Play(crash, 1f, 1f, x * 0.5f);
            if (i % 97 == 0)
            {
                Audio.Play(strike, 1f, 0.9f, 0f);
                Audio.Duck(0.7f, 0.6f);
            }
            Time.TimeScale = i % 200 < 30 ? 0.25f : 1f;
            Audio.EndFrame(FrameLoop.FrameSeconds);
            var t1 = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            samples[i] = (t1 - t0) / tick;
            mixes[i] = backend.MixMicroseconds;
        }
        Time.TimeScale = 1f;
        var voices = Audio.Mixer.ActiveVoices();
        var time = Stats.Of(samples);
        var mix = Stats.Of(mixes);
        var mem = Stats.Of(allocs);
        return
        [
            new BenchRow("audio per frame, busy rally (calls + mixing 800 samples)", "µs", time.Median, time.P99, 100,
                $"{voices} voices at the end; the mixing alone {mix.Median:0.#} µs median, {mix.P99:0.#} p99"),
            new BenchRow("bytes allocated per frame by the audio layer, busy rally", "B", mem.Median, mem.P99, 0, $"total {allocs.Sum():0} B over {frames} frames"),
        ];
    }

    // An autoplayed match in the real scene: what the frame's mixing costs with the match's own sounds.
    private static List<BenchRow> Match()
    {
        EngineWorld.Bound?.Dispose();
        EngineWorld.Begin();
        Log.EchoToStderr = false;
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "flickfist-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Application.PersistentDataPath);
        GameRandom.InitState(42);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        var backend = new MixOnly();
        Audio.Backend = backend;
        var autoplayer = new Autoplayer();
        var host = new HeadlessHost { BeforeFrame = autoplayer.BeforeFrame };
        host.Run(600);
        // Matches decided by earlier parts of a full run still count in MatchStats, so count from here.
        var decided = MatchStats.Results + 3;
        var mixes = new List<double>(20_000);
        for (var i = 0; i < 20_000 && MatchStats.Results < decided; i++)
        {
            host.RunFrame();
            mixes.Add(backend.MixMicroseconds);
        }
        var mix = Stats.Of(mixes);
        return
        [
            new BenchRow("audio mixing per frame, autoplayed matches", "µs", mix.Median, mix.P99, 100, $"{mixes.Count} frames"),
        ];
    }
}
