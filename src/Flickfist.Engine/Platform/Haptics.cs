namespace Flickfist.Engine;

public enum HapticKind
{
    Selection,
    Light,
    Medium,
    Heavy,
}

/// <summary>
/// Device vibration. The host installs a rumble backend (XInput, the Linux force-feedback device); every
/// request is also recorded so tests can see what a device would have felt.
/// </summary>
public static class Haptics
{
    /// <summary>What plays the rumble, or null where there is none. Setting it disposes the one before.</summary>
    public static IRumbleBackend? Backend
    {
        get => S.Backend;
        set
        {
            var s = S;
            if (ReferenceEquals(s.Backend, value)) return;
            s.Backend?.Dispose();
            s.Backend = value;
        }
    }

    private const int RecordCap = 4096;

    /// <summary>One world's rumble: its device and what it was asked to play.</summary>
    internal sealed class State
    {
        internal IRumbleBackend? Backend;

        // Sized for the cap up front: a list that grew during a match would allocate in the middle of a rally.
        internal readonly List<HapticKind> Played = new(RecordCap);

        // "Rumble unavailable" is said once a run.
        internal bool ToldUnavailable;
    }

    private static State S => EngineWorld.Current.HapticsState;

    /// <summary>Every request this world made (up to a cap), for tests to see what a device would have felt.</summary>
    public static List<HapticKind> Played => S.Played;

    /// <summary>Rumble strength (0..1) and length in seconds of each kind: four clearly different taps.</summary>
    public static (float Strength, float Seconds) Pattern(HapticKind kind) => kind switch
    {
        HapticKind.Selection => (0.15f, 0.02f),
        HapticKind.Light => (0.35f, 0.04f),
        HapticKind.Medium => (0.65f, 0.07f),
        _ => (1.0f, 0.12f),
    };

    public static void Play(HapticKind kind)
    {
        var s = S;
        if (s.Played.Count < RecordCap) s.Played.Add(kind);
        var backend = s.Backend;
        if (backend == null) return;
        var (strength, seconds) = Pattern(kind);
        // The light taps are the small motor's alone; the heavy motor joins in from a medium knock, where
        // a player should feel weight rather than a buzz.
        var strong = kind >= HapticKind.Medium ? strength : 0f;
        backend.Rumble(strong, strength, seconds);
    }

    internal static void Update(float realSeconds) => S.Backend?.Update(realSeconds);

}
