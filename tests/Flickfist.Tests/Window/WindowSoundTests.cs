using System.Globalization;
using System.Text.RegularExpressions;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Window;

/// <summary>The window's sound device: opened and fed where there is one, a single line where there is none.</summary>
public class WindowSoundTests
{
    private static string? NoDisplay() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display: DISPLAY is not set (run the tests under 'xvfb-run -a' to include the window)"
            : null;

    private static bool MachineHasSound()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    [SkippableFact]
    public void Without_a_sound_device_the_log_says_so_once_and_the_game_plays_on()
    {
        var noDisplay = NoDisplay();
        Skip.If(noDisplay != null, noDisplay);
        Skip.If(!OperatingSystem.IsLinux() || MachineHasSound(), "this machine has a sound device");
        var dir = Fresh.TempDir();
        var (code, stdout, stderr) = GameExecutable.Run(["--frames", "20", "--data-dir", dir],
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = null, ["PULSE_SERVER"] = null });
        Assert.True(code == 0, stderr);
        Assert.Contains("\"frames\":20", stdout);
        Assert.Single(Regex.Matches(stderr, "Sound is off: no sound card"));
        // Not asked of a machine that has nothing to give: no pages of the sound library's complaints.
        Assert.DoesNotContain("ALSA lib", stderr);
    }

    [SkippableFact]
    public void With_a_device_the_mix_is_streamed_to_it_for_the_whole_run()
    {
        var noDisplay = NoDisplay();
        Skip.If(noDisplay != null, noDisplay);
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in device is ALSA's");
        // ALSA's null device takes whatever it is sent: a sound device with no speaker behind it.
        var dir = Fresh.TempDir();
        var conf = Path.Combine(dir, "asound.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var (code, _, stderr) = GameExecutable.Run(["--frames", "60", "--data-dir", dir],
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = conf });
        Assert.True(code == 0, stderr);
        Assert.Contains("Sound: playing through the audio device", stderr);
        var sent = Regex.Match(stderr, @"Sound: ([0-9.]+) s sent to the audio device");
        Assert.True(sent.Success, stderr);
        // Sixty frames are a second of play; the device was kept fed at least that long.
        Assert.True(double.Parse(sent.Groups[1].Value, CultureInfo.InvariantCulture) >= 0.9, sent.Value);
    }
}
