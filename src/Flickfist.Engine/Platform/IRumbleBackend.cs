namespace Flickfist.Engine;

/// <summary>
/// One way of making a controller shake. <see cref="Haptics"/> turns each haptic kind into a strength and
/// a length and hands them here; the backend owns the device and stops the motors when the time is up.
/// </summary>
public interface IRumbleBackend : IDisposable
{
    /// <summary>What drives the motors, for the log ("XInput", "evdev /dev/input/event5").</summary>
    string Name { get; }

    /// <summary>Starts both motors: <paramref name="strong"/> the heavy one, <paramref name="weak"/> the light one (0..1).</summary>
    void Rumble(float strong, float weak, float seconds);

    /// <summary>Called every frame with real (unscaled) seconds, so a rumble ends on time even in a pause.</summary>
    void Update(float realSeconds);
}
