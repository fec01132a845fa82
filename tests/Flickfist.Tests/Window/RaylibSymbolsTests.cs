/*
 * Checks that symbol values can be read out of the shipped Linux libraylib.so, and that a damaged
 * file yields null instead of an exception. Damaged supplies the case names, the theory turns each
 * name into bytes, and With patches a clone so the bytes read from disk stay as they were. Where
 * the library is absent the tests skip.
 */
using Xunit;

namespace Flickfist.Tests.Window;

/// <summary>
/// The reader that finds GLFW's callbacks in the shipped raylib library by its symbol table: it finds
/// them there, and a file that is not such a library gives nothing rather than an error.
/// </summary>
public class RaylibSymbolsTests
{
    private static readonly string[] Names = ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];

    private static string Library => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [SkippableFact]
    public void The_shipped_library_holds_glfws_callbacks_apart_from_each_other()
    {
        Skip.IfNot(File.Exists(Library), "the Linux raylib library is not beside the tests");
        var found = RaylibSymbols.SymbolValues(File.ReadAllBytes(Library), Names);
        Assert.NotNull(found);
        Assert.Equal(Names.Length, found.Values.Distinct().Count());
        Assert.DoesNotContain(0UL, found.Values);
    }

    public static TheoryData<string> Damaged => new() { "empty", "not ELF", "32-bit", "cut in its section headers", "cut in half", "section headers pointing past the end" };

    [SkippableTheory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_is_not_the_whole_library_gives_nothing(string damage)
    {
        Skip.IfNot(File.Exists(Library), "the Linux raylib library is not beside the tests");
        var whole = File.ReadAllBytes(Library);
        // A 64-bit ELF header keeps the offset of its section header table at byte 0x28, so the
        // cut below lands 100 bytes into that table wherever it lies.
        var shoff = (int)BitConverter.ToUInt64(whole, 0x28);
        // Byte 4 is the ELF class, where 1 means 32-bit. The default case sets the low half of the
        // little-endian table offset to 0x7fffffff, about 2 GiB in.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "not ELF" => "#!/bin/sh\necho not a library\n"u8.ToArray(),
            "32-bit" => With(whole, 4, 1),
            "cut in its section headers" => whole[..(shoff + 100)],
            "cut in half" => whole[..(whole.Length / 2)],
            _ => With(whole, 0x28, 0xff, 0xff, 0xff, 0x7f),
        };
        Assert.Null(RaylibSymbols.SymbolValues(bytes, Names));
    }

    private static byte[] With(byte[] whole, int at, params byte[] values)
    {
        var copy = (byte[])whole.Clone();
        values.CopyTo(copy, at);
        return copy;
    }
}
