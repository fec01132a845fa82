namespace Flickfist.Engine;

/// <summary>A texture made in code: RGBA8 pixels, row 0 at the top.</summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;

    /// <summary>How the host samples it; lookup tables want bilinear without mip maps.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public bool MipMaps { get; set; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = (byte)(MathEx.Clamp01(c.R) * 255f + 0.5f);
        Pixels[i + 1] = (byte)(MathEx.Clamp01(c.G) * 255f + 0.5f);
        Pixels[i + 2] = (byte)(MathEx.Clamp01(c.B) * 255f + 0.5f);
        Pixels[i + 3] = (byte)(MathEx.Clamp01(c.A) * 255f + 0.5f);
    }
}
