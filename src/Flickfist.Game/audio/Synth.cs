using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Renders a <see cref="SoundRecipe"/> into samples: oscillators and noise, envelopes, swept biquad
/// filters, summed and scaled to the recipe's peak. The same recipe always renders the same samples
/// (the noise is seeded from the sound's name), so a seeded run's recording is the same every time.
/// </summary>
public static class Synth
{
    private const float Rate = AudioMixer.SampleRate;

    public static float[] Render(SoundRecipe recipe)
    {
        var count = recipe.SampleCount;
        // A loop is rendered a seam longer and its tail folded over its head.
        var seam = recipe.Loop ? (int)(recipe.Seam * Rate) : 0;
        var buffer = new float[count + seam];
        var noise = new CosmeticRandom(StableHash(recipe.Name));
        foreach (var layer in recipe.Layers) RenderLayer(layer, buffer, noise);

        if (recipe.Loop)
        {
            for (var i = 0; i < seam; i++)
            {
                var t = i / (float)seam;
                buffer[i] = buffer[i] * t + buffer[count + i] * (1f - t);
            }
        }
        var samples = seam == 0 ? buffer : buffer.AsSpan(0, count).ToArray();

        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 0)
        {
            var k = recipe.Peak / peak;
            for (var i = 0; i < samples.Length; i++) samples[i] *= k;
        }
        return samples;
    }

    private static void RenderLayer(SynthLayer l, float[] buffer, CosmeticRandom noise)
    {
        var start = (int)(l.Start * Rate);
        var length = (int)(l.Length * Rate);
        if (length <= 0 || start >= buffer.Length) return;
        length = Math.Min(length, buffer.Length - start);

        var phase = 0.0;
        var ratio = l.To / l.From;
        var filter = new Biquad();
        var cutTo = l.CutoffTo > 0 ? l.CutoffTo : l.Cutoff;
        // A short fade at the layer's end, so a layer cut by its length never clicks.
        var fadeOut = Math.Min(length / 4, (int)(0.006f * Rate));
        for (var i = 0; i < length; i++)
        {
            var t = i / Rate;
            var u = i / (float)length;
            float s;
            if (l.Wave == Wave.Noise)
            {
                s = noise.Range(-1f, 1f);
            }
            else
            {
                var f = l.From * MathF.Pow(ratio, u);
                phase += f / Rate;
                phase -= Math.Floor(phase);
                s = Oscillator(l.Wave, (float)phase);
            }

            if (l.Filter != FilterKind.None)
            {
                if ((i & 31) == 0)
                {
                    var cutoff = l.Cutoff * MathF.Pow(cutTo / l.Cutoff, u);
                    filter.Set(l.Filter, cutoff, l.Q);
                }
                s = filter.Process(s);
            }

            var env = t < l.Attack ? t / l.Attack : t < l.Attack + l.Hold ? 1f : MathF.Exp(-(t - l.Attack - l.Hold) / l.Decay);
            if (i >= length - fadeOut) env *= (length - i) / (float)fadeOut;
            if (l.Tremolo > 0) env *= 1f - l.TremoloDepth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * l.Tremolo * t));
            buffer[start + i] += s * env * l.Gain;
        }
    }

    private static float Oscillator(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(2f * MathF.PI * phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Square => phase < 0.5f ? 0.7f : -0.7f,
        _ => 2f * phase - 1f,
    };

    /// <summary>FNV-1a over the name: the same in every process, unlike string hashes.</summary>
    internal static int StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var c in s)
        {
            h ^= c;
            h *= 16777619u;
        }
        return (int)h;
    }

    /// <summary>The usual audio-cookbook biquad, direct form I.</summary>
    private struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void Set(FilterKind kind, float cutoff, float q)
        {
            cutoff = Math.Clamp(cutoff, 10f, Rate * 0.45f);
            var w = 2f * MathF.PI * cutoff / Rate;
            var cos = MathF.Cos(w);
            var alpha = MathF.Sin(w) / (2f * MathF.Max(0.1f, q));
            float b0, b1, b2;
            switch (kind)
            {
                case FilterKind.HighPass:
                    b0 = (1f + cos) / 2f; b1 = -(1f + cos); b2 = b0;
                    break;
                case FilterKind.BandPass:
                    b0 = alpha; b1 = 0f; b2 = -alpha;
                    break;
                default:
                    b0 = (1f - cos) / 2f; b1 = 1f - cos; b2 = b0;
                    break;
            }
            var a0 = 1f + alpha;
            _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
            _a1 = -2f * cos / a0; _a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
