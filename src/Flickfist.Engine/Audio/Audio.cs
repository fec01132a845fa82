using System.Collections.Concurrent;

namespace Flickfist.Engine;

/// <summary>
/// Sound for the game: named clips played with a volume, a pitch and a pan, a music loop, and the
/// player's volumes. Every play is varied a little by the sound's own generator and reported to the
/// backend the host installed (a device, a WAV file, a record for tests). The frame loop ends each
/// frame here, so outputs advance in step with the game.
/// </summary>
public static class Audio
{
    // The clips by name, process-wide: each is rendered once from constants and every world plays the same.
    private static readonly ConcurrentDictionary<string, SoundClip> Bank = new(StringComparer.Ordinal);

    /// <summary>One world's sound: its mixer, its variation, its backend, its music.</summary>
    internal sealed class State
    {
        internal readonly AudioMixer Mixer = new();
        internal readonly CosmeticRandom Random = new(0x50D);
        internal IAudioBackend? Backend;
        internal bool Enabled = true;
        internal SoundClip? Music;
        internal float MusicVolume;
        internal VoiceHandle MusicVoice = VoiceHandle.None;
    }

    private static State S => EngineWorld.Current.AudioState;

    public static AudioMixer Mixer => S.Mixer;

    public static CosmeticRandom Random => S.Random;

    public static IAudioBackend? Backend
    {
        get => S.Backend;
        set => S.Backend = value;
    }

    private static ref bool _enabled => ref S.Enabled;
    private static ref SoundClip? _music => ref S.Music;
    private static ref float _musicVolume => ref S.MusicVolume;
    private static ref VoiceHandle _musicVoice => ref S.MusicVoice;

    /// <summary>
    /// The player's sound switch. Off silences everything at once; on brings the music back where it
    /// would have been and lets new sounds play.
    /// </summary>
    public static bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Mixer.Muted = !value;
            if (!value) Mixer.StopAll(AudioBus.Effects);
        }
    }

    public static float MasterVolume { get => Mixer.MasterVolume; set => Mixer.MasterVolume = Volume(value); }
    public static float EffectsVolume { get => Mixer.EffectsVolume; set => Mixer.EffectsVolume = Volume(value); }
    public static float MusicVolume { get => Mixer.MusicVolume; set => Mixer.MusicVolume = Volume(value); }

    private static float Volume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    /// <summary>Makes the clip playable by its name; a second clip of the same name replaces the first.</summary>
    public static void Register(SoundClip clip) => Bank[clip.Name] = clip;

    public static SoundClip? Find(string name) => Bank.GetValueOrDefault(name);

    public static VoiceHandle Play(string name, float volume = 1f, float pitch = 1f, float pan = 0f) =>
        Bank.TryGetValue(name, out var clip) ? Play(clip, volume, pitch, pan) : VoiceHandle.None;

    /// <summary>Plays a clip once, with the clip's own small variation of pitch and volume.</summary>
    public static VoiceHandle Play(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0f) =>
        Start(clip, volume, pitch, pan, false, true);

    /// <summary>
    /// Plays a clip round and round until stopped, for sounds that follow something (the coin's whirr);
    /// no variation, since its owner sets its pitch and volume every frame.
    /// </summary>
    public static VoiceHandle PlayLoop(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0f) =>
        Start(clip, volume, pitch, pan, true, false);

    private static VoiceHandle Start(SoundClip clip, float volume, float pitch, float pan, bool loop, bool vary)
    {
        if (!_enabled) return VoiceHandle.None;
        if (vary)
        {
            // Drawn even for a clip not yet rendered, so the variation does not hang on how fast it rendered.
            pitch *= 1f + Random.Range(-clip.PitchJitter, clip.PitchJitter);
            volume *= 1f - Random.Range(0f, clip.VolumeJitter);
        }
        var h = Mixer.Start(clip, volume, pitch, pan, loop);
        Backend?.Started(new AudioEvent(Time.FrameCount, Time.GameTime, clip.Name, clip.Bus, volume, pitch, pan, loop));
        return h;
    }

    public static void Set(VoiceHandle voice, float volume, float pitch, float pan) => Mixer.Set(voice, volume, pitch, pan);

    public static void Stop(VoiceHandle voice) => Mixer.Stop(voice);

    public static bool IsPlaying(VoiceHandle voice) => Mixer.IsPlaying(voice);

    /// <summary>Loops the clip as the music; asking for the tune already playing changes only its volume.</summary>
    public static void PlayMusic(SoundClip clip, float volume = 1f)
    {
        _music = clip;
        _musicVolume = volume;
        if (Mixer.IsPlaying(_musicVoice)) Mixer.Set(_musicVoice, volume, 1f, 0f);
        else if (_enabled) StartMusic();
    }

    private static void StartMusic()
    {
        _musicVoice = Mixer.Start(_music!, _musicVolume, 1f, 0f, true);
        if (!_musicVoice.IsNone)
            Backend?.Started(new AudioEvent(Time.FrameCount, Time.GameTime, _music!.Name, AudioBus.Music, _musicVolume, 1f, 0f, true));
    }

    public static void StopMusic()
    {
        _music = null;
        Mixer.Stop(_musicVoice);
        _musicVoice = VoiceHandle.None;
    }

    public static SoundClip? Music => _music;

    /// <summary>The level the music was last asked to play at (0 before any).</summary>
    public static float MusicLevel => _musicVolume;

    /// <summary>Lowers the music by depth (0..1) under a big moment, for about this many seconds.</summary>
    public static void Duck(float depth, float seconds) => Mixer.Duck(depth, seconds);

    /// <summary>
    /// The end of a frame: slow motion lowers what plays, music the player re-enabled (or whose clip
    /// was still rendering) starts, and the backend takes the frame's sound.
    /// </summary>
    public static void EndFrame(float realSeconds)
    {
        var scale = Time.TimeScale;
        // A fourth lower at a quarter speed: heavy, but still the same sound. A stopped clock is a pause,
        // not a slow motion: its menu's buttons sound as they always do.
        Mixer.EffectsPitchScale = scale >= 1f || scale <= 0f ? 1f : MathF.Max(0.5f, 0.5f + 0.5f * MathF.Sqrt(scale));
        if (_enabled && _music != null && !Mixer.IsPlaying(_musicVoice)) StartMusic();
        Backend?.Advance(Mixer, realSeconds);
    }
}
