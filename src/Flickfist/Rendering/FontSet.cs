using System.Numerics;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// The UI's type: the system's DejaVu Sans (bold and regular) rasterised at a few sizes, each text drawn
/// from the smallest atlas at least as big as it (so glyphs are only ever scaled down, smoothly), and a
/// width measure that matches the drawing to the pixel. Falls back to raylib's built-in font.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = [24, 48, 96];

    private const int MaxFontBytes = 64 << 20;

    private sealed class Face
    {
        public Font Font;
        public bool Owned;
        // Glyph index by code point for the common range; the rest goes through a dictionary.
        public readonly short[] Low = new short[0x2200];
        public readonly Dictionary<int, int> High = new();
        public int Fallback;
        // The atlas, mip maps made, until the face is first drawn: measuring needs only the glyphs.
        public RlImage Pending;
    }

    private Face[] _bold;
    private Face[] _regular;
    private readonly string? _boldPath, _regularPath;

    // Characters a text needed that the atlases lack: added by rasterising the atlases again, off the
    // main thread, with them (the first frames show the replacement box, then the real glyph).
    private readonly HashSet<int> _known = new();
    private readonly HashSet<int> _added = new();
    private readonly HashSet<int> _missing = new();
    private Task<(Raster[] Bold, Raster[] Regular, int[] Codepoints)>? _rebuild;

    /// <summary>Most characters added beyond the built-in ranges; past it a character stays a box.</summary>
    private const int MaxAdded = 512;

    /// <summary>Raised on the main thread when glyphs were added: widths measured before may have changed.</summary>
    public event Action? GlyphsAdded;

    public string Description { get; }

    /// <summary>Atlases rasterised off the main thread, waiting for their upload.</summary>
    internal sealed class Prepared
    {
        public string? BoldPath, RegularPath;
        public Raster[] Bold = [], Regular = [];
    }

    internal struct Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public RlImage Atlas;
        public int Count;
    }

    /// <param name="prepared">The atlases from <see cref="PrepareAsync"/>, started before the window opened; made here when null.</param>
    public FontSet(Task<Prepared>? prepared = null)
    {
        var p = (prepared ?? PrepareAsync()).GetAwaiter().GetResult();
        _boldPath = p.BoldPath;
        _regularPath = p.RegularPath;
        _bold = Load(p.Bold);
        _regular = p.RegularPath == p.BoldPath ? _bold : Load(p.Regular);
        foreach (var cp in Codepoints()) _known.Add(cp);
        Description = p.BoldPath != null && _bold[0].Owned ? Path.GetFileName(p.BoldPath) : "raylib's built-in font";
    }

    /// <summary>
    /// Finds the fonts and rasterises every atlas on other cores, which needs no window: started before
    /// the window opens, the work (a fifth of a second on one core) is done while raylib starts and the
    /// shaders compile, and only the uploads are left for the main thread.
    /// </summary>
    public static Task<Prepared> PrepareAsync() => Task.Run(() =>
    {
        var (boldPath, regularPath) = FontFinder.Find();
        var codepoints = Codepoints();
        var p = new Prepared { BoldPath = boldPath, RegularPath = regularPath };
        var regular = regularPath == boldPath ? null : Task.Run(() => Rasterise(regularPath, codepoints));
        p.Bold = Rasterise(boldPath, codepoints);
        p.Regular = regular?.GetAwaiter().GetResult() ?? p.Bold;
        return p;
    });

    // What raylib's LoadFontEx does before its upload: the glyphs at one size, packed into an atlas image.
    private static Raster[] Rasterise(string? path, int[] codepoints)
    {
        var rasters = new Raster[Sizes.Length];
        if (path == null) return rasters;
        // FLICKFIST_FONT can name anything: a FIFO, a device, a huge file. The largest fonts with every script
        // in them are some tens of megabytes.
        if (FileRead.ReadAll(path, MaxFontBytes, out var data, out _) != ReadOutcome.Read) return rasters;
        Parallel.For(0, Sizes.Length, i =>
        {
            fixed (byte* d = data)
            fixed (int* c = codepoints)
            {
                var glyphs = Raylib.LoadFontData(d, data.Length, Sizes[i], c, codepoints.Length, FontType.Default);
                if (glyphs == null) return;
                Rectangle* recs;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Sizes[i], GlyphPadding, 0);
                // Made here rather than by the driver at the upload, which on a software renderer is main-thread time.
                Raylib.ImageMipmaps(&atlas);
                rasters[i] = new Raster { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
            }
        });
        return rasters;
    }

    /// <summary>The padding raylib gives a TrueType font's glyphs in its atlas.</summary>
    private const int GlyphPadding = 4;

    /// <summary>What a character the font lacks is drawn as: one clear empty box rather than a '?' that reads as text.</summary>
    private const int ReplacementBox = 0x25A1;

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        // Latin-1, Latin Extended-A and -B, Greek and Cyrillic: the names a leaderboard or a player may hold.
        for (var c = 160; c < 0x250; c++) list.Add(c);
        for (var c = 0x370; c < 0x500; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7, ReplacementBox]);
        return list.Distinct().ToArray();
    }

    private static Face[] Load(Raster[] rasters)
    {
        var faces = new Face[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            var face = new Face();
            var r = i < rasters.Length ? rasters[i] : default;
            if (r.Glyphs != null)
            {
                face.Font = new Font
                {
                    BaseSize = Sizes[i], GlyphCount = r.Count, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs, Recs = r.Recs,
                };
                face.Pending = r.Atlas;
                face.Owned = true;
            }
            if (!face.Owned) face.Font = Raylib.GetFontDefault();
            Index(face);
            faces[i] = face;
        }
        return faces;
    }

    private static void Index(Face face)
    {
        Array.Fill(face.Low, (short)-1);
        face.High.Clear();
        face.Fallback = 0;
        for (var g = 0; g < face.Font.GlyphCount; g++)
        {
            var cp = face.Font.Glyphs[g].Value;
            if (cp >= 0 && cp < face.Low.Length) face.Low[cp] = (short)g;
            else face.High[cp] = g;
            if (cp == '?' && face.Fallback == 0) face.Fallback = g;
            if (cp == ReplacementBox) face.Fallback = g;
        }
    }

    // A face's atlas goes to the GPU when it is first drawn: a start-up uploads only the sizes its first frame shows.
    private static void Upload(Face f)
    {
        var texture = Raylib.LoadTextureFromImage(f.Pending);
        Raylib.UnloadImage(f.Pending);
        f.Pending = default;
        if (texture.Id == 0)
        {
            Flickfist.Engine.Log.Warning($"Window: the {f.Font.BaseSize} px font atlas could not be uploaded; drawing that size in raylib's built-in font");
            Raylib.UnloadFont(f.Font);
            f.Font = Raylib.GetFontDefault();
            f.Owned = false;
            Index(f);
            return;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        f.Font.Texture = texture;
    }

    private Face Pick(float size, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (var i = 0; i < set.Length; i++)
            if (set[i].Font.BaseSize >= size * 0.95f) return set[i];
        return set[^1];
    }

    /// <summary>Notes a character the atlases lack, and starts adding it unless an addition is under way.</summary>
    private void Missing(int cp)
    {
        if (_boldPath == null || cp < 0x20 || _known.Contains(cp) || _added.Count + _missing.Count >= MaxAdded) return;
        if (_missing.Add(cp) && _rebuild == null) StartRebuild();
    }

    private void StartRebuild()
    {
        foreach (var cp in _missing) _added.Add(cp);
        _missing.Clear();
        var codepoints = Codepoints().Concat(_added).Distinct().ToArray();
        string? bold = _boldPath, regular = _regularPath;
        _rebuild = Task.Run(() =>
        {
            var b = Rasterise(bold, codepoints);
            var r = regular == bold ? b : Rasterise(regular, codepoints);
            return (b, r, codepoints);
        });
    }

    /// <summary>Once a frame, on the main thread: swaps in atlases that gained characters, when they are ready.</summary>
    public void Poll()
    {
        if (_rebuild is not { IsCompleted: true } done) return;
        _rebuild = null;
        if (done.IsCompletedSuccessfully && done.Result.Bold.Length > 0 && done.Result.Bold[0].Glyphs != null)
        {
            var (b, r, codepoints) = done.Result;
            var sharedBefore = ReferenceEquals(_regular, _bold);
            foreach (var f in _bold) Unload(f);
            if (!sharedBefore)
                foreach (var f in _regular) Unload(f);
            _bold = Load(b);
            _regular = ReferenceEquals(r, b) ? _bold : Load(r);
            foreach (var cp in codepoints) _known.Add(cp);
            Flickfist.Engine.Log.Info($"Window: the font now draws {_added.Count} more characters than its built-in ranges ({string.Join(" ", _added.Take(8).Select(c => "U+" + c.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)))})");
            GlyphsAdded?.Invoke();
        }
        if (_missing.Count > 0) StartRebuild();
    }

    private static int Glyph(Face f, int cp)
    {
        if (cp >= 0 && cp < f.Low.Length) return f.Low[cp] >= 0 ? f.Low[cp] : f.Fallback;
        return f.High.TryGetValue(cp, out var g) ? g : f.Fallback;
    }

    private static float Advance(Face f, int g, float scale)
    {
        var a = f.Font.Glyphs[g].AdvanceX;
        // raylib's built-in font has no advances; its glyphs touch unless spaced as raylib spaces them.
        if (a == 0) a = (int)f.Font.Recs[g].Width + (f.Owned ? 0 : Math.Max(1, f.Font.BaseSize / 10));
        return a * scale;
    }

    /// <summary>The width a line will take when drawn by <see cref="Draw"/> at this size.</summary>
    public float Measure(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        var f = Pick(size, bold);
        var scale = size / f.Font.BaseSize;
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp >= 0x500 && !_known.Contains(cp)) Missing(cp);
            w += Advance(f, Glyph(f, cp), scale);
        }
        return w;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (screen pixels, y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, bool bold, RlColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A == 0) return;
        var f = Pick(size, bold);
        if (f.Pending.Data != null) Upload(f);
        var font = f.Font;
        var scale = size / font.BaseSize;
        var pad = font.GlyphPadding;
        var x = topLeft.X;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            var g = Glyph(f, cp);
            if (cp != ' ' && cp != '\t')
            {
                var info = font.Glyphs[g];
                var rec = font.Recs[g];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * scale, topLeft.Y + (info.OffsetY - pad) * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
            }
            x += Advance(f, g, scale);
        }
    }

    private static int NextCodepoint(string s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            var cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    public void Dispose()
    {
        foreach (var f in _bold) Unload(f);
        if (!ReferenceEquals(_regular, _bold))
            foreach (var f in _regular) Unload(f);
    }

    private static void Unload(Face f)
    {
        if (f.Pending.Data != null) Raylib.UnloadImage(f.Pending);
        f.Pending = default;
        if (f.Owned) Raylib.UnloadFont(f.Font);
        f.Owned = false;
    }
}
