/*
 * Renders the game's sound recipes offline and measures the samples, with no scene and no backend.
 * The first tests check every recipe's length, peak and ending, then the pitch sweep, the note
 * names and the melody layout. The later ones ask what survives on a small speaker: Render looks a
 * recipe up by name, Filter cuts it to a frequency band, and Energy or LoudestWindow turns the
 * result into one number to compare. The thresholds depend on the recipes, so retuning a sound can
 * fail a test here without any change to the synthesiser.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Audio;

/// <summary>The synthesiser: every sound renders to its described length and level, without a click or a clip.</summary>
public class SynthTests(ITestOutputHelper output)
{
    /// <summary>
    /// Feeds the theory names rather than recipes, so each sound is its own test case and a new
    /// recipe is covered as soon as it is listed.
    /// </summary>
    public static TheoryData<string> Sounds()
    {
        var data = new TheoryData<string>();
        foreach (var r in GameSounds.Recipes) data.Add(r.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_renders_to_its_length_and_peak_without_clipping_or_clicking(string name)
    {
        // Single also fails the test if two recipes share a name.
        var recipe = GameSounds.Recipes.Single(r => r.Name == name);
        var s = Synth.Render(recipe);
        Assert.Equal((int)MathF.Round(recipe.Seconds * AudioMixer.SampleRate), s.Length);
        // Has to be checked separately: Max passes over NaN when other values are present, so the
        // peak below could look right with broken samples in the sound.
        Assert.All(s, x => Assert.False(float.IsNaN(x)));
        var peak = s.Max(MathF.Abs);
        Assert.Equal(recipe.Peak, peak, 3);
        Assert.True(peak < 1f);
        // Energy across the sound, not one spike: a tenth of the samples above a tenth of the peak.
        Assert.True(s.Count(x => MathF.Abs(x) > peak * 0.1f) > s.Length / 10 || recipe.Seconds < 0.1f,
            $"{name} is mostly silence");
        // A loop is judged where its end meets its start, a one-shot by how near to silence it
        // stops.
        if (recipe.Loop)
        {
            // Round the seam, the step is no bigger than the sound's own steps.
            var seam = MathF.Abs(s[0] - s[^1]);
            // The largest step between neighbours is the yardstick, so a noisy loop may have a
            // larger seam than a smooth one.
            var biggest = 0f;
            for (var i = 1; i < s.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= biggest + 1e-4f, $"{name}'s loop clicks: {seam} against {biggest}");
        }
        else
        {
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends with a click ({s[^1]})");
        }
        output.WriteLine($"{name}: {s.Length / (double)AudioMixer.SampleRate:0.000} s, peak {peak:0.000}");
    }

    [Fact]
    public void The_same_recipe_renders_the_same_samples()
    {
        var crash = GameSounds.Recipes.Single(r => r.Name == GameSounds.Crash);
        // Compares sample by sample and exactly, so any noise in the crash has to come out the
        // same on each render.
        Assert.Equal(Synth.Render(crash), Synth.Render(crash));
    }

    [Fact]
    public void A_strike_is_the_loudest_sound_and_a_button_among_the_softest()
    {
        // Only the effects bus is ranked, which leaves sounds on other buses out of the
        // comparison.
        var peaks = GameSounds.Recipes.Where(r => r.Bus == AudioBus.Effects).ToDictionary(r => r.Name, r => r.Peak);
        Assert.Equal(GameSounds.Strike, peaks.MaxBy(p => p.Value).Key);
        // ElementAt(2) is the third lowest peak, so the button may tie with it and still pass.
        Assert.True(peaks[GameSounds.ButtonPress] <= peaks.Values.Order().ElementAt(2));
    }

    [Fact]
    public void A_pitch_sweep_ends_near_its_target_frequency()
    {
        // A sine swept from 2000 down to 500 Hz: count zero crossings in the first and last 10 ms.
        var r = new SoundRecipe("t.sweep", 0.5f, 0.5f, [new SynthLayer(Wave.Sine, 2000, 500, 0, 0.5f)]);
        var s = Synth.Render(r);
        static int Crossings(ReadOnlySpan<float> x)
        {
            var n = 0;
            // Counts changes of sign, with zero taken as positive, so a sample of exactly zero
            // cannot be counted twice. A sine crosses twice a cycle: 500 Hz gives 10 crossings in
            // 10 ms.
            for (var i = 1; i < x.Length; i++) if (x[i - 1] < 0 != x[i] < 0) n++;
            return n;
        }
        var first = Crossings(s.AsSpan(0, 480));
        // The window runs from 20 ms to 10 ms before the end, samples 23040 to 23520 of 24000,
        // leaving out the very last stretch of the sound.
        var last = Crossings(s.AsSpan(s.Length - 960, 480));
        Assert.InRange(first, 36, 42); // about 2000 Hz: 40 crossings in 10 ms
        Assert.InRange(last, 9, 12);   // about 500 Hz
    }

    /// <summary>
    /// Covers a sharp, a flat and several octaves around A4 at 440 Hz. Bb3, for example, lies 11
    /// semitones below: 440 × 2^(-11/12) = 233.08.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C5", 523.25f)]
    [InlineData("F#4", 369.99f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("C3", 130.81f)]
    public void Note_names_give_equal_tempered_pitches(string note, float hz) =>
        Assert.Equal(hz, GameSounds.NoteHz(note), 0.05f);

    [Fact]
    public void A_melody_lays_its_notes_one_step_apart_and_holds_and_rests_take_their_steps()
    {
        // With a start of 1 s and steps of 0.25 s, C5 falls at 1, the rest takes 1.25, E5 holds
        // the two steps from 1.5, and G5 follows at 2. The rest yields no layer, which is why only
        // three starts are expected.
        var layers = GameSounds.Melody(Wave.Sine, 1f, 0.25f, "C5 . E5*2 G5", 1f, 0.2f);
        Assert.Equal([1f, 1.5f, 2f], layers.Select(l => l.Start));
        // E5's two steps last 0.5 s, of which the note sounds for 95 per cent, 0.475 s.
        Assert.Equal(0.5f * 0.95f, layers[1].Length, 4);
        Assert.Throws<FormatException>(() => GameSounds.Melody(Wave.Sine, 0, 0.25f, "H5", 1f, 0.2f));
    }

    // ----- what a small speaker hears -----

    [Fact]
    public void Through_a_laptops_speaker_the_strike_still_hits_harder_than_a_perfect_snap()
    {
        // A laptop's speaker plays little below 300 Hz: the strike's body is lost there, its crack is not.
        static float Heard(string name) => LoudestWindow(Filter(Render(name), high: [300f, 300f]));
        // Both are measured as the loudest 50 ms left above 300 Hz, so a short hard hit is not
        // averaged away by a long tail.
        var strike = Heard(GameSounds.Strike);
        var snap = Heard(GameSounds.SnapPerfect);
        Assert.True(strike > snap, $"strike {Db(strike):0.0} dB, perfect snap {Db(snap):0.0} dB above 300 Hz");
    }

    [Theory]
    [InlineData(GameSounds.Strike, 0.08f)]
    [InlineData(GameSounds.FistThud, 0.02f)]
    public void A_strike_and_a_fists_thud_keep_a_crack_in_the_one_to_three_kilohertz_band(string name, float least)
    {
        var s = Render(name);
        // A share of the sound's own energy, so it does not change with the recipe's peak. Each
        // cutoff is given twice to run two sections in series, which makes the band's edges
        // steeper.
        var share = Energy(Filter(s, high: [1000f, 1000f], low: [3000f, 3000f])) / Energy(s);
        Assert.True(share >= least, $"{name}: {share:P1} of its energy between 1 and 3 kHz");
    }

    [Fact]
    public void The_perfect_snap_keeps_its_energy_out_of_the_hiss_above_twelve_kilohertz()
    {
        var s = Render(GameSounds.SnapPerfect);
        var share = Energy(Filter(s, high: [12000f, 12000f])) / Energy(s);
        Assert.True(share < 0.05f, $"{share:P1} of the perfect snap above 12 kHz");
    }

    private static float[] Render(string name) => Synth.Render(GameSounds.Recipes.Single(r => r.Name == name));

    /// <summary>
    /// Summed as doubles so that many small squares are not lost to rounding.
    /// </summary>
    private static double Energy(float[] s) => s.Sum(x => (double)x * x);

    /// <summary>
    /// The floor of 1e-9 keeps silence at -180 dB instead of minus infinity.
    /// </summary>
    private static float Db(float rms) => 20f * MathF.Log10(MathF.Max(rms, 1e-9f));

    // The loudest 50 ms of a sound, as an RMS level.
    private static float LoudestWindow(float[] s)
    {
        // 48000 / 20 = 2400 samples.
        var n = AudioMixer.SampleRate / 20;
        var best = 0.0;
        var sum = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            sum += (double)s[i] * s[i];
            // Drops the sample that has just left the window, so the sum is updated in one step
            // instead of being added up again. Until the window is full it is still divided by n,
            // so a sound shorter than 50 ms is measured as if padded with silence.
            if (i >= n) sum -= (double)s[i - n] * s[i - n];
            best = Math.Max(best, sum / n);
        }
        return (float)Math.Sqrt(best);
    }

    // Second-order Butterworth sections (the audio cookbook's), one per cutoff given, high-pass then low-pass.
    private static float[] Filter(float[] s, float[]? high = null, float[]? low = null)
    {
        // Filters a copy, because callers compare the result with the energy of the unfiltered
        // samples.
        var y = (float[])s.Clone();
        foreach (var f in high ?? []) Section(y, f, highPass: true);
        foreach (var f in low ?? []) Section(y, f, highPass: false);
        return y;
    }

    /// <summary>
    /// Runs one filter section over the samples in place, so repeated calls on the same array
    /// chain.
    /// </summary>
    private static void Section(float[] y, float cutoff, bool highPass)
    {
        var w = 2.0 * Math.PI * cutoff / AudioMixer.SampleRate;
        var alpha = Math.Sin(w) / (2.0 * Math.Sqrt(0.5));
        var cos = Math.Cos(w);
        // The high-pass weights sum to zero, so a constant level is removed; the low-pass ones sum
        // to 2(1 - cos), the same as the a terms, so a constant level passes unchanged.
        double b0 = highPass ? (1 + cos) / 2 : (1 - cos) / 2, b1 = highPass ? -(1 + cos) : 1 - cos, b2 = b0;
        double a0 = 1 + alpha, a1 = -2 * cos, a2 = 1 - alpha;
        // The last two inputs and outputs, starting from zero as if silence came before the sound.
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < y.Length; i++)
        {
            double x = y[i];
            var o = (b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            // The older values must be moved before the newer ones overwrite them.
            x2 = x1; x1 = x; y2 = y1; y1 = o;
            y[i] = (float)o;
        }
    }
}
