namespace Flickfist.Engine;

/// <summary>
/// Picks the rumble backend this platform has: XInput on Windows, the kernel's force-feedback device on
/// Linux; macOS has none the game can drive. Whatever is missing is said in the log once a run.
/// </summary>
public static class RumbleBackends
{
    /// <summary>A backend for the connected controller, or null (logged once, with the reason).</summary>
    public static IRumbleBackend? Open(string sysClassInput = "/sys/class/input", string devInput = "/dev/input")
    {
        var haptics = EngineWorld.Current.HapticsState;
        IRumbleBackend? backend;
        string why;
        if (OperatingSystem.IsWindows()) backend = XInputRumble.TryOpen(out why);
        else if (OperatingSystem.IsLinux()) backend = EvdevRumble.TryOpen(out why, sysClassInput, devInput);
        else
        {
            backend = null;
            why = "this platform has no rumble interface the game can drive (XInput on Windows, force feedback on Linux)";
        }
        if (backend != null)
        {
            Log.Info("Rumble: through " + backend.Name);
            haptics.ToldUnavailable = false;
        }
        else if (!haptics.ToldUnavailable)
        {
            haptics.ToldUnavailable = true;
            Log.Info("Rumble unavailable: " + why);
        }
        return backend;
    }
}
