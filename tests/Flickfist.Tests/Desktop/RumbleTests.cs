/*
 * Follows a haptic request from the game to the backend, and then the search for a Linux device
 * that can carry it out. RumbleTests puts a recording or counting backend into Haptics.Backend and
 * reads what arrives there. EvdevRumbleTests writes small directory trees in the shape of sysfs,
 * hands them to EvdevRumble or RumbleBackends, and checks the device chosen or the reason given.
 * It also checks the bytes written for the kernel, so no controller is needed.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Screens;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Desktop;

public class RumbleTests
{
    /// <summary>
    /// The columns are the kind, the strong motor, the weak motor and the seconds. Selection and
    /// Light leave the strong motor at 0, while Medium and Heavy drive both alike.
    /// </summary>
    public static TheoryData<HapticKind, float, float, float> Kinds => new()
    {
        { HapticKind.Selection, 0f, 0.15f, 0.02f },
        { HapticKind.Light, 0f, 0.35f, 0.04f },
        { HapticKind.Medium, 0.65f, 0.65f, 0.07f },
        { HapticKind.Heavy, 1f, 1f, 0.12f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_haptic_kind_asks_the_backend_for_its_own_rumble(HapticKind kind, float strong, float weak, float seconds)
    {
        using var s = new ScreensScene();
        var rumble = new RecordingRumble();
        Haptics.Backend = rumble;
        Gm.Vibrate(kind);
        // The whole list is compared, so a second request for the same haptic would fail too.
        Assert.Equal([(strong, weak, seconds)], rumble.Requests);
    }

    [Fact]
    public void The_vibration_switch_in_settings_silences_the_backend_and_brings_it_back()
    {
        using var s = new ScreensScene();
        var rumble = new RecordingRumble();
        Haptics.Backend = rumble;
        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        s.Frames(12);
        Pointer.Tap(s.Host, Refs.Settings.VibrateToggle.RectTransform);
        Assert.False(AccountMgr.AccountData.Vibrate);
        // The toggle itself must not rumble once vibration is off.
        rumble.Requests.Clear();
        foreach (var kind in Enum.GetValues<HapticKind>()) Gm.Vibrate(kind);
        Assert.Empty(rumble.Requests);

        Pointer.Tap(s.Host, Refs.Settings.VibrateToggle.RectTransform);
        // Drops whatever the toggle itself asked for while switching back on, so that the single
        // request counted below is the Heavy one.
        rumble.Requests.Clear();
        Gm.Vibrate(HapticKind.Heavy);
        Assert.Single(rumble.Requests);
    }

    [Fact]
    public void A_rumble_runs_out_in_real_time_even_when_the_game_is_frozen()
    {
        var host = Fresh.Engine();
        var rumble = new RecordingRumble();
        Haptics.Backend = rumble;
        // With the scale at 0 a countdown on game time would never finish, so the rumble can end
        // only if the backend is given real seconds.
        Time.TimeScale = 0f;
        Haptics.Play(HapticKind.Heavy);
        // Heavy lasts 0.12 s, so 3 frames have to be shorter than that and all 9 at least as long.
        // At 1/60 s a frame they come to 0.05 s and 0.15 s.
        host.Run(3);
        Assert.True(rumble.Running);
        host.Run(6);
        Assert.False(rumble.Running);
    }

    [Fact]
    public void A_new_backend_replaces_and_disposes_the_old()
    {
        Fresh.Engine();
        var first = new CountingRumble();
        Haptics.Backend = first;
        Haptics.Backend = new RecordingRumble();
        Assert.Equal(1, first.Disposed);
        // The old backend must be disposed exactly once and receive nothing afterwards; its count
        // of rumbles stays at 0.
        Haptics.Play(HapticKind.Light);
        Assert.Equal(0, first.Rumbles);
    }

    private sealed class CountingRumble : IRumbleBackend
    {
        public int Disposed, Rumbles;
        public string Name => "counting";
        public void Rumble(float strong, float weak, float seconds) => Rumbles++;
        public void Update(float realSeconds) { }
        public void Dispose() => Disposed++;
    }
}

/// <summary>Finding the Linux pad that can rumble, from sysfs trees made to look like real machines.</summary>
public class EvdevRumbleTests
{
    // Capability bitmaps as a kernel shows them: hex words, the highest first. A gamepad's "key" has
    // BTN_GAMEPAD (0x130, bit 48 of word 4); an Xbox pad's "ff" has FF_RUMBLE (0x50, bit 16 of word 1).
    private const string PadKeys = "7cdb000000000000 0 0 0 0";
    /// <summary>
    /// Counted from the right, word 4 is 0 here, so the gamepad bit is clear although many other
    /// keys are set.
    /// </summary>
    private const string KeyboardKeys = "120013 0 0 0 0 0 0 0 0 0 0 0 fffffffffffffffe";
    private const string RumbleFf = "107030000 0";
    /// <summary>
    /// A single word: there is no word 1 that could hold the rumble bit.
    /// </summary>
    private const string NoFf = "0";

    /// <summary>
    /// Builds root/event/device/capabilities with a "key" file and, unless Ff is null, an "ff"
    /// file. Null stands for a device with no such file, which is a different case from a file that
    /// holds zeros.
    /// </summary>
    private static string Tree(params (string Event, string Keys, string? Ff)[] devices)
    {
        var root = Fresh.TempDir();
        foreach (var (ev, keys, ff) in devices)
        {
            var caps = Path.Combine(root, ev, "device", "capabilities");
            Directory.CreateDirectory(caps);
            File.WriteAllText(Path.Combine(caps, "key"), keys + "\n");
            if (ff != null) File.WriteAllText(Path.Combine(caps, "ff"), ff + "\n");
        }
        return root;
    }

    /// <summary>
    /// A keyboard is passed over even when its "ff" has the rumble bit, and a pad without rumble
    /// does not stop the search. The last case asks for order by number: as plain text "event10"
    /// would sort before "event9". The reasons differ between no pad, one pad and several.
    /// </summary>
    public static TheoryData<(string, string, string?)[], string?, string> Machines => new()
    {
        { [], null, "no gamepad is connected" },
        { [("event0", KeyboardKeys, RumbleFf)], null, "no gamepad is connected" },
        { [("event3", PadKeys, NoFf)], null, "the gamepad connected cannot rumble" },
        { [("event3", PadKeys, null), ("event4", PadKeys, "0 0")], null, "none of the 2 gamepads connected cannot rumble" },
        { [("event0", KeyboardKeys, null), ("event12", PadKeys, RumbleFf), ("event5", PadKeys, NoFf)], "event12", "" },
        { [("event10", PadKeys, RumbleFf), ("event9", PadKeys, RumbleFf)], "event9", "" },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_first_gamepad_that_can_rumble_is_found_or_the_reason_given((string, string, string?)[] devices, string? found, string why)
    {
        var device = EvdevRumble.FindRumblePad(Tree(devices), out var reason);
        Assert.Equal(found, device);
        Assert.Contains(why, reason);
    }

    [Fact]
    public void The_effect_and_the_play_event_are_laid_out_as_a_64_bit_kernel_reads_them()
    {
        // The request numbers as the kernel headers give them on x86-64 and arm64.
        Assert.Equal(0x40304580u, EvdevRumble.EviocSff);
        Assert.Equal(0x40044581u, EvdevRumble.EviocRmff);

        var effect = new byte[EvdevRumble.EffectSize];
        // The id -1 becomes the bytes ff ff, 0.12 s becomes 120 ms, full strength 65535, and half
        // strength 32767.5 cut down to 32767. The strengths sit at offset 16 because the 14 bytes
        // of fields before them are padded to a multiple of 8.
        EvdevRumble.WriteEffect(effect, -1, 1f, 0.5f, 0.12f);
        Assert.Equal(new byte[] { 0x50, 0, 0xff, 0xff }, effect[..4]);
        Assert.Equal(120, BitConverter.ToUInt16(effect, 10));
        Assert.Equal(ushort.MaxValue, BitConverter.ToUInt16(effect, 16));
        Assert.Equal(32767, BitConverter.ToUInt16(effect, 18));

        var play = new byte[EvdevRumble.EventSize];
        // On a 64-bit kernel the event opens with 16 bytes of time. The type, the effect's id 3
        // and the value 1 therefore follow at 16, 18 and 20.
        EvdevRumble.WritePlay(play, 3, 1);
        Assert.Equal(0x15, BitConverter.ToUInt16(play, 16));
        Assert.Equal(3, BitConverter.ToUInt16(play, 18));
        Assert.Equal(1, BitConverter.ToInt32(play, 20));
    }

    [SkippableFact]
    public void Without_a_controller_the_log_says_once_that_rumble_is_unavailable_and_why()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "rumble through evdev is Linux's");
        Fresh.Engine();
        using var log = new Fresh.LogCapture();
        // A tree with no devices, so both calls fail for the same reason and the second must add
        // no line to the log.
        var empty = Tree();
        Assert.Null(RumbleBackends.Open(empty));
        Assert.Null(RumbleBackends.Open(empty));
        var line = Assert.Single(log.Lines);
        Assert.Equal("Rumble unavailable: no gamepad is connected", line.Text);
    }

    /// <summary>
    /// The tree holds a pad that can rumble, so the search succeeds and the failure comes from
    /// opening its node in the second, empty directory.
    /// </summary>
    [SkippableFact]
    public void A_pad_the_user_may_not_open_is_named_with_what_to_do()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "rumble through evdev is Linux's");
        // The device node named by sysfs is missing here, as unreadable as one without permission.
        var backend = EvdevRumble.TryOpen(out var why, Tree(("event7", PadKeys, RumbleFf)), Fresh.TempDir());
        Assert.Null(backend);
        Assert.Contains("event7 cannot be opened for writing", why);
        Assert.Contains("'input' group", why);
    }
}
