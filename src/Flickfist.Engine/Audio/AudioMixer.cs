namespace Flickfist.Engine;

/// <summary>
/// Mixes a fixed pool of voices into 48 kHz stereo. Voices are pooled and stolen oldest first; a clip
/// never has more than its own cap of voices at once. Volumes, the music's ducking and the slow-motion
/// pitch apply to voices already playing, smoothed over each mixed block so nothing clicks.
/// Mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    public const int VoiceCount = 32;

    /// <summary>The longest block one call mixes; longer requests are mixed in pieces of this.</summary>
    public const int MaxBlockFrames = 4096;

    private struct Voice
    {
        public SoundClip? Clip;
        public float[]? Samples;
        public double Position;
        public float Gain, Pitch, Pan;
        public float CurL, CurR;
        public bool Fresh, Stopping, Loop;
        public AudioBus Bus;
        public int Generation;
        public long Order;
    }

    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly float[] _block = new float[MaxBlockFrames * 2];
    private long _order;

    private float _duck = 1f, _duckTarget = 1f, _duckHold;

    /// <summary>Volumes 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Multiplies the pitch of every effect while it plays (slow motion lowers it).</summary>
    public float EffectsPitchScale { get; set; } = 1f;

    /// <summary>While muted the mixer writes silence and starts nothing.</summary>
    public bool Muted { get; set; }

    /// <summary>The music's gain from ducking now (1 = not ducked).</summary>
    public float DuckLevel => _duck;

    /// <summary>Frames mixed since the mixer was made or reset.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>
    /// Starts a voice. Volume 0..1 (more is allowed and limited at the output), pitch as a speed factor,
    /// pan from −1 (left) to 1 (right). Returns <see cref="VoiceHandle.None"/> if the clip is not yet
    /// rendered or the mixer is muted.
    /// </summary>
    public VoiceHandle Start(SoundClip clip, float volume, float pitch, float pan, bool loop)
    {
        var samples = clip.Samples;
        if (Muted || samples == null || samples.Length == 0) return VoiceHandle.None;

        var index = PickVoice(clip);
        ref var v = ref _voices[index];
        v.Clip = clip;
        v.Samples = samples;
        v.Position = 0;
        v.Gain = Sanitise(volume, 0f, 4f);
        v.Pitch = Sanitise(pitch, 0.05f, 8f);
        v.Pan = Sanitise(pan, -1f, 1f);
        v.Fresh = true;
        v.Stopping = false;
        v.Loop = loop;
        v.Bus = clip.Bus;
        v.Generation++;
        v.Order = ++_order;
        return new VoiceHandle(index, v.Generation);
    }

    private static float Sanitise(float x, float min, float max) => float.IsNaN(x) ? min : Math.Clamp(x, min, max);

    private int PickVoice(SoundClip clip)
    {
        var sameCount = 0;
        var oldestSame = -1;
        var free = -1;
        var oldestEffect = -1;
        var oldestAny = 0;
        for (var i = 0; i < VoiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null)
            {
                if (free < 0) free = i;
                continue;
            }
            if (v.Clip == clip && !v.Stopping)
            {
                sameCount++;
                if (oldestSame < 0 || v.Order < _voices[oldestSame].Order) oldestSame = i;
            }
            if (v.Bus == AudioBus.Effects && (oldestEffect < 0 || v.Order < _voices[oldestEffect].Order)) oldestEffect = i;
            if (v.Order < _voices[oldestAny].Order) oldestAny = i;
        }
        if (sameCount >= clip.MaxVoices) return oldestSame;
        if (free >= 0) return free;
        return oldestEffect >= 0 ? oldestEffect : oldestAny;
    }

    public bool IsPlaying(VoiceHandle h) => Valid(h) && !_voices[h.Index].Stopping;

    /// <summary>Changes a playing voice; a stale handle is ignored.</summary>
    public void Set(VoiceHandle h, float volume, float pitch, float pan)
    {
        if (!Valid(h)) return;
        ref var v = ref _voices[h.Index];
        v.Gain = Sanitise(volume, 0f, 4f);
        v.Pitch = Sanitise(pitch, 0.05f, 8f);
        v.Pan = Sanitise(pan, -1f, 1f);
    }

    /// <summary>Fades the voice out over the next mixed block and frees it.</summary>
    public void Stop(VoiceHandle h)
    {
        if (Valid(h)) _voices[h.Index].Stopping = true;
    }

    private bool Valid(VoiceHandle h) =>
        h.Index >= 0 && h.Index < VoiceCount && _voices[h.Index].Clip != null && _voices[h.Index].Generation == h.Generation;

    /// <summary>Stops every voice on the bus (or every voice), each with its short fade.</summary>
    public void StopAll(AudioBus? bus = null)
    {
        for (var i = 0; i < VoiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip != null && (bus == null || v.Bus == bus)) v.Stopping = true;
        }
    }

    /// <summary>Voices playing now, of one clip or of all.</summary>
    public int ActiveVoices(SoundClip? clip = null)
    {
        var n = 0;
        for (var i = 0; i < VoiceCount; i++)
        {
            var c = _voices[i].Clip;
            if (c != null && !_voices[i].Stopping && (clip == null || c == clip)) n++;
        }
        return n;
    }

    /// <summary>Lowers the music by depth (0..1) at once and holds it for seconds before it comes back.</summary>
    public void Duck(float depth, float seconds)
    {
        var target = 1f - Math.Clamp(depth, 0f, 1f);
        _duckTarget = MathF.Min(_duckTarget, target);
        _duckHold = MathF.Max(_duckHold, seconds);
    }

    /// <summary>Back to silence: no voices, no ducking, full volumes, frame count 0.</summary>
    public void Reset()
    {
        for (var i = 0; i < VoiceCount; i++)
        {
            var g = _voices[i].Generation;
            _voices[i] = default;
            _voices[i].Generation = g;
        }
        _duck = _duckTarget = 1f;
        _duckHold = 0;
        MasterVolume = EffectsVolume = MusicVolume = 1f;
        EffectsPitchScale = 1f;
        Muted = false;
        FramesMixed = 0;
    }

    /// <summary>Mixes interleaved stereo floats (left, right), each within (−1, 1).</summary>
    public void Mix(Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        var done = 0;
        while (done < frames)
        {
            var n = Math.Min(MaxBlockFrames, frames - done);
            MixBlock(stereo.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    /// <summary>Mixes interleaved 16-bit stereo.</summary>
    public void Mix(Span<short> stereo)
    {
        var frames = stereo.Length / 2;
        var done = 0;
        while (done < frames)
        {
            var n = Math.Min(MaxBlockFrames, frames - done);
            var block = _block.AsSpan(0, n * 2);
            MixBlock(block, n);
            var outSlice = stereo.Slice(done * 2, n * 2);
            for (var i = 0; i < block.Length; i++) outSlice[i] = (short)MathF.Round(block[i] * 32767f);
            done += n;
        }
    }

    private void MixBlock(Span<float> output, int frames)
    {
        output.Clear();
        FramesMixed += frames;
        var seconds = frames / (float)SampleRate;
        var duckStart = _duck;
        AdvanceDuck(seconds);
        if (Muted)
        {
            // Nothing sounds, but voices still run out, so unmuting does not replay the past.
            for (var i = 0; i < VoiceCount; i++) Skip(ref _voices[i], frames);
            return;
        }

        for (var i = 0; i < VoiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null) continue;
            var bus = v.Bus == AudioBus.Music ? MusicVolume : EffectsVolume;
            var gain = v.Stopping ? 0f : v.Gain * bus * MasterVolume;
            // Equal-power pan keeps a sound's loudness as it moves across.
            var angle = (v.Pan + 1f) * (MathF.PI / 4f);
            var targetL = gain * MathF.Cos(angle);
            var targetR = gain * MathF.Sin(angle);
            if (v.Fresh)
            {
                v.CurL = targetL;
                v.CurR = targetR;
                v.Fresh = false;
            }
            var duckA = v.Bus == AudioBus.Music ? duckStart : 1f;
            var duckB = v.Bus == AudioBus.Music ? _duck : 1f;
            MixVoice(ref v, output, frames, targetL, targetR, duckA, duckB);
        }

        for (var i = 0; i < output.Length; i++) output[i] = Limit(output[i]);
    }

    private void MixVoice(ref Voice v, Span<float> output, int frames, float targetL, float targetR, float duckA, float duckB)
    {
        var samples = v.Samples!;
        var len = samples.Length;
        var step = (double)v.Pitch * (v.Bus == AudioBus.Effects ? EffectsPitchScale : 1f);
        var inv = 1f / frames;
        var l0 = v.CurL * duckA;
        var r0 = v.CurR * duckA;
        var dl = (targetL * duckB - l0) * inv;
        var dr = (targetR * duckB - r0) * inv;
        var pos = v.Position;
        var ended = false;
        for (var f = 0; f < frames; f++)
        {
            var p = (int)pos;
            if (p >= len - 1)
            {
                if (v.Loop && len > 1)
                {
                    pos -= len - 1;
                    p = (int)pos;
                }
                else
                {
                    ended = true;
                    break;
                }
            }
            var frac = (float)(pos - p);
            var s = samples[p] + (samples[p + 1] - samples[p]) * frac;
            output[2 * f] += s * (l0 + dl * f);
            output[2 * f + 1] += s * (r0 + dr * f);
            pos += step;
        }
        v.Position = pos;
        v.CurL = targetL;
        v.CurR = targetR;
        if (ended || v.Stopping) Free(ref v);
    }

    private void Skip(ref Voice v, int frames)
    {
        if (v.Clip == null) return;
        v.Position += frames * (double)v.Pitch;
        var len = v.Samples!.Length;
        if (v.Loop && len > 1) v.Position %= len - 1;
        else if (v.Position >= len - 1 || v.Stopping) Free(ref v);
    }

    private static void Free(ref Voice v)
    {
        v.Clip = null;
        v.Samples = null;
        v.Generation++;
    }

    private void AdvanceDuck(float seconds)
    {
        if (_duckHold > 0)
        {
            _duckHold -= seconds;
            if (_duckHold <= 0) _duckTarget = 1f;
        }
        // Down in about 30 ms, back up in about 400 ms: the hit cuts through, the tune creeps back.
        var rate = _duckTarget < _duck ? seconds / 0.03f : seconds / 0.4f;
        _duck = _duckTarget < _duck ? MathF.Max(_duckTarget, _duck - rate) : MathF.Min(_duckTarget, _duck + rate);
    }

    /// <summary>The most the mix reaches, −1.7 dBFS: room for the peaks between samples to stay under −1 dBTP.</summary>
    public const float Ceiling = 0.82f;

    private const float Knee = 0.68f;

    /// <summary>Soft above the knee, never reaching the ceiling: a pile of loud sounds thickens instead of clipping.</summary>
    internal static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        var y = Knee + (Ceiling - Knee) * MathF.Tanh((a - Knee) / (Ceiling - Knee));
        return x < 0 ? -y : y;
    }
}
