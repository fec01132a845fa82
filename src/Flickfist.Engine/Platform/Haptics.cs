namespace Flickfist.Engine;

public enum HapticKind
{
    Selection,
    Light,
    Medium,
    Heavy,
}

/// <summary>
/// Device vibration. The host installs a player (gamepad rumble in the window); every request is also
/// recorded so tests can see what a device would have felt.
/// </summary>
public static class Haptics
{
    public static Action<HapticKind>? Player { get; set; }

    private const int RecordCap = 4096;

    // Sized for the cap up front: a list that grew during a match would allocate in the middle of a rally.
    public static readonly List<HapticKind> Played = new(RecordCap);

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
        if (Played.Count < RecordCap) Played.Add(kind);
        Player?.Invoke(kind);
    }
}
