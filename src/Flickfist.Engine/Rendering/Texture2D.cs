namespace Flickfist.Engine;

/// <summary>A texture made in code: RGBA8 pixels, row 0 at the top.</summary>
public sealed class Texture2D
{
    private static int _nextId;
    private readonly byte[] _pixels;
    private Action<Texture2D>? _painter;
    private volatile bool _painted = true;
    private bool _painting;
    private int _version;

    public Texture2D(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels a painter fills when they are first looked at (an upload, a test): a host
    /// that never draws, headless, never pays for them, and a window can have them painted on another
    /// thread (<see cref="Paint"/>) while it opens. The painter writes through <see cref="SetPixel"/>.
    /// </summary>
    public Texture2D(int width, int height, Action<Texture2D> painter) : this(width, height)
    {
        _painter = painter;
        _painted = false;
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public int Width { get; }
    public int Height { get; }

    public byte[] Pixels
    {
        get
        {
            if (!_painted) Paint();
            return _pixels;
        }
    }

    public bool Repeat { get; set; } = true;

    /// <summary>How the host samples it; lookup tables want bilinear without mip maps.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public bool MipMaps { get; set; }

    public int Version
    {
        get
        {
            if (!_painted) Paint();
            return _version;
        }
    }

    public void MarkChanged() => _version++;

    /// <summary>Runs the painter now if it has not run; another thread looking meanwhile waits for it.</summary>
    public void Paint()
    {
        if (_painted) return;
        lock (_pixels)
        {
            // The painter itself reading the pixels on its own thread finds them as it is leaving them.
            if (_painted || _painting) return;
            _painting = true;
            try
            {
                _painter!(this);
            }
            finally
            {
                _painter = null;
                _painting = false;
                _painted = true;
            }
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        _pixels[i] = (byte)(MathEx.Clamp01(c.R) * 255f + 0.5f);
        _pixels[i + 1] = (byte)(MathEx.Clamp01(c.G) * 255f + 0.5f);
        _pixels[i + 2] = (byte)(MathEx.Clamp01(c.B) * 255f + 0.5f);
        _pixels[i + 3] = (byte)(MathEx.Clamp01(c.A) * 255f + 0.5f);
    }
}
