using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The match's and the screens' sounds, called where each event happens. The pan follows the event's
/// x across the table, the volume its strength. Nothing here reads or changes the game: the calls only
/// play sounds, whose variation has a generator of its own.
/// </summary>
public static class GameAudio
{
    /// <summary>Half the table's width: a sound at the rail pans this far, never quite into one ear.</summary>
    private const float HalfTable = 0.45f;

    /// <summary>One world's charging sound and countdown ticks.</summary>
    private sealed class Voices
    {
        internal VoiceHandle Charge = VoiceHandle.None;
        internal long ChargeFrame = -1;
        internal float ChargePan;
        internal long LastCountTickFrame = -10;
        internal float LastCountProgress;
    }

    private static readonly WorldLocal<Voices> Run = new(static () => new Voices());

    private static ref VoiceHandle _charge => ref Run.Value.Charge;
    private static ref long _chargeFrame => ref Run.Value.ChargeFrame;
    private static ref float _chargePan => ref Run.Value.ChargePan;
    private static ref long _lastCountTickFrame => ref Run.Value.LastCountTickFrame;
    private static ref float _lastCountProgress => ref Run.Value.LastCountProgress;

    internal static float Pan(Vector3 position) => Math.Clamp(position.X / HalfTable, -1f, 1f) * 0.8f;

    private static void Play(string name, float volume, float pitch, Vector3 at)
    {
        var clip = Audio.Find(name);
        if (clip != null) Audio.Play(clip, volume, pitch, Pan(at));
    }

    private static void Play(string name, float volume = 1f, float pitch = 1f)
    {
        var clip = Audio.Find(name);
        if (clip != null) Audio.Play(clip, volume, pitch, 0f);
    }

    /// <summary>A flick's snap; a harder flick snaps louder.</summary>
    public static void Snap(SnapKind kind, Vector3 at, float power)
    {
        var name = kind switch { SnapKind.Perfect => GameSounds.SnapPerfect, SnapKind.Good => GameSounds.SnapGood, _ => GameSounds.SnapBad };
        Play(name, 0.75f + 0.25f * Math.Clamp((power - 1f) / 4f, 0f, 1f), 1f, at);
    }

    /// <summary>The coin touching a wall; a soft touch is quieter than a hard one.</summary>
    public static void WallClink(Vector3 at, float speed) =>
        Play(GameSounds.ClinkWall, Math.Clamp(0.25f + speed / 4f, 0.25f, 1f), 1f, at);

    /// <summary>A coin landing on the table, by how fast it came down; a resting touch makes no sound.</summary>
    public static void TableClink(Vector3 at, float speed)
    {
        if (speed < 0.15f) return;
        Play(GameSounds.ClinkTable, Math.Clamp(speed / 2.5f, 0.15f, 1f), 1f, at);
    }

    public static void CoinCrash(Vector3 at) => Play(GameSounds.Crash, 0.9f, 1f, at);

    public static void FistThud(Vector3 at) => Play(GameSounds.FistThud, 1f, 1f, at);

    /// <summary>
    /// The thumb drawing back, called every frame the charge grows; amount 0..1 bends the pitch up. The
    /// sound stops by itself the first frame nobody calls.
    /// </summary>
    public static void Charging(Vector3 at, float amount)
    {
        _chargeFrame = Time.FrameCount;
        _chargePan = Pan(at);
        var pitch = 1f + 0.25f * Math.Clamp(amount, 0f, 1f);
        if (Audio.IsPlaying(_charge))
        {
            Audio.Set(_charge, 0.9f, pitch, _chargePan);
            return;
        }
        var clip = Audio.Find(GameSounds.Charge);
        if (clip != null) _charge = Audio.Play(clip, 0.9f, pitch, _chargePan);
    }

    /// <summary>Stops the charge once a frame has gone by without it growing.</summary>
    internal static void EndFrameCharge()
    {
        if (_chargeFrame < Time.FrameCount - 1 || _chargeFrame < 0) StopCharge();
    }

    internal static void StopCharge()
    {
        Audio.Stop(_charge);
        _charge = VoiceHandle.None;
    }

    /// <summary>
    /// The strike on a fist: the loudest sound, heavier (louder and lower) with more damage, and the
    /// music gets out of its way.
    /// </summary>
    public static void Strike(Vector3 at, float damage)
    {
        var weight = Math.Clamp(damage / 30f, 0f, 1f);
        Play(GameSounds.Strike, 0.9f + 0.1f * weight, 1.1f - 0.25f * weight, at);
        Audio.Duck(0.7f, 0.6f);
    }

    public static void Miss(Vector3 at) => Play(GameSounds.Miss, 0.9f, 1f, at);

    /// <summary>One of the clock's last five seconds; the last is higher.</summary>
    public static void ClockTick(int secondsLeft) =>
        Play(GameSounds.ClockTick, 0.7f + 0.06f * (5 - secondsLeft), secondsLeft <= 1 ? 1.5f : 1f);

    public static void Button() => Play(GameSounds.ButtonPress, 1f);

    public static void UpgradeBought() => Play(GameSounds.UpgradeChime, 1f);

    /// <summary>
    /// A tick of the reward's count-up, every third frame at most, rising as progress goes 0 to 1; the
    /// last value always ticks, once (a count can sit on its last value for a few frames).
    /// </summary>
    public static void CountTick(float progress)
    {
        var last = progress >= 1f;
        if (last && _lastCountProgress >= 1f) return;
        if (Time.FrameCount - _lastCountTickFrame < 3 && !last) return;
        _lastCountTickFrame = Time.FrameCount;
        _lastCountProgress = progress;
        Play(GameSounds.CountTick, 0.8f, 1f + 0.6f * Math.Clamp(progress, 0f, 1f));
    }

    public static void MatchResult(bool won)
    {
        Play(won ? GameSounds.Won : GameSounds.Lost, 1f);
        Audio.Duck(0.8f, 1.2f);
    }

    public static void LeagueRise()
    {
        Play(GameSounds.LeagueFanfare, 1f);
        Audio.Duck(0.85f, 1.8f);
    }

    /// <summary>The tutorial's praise, its title turning to "GREAT JOB!".</summary>
    public static void TutorialPraise() => Play(GameSounds.TutorialPraise, 1f);

    /// <summary>A return counted in the tutorial: the first, second and third ring a major chord's notes upward.</summary>
    public static void TutorialCount(int count) =>
        Play(GameSounds.TutorialCount, 1f, count switch { <= 1 => 1f, 2 => 1.26f, _ => 1.5f });

    /// <summary>A tutorial serve missed or a flick crashed: the title turns red.</summary>
    public static void TutorialMiss() => Play(GameSounds.TutorialMiss, 1f);

    internal static void Reset()
    {
        StopCharge();
        _chargeFrame = -1;
        _chargePan = 0f;
        _lastCountTickFrame = -10;
        _lastCountProgress = 0f;
    }
}
