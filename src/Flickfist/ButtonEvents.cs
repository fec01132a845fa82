using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Flickfist;

/// <summary>
/// The primary mouse button's presses and releases in the order the window system delivered them, for
/// <see cref="RaylibInput"/>. raylib keeps only each button's state at the end of a frame, so a press and
/// its release inside one frame (a touchpad's tap, a quick click, a touchscreen's tap) leave no trace in
/// it. GLFW, which raylib is built on, calls back for every one: this takes that callback, notes the
/// event and hands it on to raylib's own, so raylib sees exactly what it saw before.
/// </summary>
/// <remarks>
/// The GLFW inside the raylib that Raylib-cs ships exports none of its functions. On Linux the library
/// keeps its full symbol table, so <c>glfwSetMouseButtonCallback</c> is found there, at its distance from
/// an exported raylib function. On Windows the window's messages are read before GLFW's procedure gets
/// them. Where neither can be done (macOS, a stripped library) the game reads the button's state once a
/// frame as before, and says so once in the log.
/// </remarks>
internal static unsafe partial class ButtonEvents
{
    private const int Capacity = 64;
    private static readonly bool[] Downs = new bool[Capacity];
    private static readonly Vector2[] Positions = new Vector2[Capacity];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;

    /// <summary>Events since the last <see cref="Clear"/>; past <see cref="Capacity"/> the rest are not kept.</summary>
    public static int Count { get; private set; }

    public static bool Installed { get; private set; }

    /// <summary>The event's button went down (else up), and where the cursor was then, in raylib's window pixels (y down).</summary>
    public static (bool Down, Vector2 Position) Get(int i) => (Downs[i], Positions[i]);

    public static void Clear() => Count = 0;

    /// <summary>Takes GLFW's mouse button callback, once the window is open; null, or why it could not.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (OperatingSystem.IsWindows()) return InstallOnWindows();
        if (!OperatingSystem.IsLinux()) return "the window system's button events are reached only on Linux and Windows";
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var symbols = RaylibSymbols.Read(library, "InitWindow", "IsWindowReady", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols == null) return "the raylib library's symbol table does not hold GLFW's callbacks";
            var window = ((delegate* unmanaged[Cdecl]<IntPtr>)symbols["glfwGetCurrentContext"])();
            if (window == IntPtr.Zero) return "no GLFW window is current";
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)symbols["glfwSetMouseButtonCallback"];
            _raylibCallback = set(window, &OnButton);
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            return e.Message;
        }
    }

    // On Windows the window's own messages are seen first, by a procedure put in front of GLFW's, which
    // then gets every message as before. A click's place is in the message, in the window's pixels.
    private const int WndProcIndex = -4;
    private const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202;
    private static IntPtr _glfwProcedure;

    private static string? InstallOnWindows()
    {
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return "the window has no handle";
        delegate* unmanaged[Stdcall]<IntPtr, uint, nuint, nint, nint> ours = &OnMessage;
        _glfwProcedure = IntPtr.Size == 8
            ? SetWindowLongPtrW(window, WndProcIndex, (IntPtr)ours)
            : SetWindowLongW(window, WndProcIndex, (IntPtr)ours);
        if (_glfwProcedure == IntPtr.Zero) return "the window's procedure could not be taken (error " + Marshal.GetLastPInvokeError() + ")";
        Installed = true;
        return null;
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr SetWindowLongW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(IntPtr procedure, IntPtr window, uint message, nuint wParam, nint lParam);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnMessage(IntPtr window, uint message, nuint wParam, nint lParam)
    {
        if (message is LeftButtonDown or LeftButtonUp && Count < Capacity)
        {
            Downs[Count] = message == LeftButtonDown;
            Positions[Count] = new Vector2((short)(lParam & 0xffff), (short)((lParam >> 16) & 0xffff));
            Count++;
        }
        return CallWindowProcW(_glfwProcedure, window, message, wParam, lParam);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW_MOUSE_BUTTON_LEFT, GLFW_PRESS (a release is 0; no repeat is sent for buttons).
        if (button == 0 && Count < Capacity)
        {
            Downs[Count] = action == 1;
            Positions[Count] = Raylib.GetMousePosition();
            Count++;
        }
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }
}

/// <summary>Finds functions of the loaded raylib library that it does not export, by its ELF symbol table.</summary>
internal static class RaylibSymbols
{
    private const uint SymTab = 2;
    private const int Func = 2;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the loaded <paramref name="library"/>, or null if any
    /// is not found. The first two names must be exported: the load address is taken from each, and they
    /// must agree, or the file read is not the library loaded.
    /// </summary>
    public static Dictionary<string, IntPtr>? Read(IntPtr library, params string[] names)
    {
        var first = NativeLibrary.GetExport(library, names[0]);
        var second = NativeLibrary.GetExport(library, names[1]);
        var path = MappedFile(first);
        if (path == null) return null;
        var values = SymbolValues(File.ReadAllBytes(path), names);
        if (values == null) return null;
        var bias = first - (nint)values[names[0]];
        if (second - (nint)values[names[1]] != bias) return null;
        var found = new Dictionary<string, IntPtr>(names.Length);
        foreach (var n in names) found[n] = bias + (nint)values[n];
        return found;
    }

    // The file mapped at an address, from the process's own memory map.
    private static string? MappedFile(IntPtr address)
    {
        var a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash < 0 || space < dash) continue;
            var start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (a < start || a >= end) continue;
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    // Each name's value in a 64-bit little-endian ELF file's symbol table; null unless all are functions there.
    internal static Dictionary<string, ulong>? SymbolValues(ReadOnlySpan<byte> elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff > (ulong)elf.Length || (ulong)shnum * shentsize > (ulong)elf.Length - shoff) return null;
        var found = new Dictionary<string, ulong>(names.Length);
        for (var i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)shoff + i * shentsize, shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (link >= shnum || entsize < 24 || offset > (ulong)elf.Length || size > (ulong)elf.Length - offset) return null;
            var str = elf.Slice((int)shoff + (int)link * shentsize, shentsize);
            var strOffset = BinaryPrimitives.ReadUInt64LittleEndian(str[0x18..]);
            var strSize = BinaryPrimitives.ReadUInt64LittleEndian(str[0x20..]);
            if (strOffset > (ulong)elf.Length || strSize > (ulong)elf.Length - strOffset) return null;
            var strings = elf.Slice((int)strOffset, (int)strSize);
            for (ulong at = 0; at + entsize <= size; at += entsize)
            {
                var sym = elf.Slice((int)(offset + at), 24);
                if ((sym[4] & 0xf) != Func) continue;
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                var nul = rest.IndexOf((byte)0);
                if (nul < 0) continue;
                var name = rest[..nul];
                foreach (var n in names)
                    if (name.Length == n.Length && System.Text.Encoding.ASCII.GetString(name) == n)
                        found[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        foreach (var n in names)
            if (!found.ContainsKey(n)) return null;
        return found;
    }
}
