/*
 * Decodes a PNG file so that tests can check the colours in it. Read walks the file's chunks,
 * takes size and format from IHDR, joins the IDAT bodies, decompresses them, undoes the row
 * filters and widens the result to four bytes a pixel. Pixel and Mean then read colours from that
 * array as fractions from 0 to 1, leaving alpha out.
 */
using System.IO.Compression;

namespace Flickfist.Tests.Window;

/// <summary>Reads the 8-bit RGB and RGBA PNGs the game writes, into RGBA bytes (row 0 at the top).</summary>
internal sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    public byte[] Rgba { get; private init; } = [];

    /// <summary>
    /// x must lie in 0 to Width - 1 and y in 0 to Height - 1, counted from the top left.
    /// </summary>
    public (float R, float G, float B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f);
    }

    /// <summary>Mean colour over a rectangle given in fractions of the picture (x0, y0 at the top left).</summary>
    public (float R, float G, float B) Mean(float x0, float y0, float x1, float y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        // Edges are cut to whole pixels and the far edge is left out, so neighbouring rectangles
        // share no pixel: at width 5, 0 to 0.5 takes columns 0 and 1, and 0.5 to 1 takes 2 to 4.
        // The rectangle must hold at least one pixel, since with n = 0 the mean is NaN.
        for (var y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (var x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                var p = Pixel(x, y);
                r += p.R; g += p.G; b += p.B;
                n++;
            }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            // PNG stores its integers with the highest byte first.
            var len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = (body[0] << 24) | (body[1] << 16) | (body[2] << 8) | body[3];
                height = (body[4] << 24) | (body[5] << 16) | (body[6] << 8) | body[7];
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + body[9]) };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // 12 is the 4-byte length, the 4-byte type and the 4-byte CRC after the body. The
            // 13-byte IHDR at 8 thus leads to the next chunk at 33.
            pos += 12 + len;
        }
        // The IDAT bodies are pieces of one zlib stream, so they are joined before decompression,
        // and the stream is rewound because writing left it at its end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row starts with one extra byte naming its filter.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var v = raw[y * (stride + 1) + 1 + x];
                // a, b and c are the decoded bytes to the left, above and above left, or 0 outside
                // the picture. They come from pixels, not raw, so rows and bytes must be decoded
                // in order.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                pixels[y * stride + x] = filter switch
                {
                    0 => v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + (a + b) / 2),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("filter " + filter),
                };
            }
        }
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * channels];
            rgba[i * 4 + 1] = pixels[i * channels + 1];
            rgba[i * 4 + 2] = pixels[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? pixels[i * channels + 3] : (byte)255;
        }
        return new Png { Width = width, Height = height, Rgba = rgba };
    }

    /// <summary>
    /// Picks whichever of a, b and c lies nearest to a + b - c, with ties going to a, then b. For a
    /// = 10, b = 20, c = 10 the estimate is 20, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
