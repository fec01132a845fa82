using System.Runtime.InteropServices;

namespace Flickfist.Engine;

/// <summary>
/// The language the user runs their desktop in, on the systems that do not say it in the environment:
/// Windows's user interface language, macOS's first preferred language. The process runs with invariant
/// globalization, so the runtime's own culture cannot tell; the system is asked directly.
/// </summary>
public static unsafe class SystemLanguage
{
    /// <summary>A language tag ("de", "pt-BR", "en-US"), or null where the system cannot be asked or does not say.</summary>
    public static string? UserInterface()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsMacOS()) return MacOs();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or BadImageFormatException)
        {
            // An odd system is English, not a crash.
        }
        return null;
    }

    private static string? Windows()
    {
        if (!NativeLibrary.TryLoad("kernel32.dll", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "GetUserDefaultUILanguage", out var f)) return null;
            return FromLangId(((delegate* unmanaged[Stdcall]<ushort>)f)());
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    /// <summary>
    /// A Windows language identifier's language, by its primary language (its low ten bits): only the
    /// languages a game could speak are named, and Brazil's Portuguese apart from Portugal's.
    /// </summary>
    public static string? FromLangId(ushort langId) => (langId & 0x3FF) switch
    {
        0x09 => "en",
        0x0A => "es",
        0x16 => langId == 0x0416 ? "pt-BR" : "pt",
        0x07 => "de",
        0x0C => "fr",
        0x19 => "ru",
        _ => null,
    };

    private const uint Utf8 = 0x08000100;

    private static string? MacOs()
    {
        if (!NativeLibrary.TryLoad("/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "CFLocaleCopyPreferredLanguages", out var copy)
                || !NativeLibrary.TryGetExport(lib, "CFArrayGetCount", out var count)
                || !NativeLibrary.TryGetExport(lib, "CFArrayGetValueAtIndex", out var at)
                || !NativeLibrary.TryGetExport(lib, "CFStringGetCString", out var toC)
                || !NativeLibrary.TryGetExport(lib, "CFRelease", out var release))
                return null;
            var languages = ((delegate* unmanaged<nint>)copy)();
            if (languages == 0) return null;
            try
            {
                if (((delegate* unmanaged<nint, nint>)count)(languages) < 1) return null;
                var first = ((delegate* unmanaged<nint, nint, nint>)at)(languages, 0);
                var buffer = stackalloc byte[64];
                if (((delegate* unmanaged<nint, byte*, nint, uint, byte>)toC)(first, buffer, 64, Utf8) == 0) return null;
                return Marshal.PtrToStringUTF8((nint)buffer);
            }
            finally
            {
                ((delegate* unmanaged<nint, void>)release)(languages);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
