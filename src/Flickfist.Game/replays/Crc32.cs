/*
 * Folds bytes through a table built once; replay blocks store the result over their deflated
 * bytes, and parsing compares it before inflating.
 */
namespace Flickfist.Replays;

/// <summary>CRC-32 (the zip and PNG one).</summary>
internal static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            // Shifts right, low bit first, so the polynomial is in its bit-reversed form.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xff] ^ (c >> 8);
        // Empty input skips the loop and gives 0.
        return c ^ 0xFFFFFFFFu;
    }
}
