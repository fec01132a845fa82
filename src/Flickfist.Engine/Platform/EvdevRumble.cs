using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Flickfist.Engine;

/// <summary>
/// Rumble through the Linux kernel's force-feedback interface: the controller's /dev/input/event* device
/// is found through sysfs (a gamepad that can rumble), one FF_RUMBLE effect is uploaded to it and played;
/// each request rewrites the effect's strengths and length, and the kernel stops it when the time is up.
/// Needs read-write access to the device, which desktop sessions give the logged-in user for gamepads.
/// </summary>
public sealed partial class EvdevRumble : IRumbleBackend
{
    internal const ushort EvFf = 0x15;
    internal const ushort FfRumble = 0x50;
    internal const int BtnGamepad = 0x130;
    internal const int EffectSize = 48;
    internal const int EventSize = 24;

    // _IOW('E', 0x80, struct ff_effect): direction write, the struct's size, type 'E', number 0x80.
    internal const uint EviocSff = (1u << 30) | ((uint)EffectSize << 16) | ('E' << 8) | 0x80;

    // _IOW('E', 0x81, int)
    internal const uint EviocRmff = (1u << 30) | (4u << 16) | ('E' << 8) | 0x81;

    private const int ORdwr = 2, OCloexec = 0x80000;

    private int _fd;
    private short _effectId = -1;
    private readonly byte[] _effect = new byte[EffectSize];
    private readonly byte[] _event = new byte[EventSize];
    private bool _failed;

    public string Name { get; }

    private EvdevRumble(int fd, string device)
    {
        _fd = fd;
        Name = "evdev " + device;
    }

    /// <summary>The backend on the first gamepad that can rumble, or null with the reason.</summary>
    public static EvdevRumble? TryOpen(out string why, string sysClassInput = "/sys/class/input", string devInput = "/dev/input")
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "the force-feedback interface exists only on Linux";
            return null;
        }
        if (IntPtr.Size != 8)
        {
            why = "the force-feedback structures are laid out here for 64-bit processes only";
            return null;
        }
        var device = FindRumblePad(sysClassInput, out why);
        if (device == null) return null;
        var path = Path.Combine(devInput, device);
        var fd = open(path, ORdwr | OCloexec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            why = $"{path} cannot be opened for writing ({Marshal.GetPInvokeErrorMessage(errno)}); the user needs access to it (the 'input' group or a udev rule)";
            return null;
        }
        return new EvdevRumble(fd, path);
    }

    /// <summary>
    /// The event device ("event5") of the first gamepad whose force-feedback capabilities include
    /// FF_RUMBLE, by the bitmaps sysfs shows for each device; null with the reason when there is none.
    /// </summary>
    internal static string? FindRumblePad(string sysClassInput, out string why)
    {
        why = "";
        string[] nodes;
        try
        {
            nodes = Directory.GetDirectories(sysClassInput, "event*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"{sysClassInput} cannot be read ({e.Message})";
            return null;
        }
        // In number order, so the first pad plugged in is the one that rumbles.
        Array.Sort(nodes, (a, b) => EventNumber(a).CompareTo(EventNumber(b)));
        var pads = 0;
        foreach (var node in nodes)
        {
            var caps = Path.Combine(node, "device", "capabilities");
            if (!HasBit(ReadBitmap(Path.Combine(caps, "key")), BtnGamepad)) continue;
            pads++;
            if (HasBit(ReadBitmap(Path.Combine(caps, "ff")), FfRumble)) return Path.GetFileName(node);
        }
        why = pads == 0 ? "no gamepad is connected" : $"{(pads == 1 ? "the gamepad" : "none of the " + pads + " gamepads")} connected cannot rumble (no FF_RUMBLE)";
        return null;
    }

    private static int EventNumber(string node) =>
        int.TryParse(Path.GetFileName(node).AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;

    /// <summary>A sysfs capability bitmap: hex words separated by spaces, the highest word first.</summary>
    internal static ulong[] ReadBitmap(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var bits = new ulong[words.Length];
        for (var i = 0; i < words.Length; i++)
        {
            if (!ulong.TryParse(words[i], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var w)) return [];
            bits[words.Length - 1 - i] = w;
        }
        return bits;
    }

    internal static bool HasBit(ulong[] bitmap, int bit)
    {
        var word = bit / 64;
        return word < bitmap.Length && (bitmap[word] & (1UL << (bit % 64))) != 0;
    }

    /// <summary>
    /// struct ff_effect as a 64-bit kernel reads it: type, id, direction, trigger (button, interval),
    /// replay (length, delay), then the union at offset 16, whose rumble member is the strong and the weak
    /// magnitude.
    /// </summary>
    internal static void WriteEffect(Span<byte> into, short id, float strong, float weak, float seconds)
    {
        into.Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(into, FfRumble);
        BinaryPrimitives.WriteInt16LittleEndian(into[2..], id);
        BinaryPrimitives.WriteUInt16LittleEndian(into[10..], (ushort)Math.Clamp(seconds * 1000f, 1f, ushort.MaxValue));
        BinaryPrimitives.WriteUInt16LittleEndian(into[16..], (ushort)(Math.Clamp(strong, 0f, 1f) * ushort.MaxValue));
        BinaryPrimitives.WriteUInt16LittleEndian(into[18..], (ushort)(Math.Clamp(weak, 0f, 1f) * ushort.MaxValue));
    }

    /// <summary>struct input_event on 64-bit: a timeval the kernel ignores on write, type, code, value.</summary>
    internal static void WritePlay(Span<byte> into, short id, int count)
    {
        into.Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(into[16..], EvFf);
        BinaryPrimitives.WriteUInt16LittleEndian(into[18..], (ushort)id);
        BinaryPrimitives.WriteInt32LittleEndian(into[20..], count);
    }

    public unsafe void Rumble(float strong, float weak, float seconds)
    {
        if (_fd < 0 || _failed) return;
        WriteEffect(_effect, _effectId, strong, weak, seconds);
        fixed (byte* e = _effect)
        {
            // The kernel fills in the id of a new effect (id -1) and updates an existing one in place.
            if (ioctl(_fd, EviocSff, e) < 0)
            {
                Fail("uploading the rumble effect");
                return;
            }
            _effectId = BinaryPrimitives.ReadInt16LittleEndian(_effect.AsSpan(2));
        }
        WritePlay(_event, _effectId, 1);
        fixed (byte* ev = _event)
            if (write(_fd, ev, EventSize) != EventSize) Fail("playing the rumble effect");
    }

    // One failure (a pad pulled out) ends rumble for the run, with one log line, not one per tap.
    private void Fail(string what)
    {
        _failed = true;
        var errno = Marshal.GetLastPInvokeError();
        Log.Warning($"Rumble: {what} on {Name} failed ({Marshal.GetPInvokeErrorMessage(errno)}); no more rumble this run");
    }

    public void Update(float realSeconds)
    {
    }

    public unsafe void Dispose()
    {
        if (_fd < 0) return;
        if (_effectId >= 0) ioctl(_fd, EviocRmff, (void*)_effectId);
        close(_fd);
        _fd = -1;
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int ioctl(int fd, nuint request, void* arg);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buf, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
