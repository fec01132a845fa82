using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist;

/// <summary>
/// The window's sound: the engine's mixer streamed through raylib's audio device, one 16-bit stereo
/// 48 kHz stream refilled whenever the device has played a buffer. A machine without an audio device
/// (CI, Xvfb, a server) gets one log line saying sound is off and why, and the game plays on silently.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // Two buffers of two frames' sound each (1600 samples, 33 ms): a frame as slow as the software
    // renderer's worst (30 ms and more) still finds one to refill before the device runs dry, and a
    // strike is heard within about 67 ms of its hit.
    private const int BufferFrames = 1600;

    private readonly AudioStream _stream;
    private readonly short[] _buffer = new short[BufferFrames * 2];
    private bool _open;

    private RaylibAudio(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    /// <summary>Opens the device and its stream, or logs why there is no sound and returns null.</summary>
    public static RaylibAudio? TryOpen()
    {
        if (NoSoundOnThisMachine() is { } why)
        {
            Log.Info("Sound is off: " + why + "; playing on silently.");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("Sound is off: no audio device could be opened (no sound card or sound server); playing on silently.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Info("Sound is off: the audio device refused a 48 kHz stereo stream; playing on silently.");
                return null;
            }
            var audio = new RaylibAudio(stream);
            Log.Info("Sound: playing through the audio device, 16-bit stereo at 48 kHz");
            // Both buffers filled before it plays, so the device never starts on an empty one.
            audio.Fill(Audio.Mixer);
            Raylib.PlayAudioStream(stream);
            return audio;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Sound is off: raylib's audio could not be loaded (" + e.Message + "); playing on silently.");
            return null;
        }
    }

    /// <summary>
    /// On Linux, a machine with neither a sound card nor a sound server is known before asking: asking
    /// anyway fills the terminal with ALSA's complaints about every card it cannot find.
    /// </summary>
    private static string? NoSoundOnThisMachine()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        // An ALSA set-up of one's own may route the default device anywhere (a plugin, a network sink).
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")) || File.Exists("/etc/asound.conf") ||
            (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))))
            return null;
        return "no sound card (/dev/snd has no playback device) and no sound server (PulseAudio or PipeWire)";
    }

    public void Started(in AudioEvent e)
    {
    }

    /// <summary>The device's clock, not the frame's, decides how much to mix: a long frame leaves a gap, never a pile-up.</summary>
    public void Advance(AudioMixer mixer, float realSeconds)
    {
        if (_open) Fill(mixer);
    }

    private void Fill(AudioMixer mixer)
    {
        // Both buffers may have been played during a long frame; never more than that.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Mix(_buffer);
            fixed (short* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            _framesSent += BufferFrames;
        }
    }

    private long _framesSent;

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        // How much the device took, against the run's length: a shortfall is the sound breaking up.
        Log.Info(FormattableString.Invariant($"Sound: {_framesSent / (double)AudioMixer.SampleRate:0.0} s sent to the audio device"));
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
