using System.Diagnostics;
using System.Numerics;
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

    private sealed class Face
    {
        public Font Font;
        public bool Owned;
        // Glyph index by code point for the common range; the rest goes through a dictionary.
        public readonly short[] Low = new short[0x2200];
        public readonly Dictionary<int, int> High = new();
        public int Fallback;
    }

    private readonly Face[] _bold;
    private readonly Face[] _regular;

    public string Description { get; }

    public FontSet()
    {
        var boldPath = Find("DejaVu Sans:bold");
        var regularPath = Find("DejaVu Sans") ?? boldPath;
        var codepoints = Codepoints();
        _bold = Load(boldPath, codepoints);
        _regular = regularPath == boldPath ? _bold : Load(regularPath, codepoints);
        Description = boldPath != null && _bold[0].Owned ? Path.GetFileName(boldPath) : "raylib's built-in font";
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A: the names in a leaderboard
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }

    /// <summary>The font file fontconfig picks for a pattern, or null.</summary>
    private static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            var ext = Path.GetExtension(file).ToLowerInvariant();
            return file.Length > 0 && File.Exists(file) && ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static Face[] Load(string? path, int[] codepoints)
    {
        var faces = new Face[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            var face = new Face();
            if (path != null)
            {
                face.Font = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
                face.Owned = face.Font.GlyphCount > 0 && face.Font.Texture.Id != 0;
            }
            if (!face.Owned) face.Font = Raylib.GetFontDefault();
            else
            {
                var tex = face.Font.Texture;
                Raylib.GenTextureMipmaps(ref tex);
                face.Font.Texture = tex;
                Raylib.SetTextureFilter(face.Font.Texture, TextureFilter.Trilinear);
            }
            Array.Fill(face.Low, (short)-1);
            for (var g = 0; g < face.Font.GlyphCount; g++)
            {
                var cp = face.Font.Glyphs[g].Value;
                if (cp >= 0 && cp < face.Low.Length) face.Low[cp] = (short)g;
                else face.High[cp] = g;
                if (cp == '?') face.Fallback = g;
            }
            faces[i] = face;
        }
        return faces;
    }

    private Face Pick(float size, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (var i = 0; i < set.Length; i++)
            if (set[i].Font.BaseSize >= size * 0.95f) return set[i];
        return set[^1];
    }

    private static int Glyph(Face f, int cp)
    {
        if (cp >= 0 && cp < f.Low.Length) return f.Low[cp] >= 0 ? f.Low[cp] : f.Fallback;
        return f.High.TryGetValue(cp, out var g) ? g : f.Fallback;
    }

    private static float Advance(Face f, int g, float scale)
    {
        var a = f.Font.Glyphs[g].AdvanceX;
        return (a != 0 ? a : f.Font.Recs[g].Width) * scale;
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
            w += Advance(f, Glyph(f, cp), scale);
        }
        return w;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (screen pixels, y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, bool bold, RlColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A == 0) return;
        var f = Pick(size, bold);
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
        foreach (var f in _bold)
            if (f.Owned) Raylib.UnloadFont(f.Font);
        if (!ReferenceEquals(_regular, _bold))
            foreach (var f in _regular)
                if (f.Owned) Raylib.UnloadFont(f.Font);
    }
}
