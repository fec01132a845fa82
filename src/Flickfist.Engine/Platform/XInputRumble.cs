using System.Runtime.InteropServices;

namespace Flickfist.Engine;

/// <summary>
/// Rumble through XInput on Windows: xinput1_4 (Windows 8 and later), else xinput9_1_0 (every Windows
/// since Vista). The first connected pad of the four is shaken; XInput has no timed effects, so the motors
/// are stopped here when the rumble's time is up.
/// </summary>
public sealed unsafe class XInputRumble : IRumbleBackend
{
    private const uint ErrorSuccess = 0, ErrorDeviceNotConnected = 1167;
    private const float RescanSeconds = 2f;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vibration
    {
        public ushort LeftMotorSpeed;
        public ushort RightMotorSpeed;
    }

    private readonly nint _library;
    private readonly delegate* unmanaged[Stdcall]<uint, Vibration*, uint> _setState;
    private readonly delegate* unmanaged[Stdcall]<uint, byte*, uint> _getState;
    private int _pad = -1;
    private float _left, _sinceScan = RescanSeconds;

    public string Name { get; }

    private XInputRumble(nint library, string name, nint setState, nint getState)
    {
        _library = library;
        Name = "XInput (" + name + ")";
        _setState = (delegate* unmanaged[Stdcall]<uint, Vibration*, uint>)setState;
        _getState = (delegate* unmanaged[Stdcall]<uint, byte*, uint>)getState;
    }

    /// <summary>The backend, or null with the reason when XInput cannot be had here.</summary>
    public static XInputRumble? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsWindows())
        {
            why = "XInput exists only on Windows";
            return null;
        }
        foreach (var name in (ReadOnlySpan<string>)["xinput1_4.dll", "xinput9_1_0.dll"])
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "XInputSetState", out var set) && NativeLibrary.TryGetExport(lib, "XInputGetState", out var get))
                return new XInputRumble(lib, name, set, get);
            NativeLibrary.Free(lib);
        }
        why = "neither xinput1_4.dll nor xinput9_1_0.dll could be loaded";
        return null;
    }

    private int FindPad()
    {
        // XINPUT_STATE is 16 bytes: a packet number and the pad's buttons, triggers and sticks.
        var state = stackalloc byte[16];
        for (uint i = 0; i < 4; i++)
            if (_getState(i, state) == ErrorSuccess) return (int)i;
        return -1;
    }

    public void Rumble(float strong, float weak, float seconds)
    {
        if (_disposed) return;
        if (_pad < 0 && _sinceScan >= RescanSeconds)
        {
            _sinceScan = 0f;
            _pad = FindPad();
        }
        if (_pad < 0) return;
        if (Set(strong, weak) == ErrorDeviceNotConnected)
        {
            _pad = -1;
            return;
        }
        _left = seconds;
    }

    public void Update(float realSeconds)
    {
        _sinceScan += realSeconds;
        if (_left <= 0f) return;
        _left -= realSeconds;
        if (_left <= 0f && _pad >= 0) Set(0f, 0f);
    }

    private uint Set(float strong, float weak)
    {
        // The left motor is the heavy one on every XInput pad.
        var v = new Vibration
        {
            LeftMotorSpeed = (ushort)(Math.Clamp(strong, 0f, 1f) * ushort.MaxValue),
            RightMotorSpeed = (ushort)(Math.Clamp(weak, 0f, 1f) * ushort.MaxValue),
        };
        return _setState((uint)_pad, &v);
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_pad >= 0) Set(0f, 0f);
        _pad = -1;
        NativeLibrary.Free(_library);
    }
}
