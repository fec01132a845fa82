/*
 * Paints the particle pictures into a one-row texture atlas on construction, then draws particles
 * as quads through raylib's immediate-mode layer. The constructor asks Pixel for the brightness
 * and coverage of each texel. Draw sets the render state and walks the systems once per blend
 * mode; DrawSystem turns a particle into two half-axes and a tint, and Quad emits the four
 * corners. The atlas is the state kept between calls, so construction, drawing and Dispose all
 * need a live graphics context. Draw relies on the caller having set the target, the matrices and
 * the depth test.
 */
using System.Numerics;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// Draws every live particle as a textured quad in one batch per blend mode: laid-over ones (confetti)
/// first, then the glows added on top. The pictures are drawn in code into one atlas at start-up.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private const int Cell = 64;
    /// <summary>
    /// The enum's value is the column number here and in DrawSystem, so a new shape needs this
    /// count raised; a column past the end would clamp to the atlas's last texels.
    /// </summary>
    private const int Cells = 6; // in the order of ParticleShape
    private const int RlQuads = 0x0007;

    private readonly RlTexture2D _atlas;

    public ParticleRenderer()
    {
        var w = Cell * Cells;
        var pixels = new byte[w * Cell * 4];
        for (var cell = 0; cell < Cells; cell++)
            for (var y = 0; y < Cell; y++)
                for (var x = 0; x < Cell; x++)
                {
                    // Samples at texel centres: x = 0 gives -0.984 and x = 63 gives 0.984, so the
                    // pictures are symmetric about the middle.
                    var u = (x + 0.5f) / Cell * 2f - 1f;
                    var v = (y + 0.5f) / Cell * 2f - 1f;
                    var (shade, a) = Pixel((ParticleShape)cell, u, v);
                    // Rows run across the whole atlas, not one cell: cell 1, x = 0, y = 1 starts
                    // at byte (384 + 64) * 4 = 1792.
                    var i = (y * w + cell * Cell + x) * 4;
                    // Red, green and blue are equal, which leaves the hue to the particle's vertex
                    // colour.
                    var s = GpuCache.ToByte(shade);
                    pixels[i] = s;
                    pixels[i + 1] = s;
                    pixels[i + 2] = s;
                    pixels[i + 3] = GpuCache.ToByte(a);
                }
        fixed (byte* p = pixels)
        {
            var img = new RlImage { Data = p, Width = w, Height = Cell, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _atlas = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref _atlas);
        Raylib.SetTextureFilter(_atlas, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_atlas, TextureWrap.Clamp);
    }

    // Brightness and coverage of each picture at (u, v) in [-1, 1]².
    private static (float Shade, float Alpha) Pixel(ParticleShape shape, float u, float v)
    {
        var r = MathF.Sqrt(u * u + v * v);
        switch (shape)
        {
            case ParticleShape.Star:
            {
                // The terms add up to 2.25 at the centre, hence the cap at 1. Each ray thins out
                // across its axis and tapers to zero at the edge of the cell.
                var core = MathF.Exp(-r * r * 14f);
                var rays = MathF.Max(MathF.Exp(-MathF.Abs(v) * 22f) * MathF.Max(0, 1 - MathF.Abs(u)),
                                     MathF.Exp(-MathF.Abs(u) * 22f) * MathF.Max(0, 1 - MathF.Abs(v)));
                var halo = MathF.Max(0, 1 - r) * MathF.Max(0, 1 - r) * 0.35f;
                return (1f, MathF.Min(1f, core + rays * 0.9f + halo));
            }
            case ParticleShape.Ring:
            {
                // A narrow line at radius 0.74 over a wider, weaker glow: at r = 0.82 they give
                // 0.37 and 0.30.
                var band = (r - 0.74f) / 0.08f;
                var glow = (r - 0.74f) / 0.2f;
                // Fades out before the edge of its square, so the quad never shows.
                var fade = 1f - SmoothStep(0.9f, 1f, r);
                return (1f, MathF.Min(1f, MathF.Exp(-band * band) + 0.35f * MathF.Exp(-glow * glow)) * fade);
            }
            case ParticleShape.Square:
            {
                // A slip of paper, a little lighter on one side so its tumbling shows.
                var d = MathF.Max(MathF.Abs(u), MathF.Abs(v) * 1.4f);
                // Scaling v by 1.4 makes the slip oblong: it ends at |u| = 0.8 but at |v| = 0.57.
                var a = 1f - SmoothStep(0.72f, 0.8f, d);
                return (0.78f + 0.22f * (1f - (u + 1f) * 0.5f), a);
            }
            case ParticleShape.Spark:
            {
                // The streak's long axis is u, which Quad lays along its first half-axis, so a
                // stretched spark points along its motion.
                var a = MathF.Exp(-v * v * 40f) * MathF.Max(0, 1 - u * u);
                return (1f, a);
            }
            case ParticleShape.Drop:
            {
                // Round at any size: a solid disc whose edge is smoothed over a few texels only, its rim
                // darker, with a small bright gleam up and to one side.
                var a = 1f - SmoothStep(0.78f, 0.9f, r);
                var gx = u + 0.32f;
                var gy = v + 0.32f;
                var gleam = MathF.Exp(-(gx * gx + gy * gy) * 40f);
                return (MathF.Min(1f, 0.72f + 0.28f * (1f - r * r) + 0.9f * gleam), a);
            }
            default:
            {
                var a = MathF.Max(0, 1 - r);
                return (1f, a * a * (0.6f + 0.4f * MathF.Exp(-r * r * 10f)));
            }
        }
    }

    private static float SmoothStep(float a, float b, float x)
    {
        // Needs a and b to differ. With a = 0.9, b = 1 and x = 0.95, t is 0.5 and so is the
        // result.
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public void Draw(List<Engine.ParticleSystem> systems, Vector3 camRight, Vector3 camUp, Vector3 camForward)
    {
        if (systems.Count == 0) return;
        // Queued geometry is drawn with whatever state holds at the flush, so earlier work has to
        // go out before culling and depth writes change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Particles don't write depth, so one quad's transparent corners can't hide another behind
        // it.
        Rlgl.DisableDepthMask();
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (var s = 0; s < systems.Count; s++)
            {
                var ps = systems[s];
                if (ps.Additive != additive || ps.AliveCount == 0) continue;
                DrawSystem(ps, camRight, camUp, camForward);
            }
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        // The last quads must go out under the particle state. Depth writes and culling are then
        // switched on whatever they were before Draw.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSystem(Engine.ParticleSystem ps, Vector3 camRight, Vector3 camUp, Vector3 camForward)
    {
        var cell = (int)ps.Texture;
        // Half a texel is trimmed from each side so that filtering at full size doesn't pick up
        // the neighbouring picture: cell 1 spans 64.5 to 127.5 of 384.
        var u0 = (cell * Cell + 0.5f) / (Cell * Cells);
        var u1 = ((cell + 1) * Cell - 0.5f) / (Cell * Cells);
        const float v0 = 0.5f / Cell, v1 = 1f - 0.5f / Cell;
        var parts = ps.Particles;
        for (var i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var c = ps.ColorAt(p);
            if (c.A <= 0.004f) continue;
            var half = ps.SizeAt(p) * 0.5f;
            Vector3 a, b;
            switch (ps.RenderMode)
            {
                case ParticleRenderMode.Stretched:
                {
                    // Only motion across the view stretches the quad. A particle flying straight
                    // at the camera has none left, so camRight stands in and the division by zero
                    // is avoided.
                    var vel = p.Velocity - camForward * Vector3.Dot(p.Velocity, camForward);
                    var len = vel.Length();
                    var dir = len > 1e-5f ? vel / len : camRight;
                    var side = Vector3.Normalize(Vector3.Cross(camForward, dir));
                    // These are half-extents: size 0.1, speed 4 and StretchSeconds 0.05 give a
                    // length of 0.1 + 0.2 = 0.3 and a width of 0.05.
                    a = dir * (half + len * ps.StretchSeconds * 0.5f);
                    b = side * half * 0.5f;
                    break;
                }
                case ParticleRenderMode.Horizontal:
                {
                    var (sn, cs) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
                    // Lies in the world's XZ plane whatever the camera does, with Rotation in
                    // degrees turning it about the vertical.
                    a = new Vector3(cs, 0, sn) * half;
                    b = new Vector3(-sn, 0, cs) * half;
                    break;
                }
                default:
                {
                    var (sn, cs) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
                    a = (camRight * cs + camUp * sn) * half;
                    b = (camUp * cs - camRight * sn) * half;
                    if (ps.Texture == ParticleShape.Square)
                    {
                        // Paper flips over as it tumbles: narrow it and dim it with the turn.
                        var flip = MathF.Cos(p.Rotation * 0.03f + p.Lifetime * 40f);
                        // The absolute turn runs from 0 to 1, so the width stays between 0.2 and 1
                        // of its size and never vanishes or mirrors. Lifetime is part of the
                        // phase, so slips with equal rotation needn't flip together.
                        a *= 0.2f + 0.8f * MathF.Abs(flip);
                        var k = 0.7f + 0.3f * MathF.Abs(flip);
                        c = new Color(c.R * k, c.G * k, c.B * k, c.A);
                    }
                    break;
                }
            }
            Quad(_atlas.Id, p.Position, a, b, c, u0, u1, v0, v1);
        }
    }

    private static void Quad(uint texture, Vector3 centre, Vector3 a, Vector3 b, Color c, float u0, float u1, float v0, float v1)
    {
        // A full batch is drawn and restarted with the default texture, so the texture is set after the check.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));
        var p0 = centre - a - b;
        var p1 = centre + a - b;
        var p2 = centre + a + b;
        var p3 = centre - a + b;
        // The low v edge goes to the +b side, so a picture's first row is at the top when b points
        // up; the drop's gleam depends on this.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        Rlgl.End();
    }

    public void Dispose() => Raylib.UnloadTexture(_atlas);
}
