using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// Generates the primitive meshes the scene is made of. All shapes are centred on the origin. Every
/// triangle is wound so that (b − a) × (c − a) points out of the surface, the same way as its vertex
/// normals; the window host culls with that convention, so a mis-wound face simply vanishes.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size, flat-shaded.</summary>
    public static Mesh Box(Vector3 size, float uvScale = 1f)
    {
        var b = new MeshWriter();
        var h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v, float su, float sv)
        {
            var c = new Vector3(n.X * h.X, n.Y * h.Y, n.Z * h.Z);
            var hu = u * Vector3.Dot(Vector3.Abs(u), h);
            var hv = v * Vector3.Dot(Vector3.Abs(v), h);
            var i0 = b.Add(c - hu - hv, n, new Vector2(0, 0));
            var i1 = b.Add(c + hu - hv, n, new Vector2(su * uvScale, 0));
            var i2 = b.Add(c + hu + hv, n, new Vector2(su * uvScale, sv * uvScale));
            var i3 = b.Add(c - hu + hv, n, new Vector2(0, sv * uvScale));
            b.Quad(i0, i1, i2, i3);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        return b.Build("box");
    }

    /// <summary>
    /// A box with its edges and corners rounded to <paramref name="radius"/> (clamped to half the smallest side).
    /// UVs run over each face in metres times <paramref name="uvScale"/>, so a texture keeps its scale on any size.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4, float uvScale = 1f)
    {
        var mesh = RoundedBoxShell(size, radius, segments, uvScale);
        if (segments > 1 && mesh.Name == "rounded box") mesh.LowDetail = RoundedBoxShell(size, radius, 1, uvScale);
        return mesh;
    }

    private static Mesh RoundedBoxShell(Vector3 size, float radius, int segments, float uvScale)
    {
        var h = size * 0.5f;
        var r = MathF.Max(0f, MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z))));
        if (r <= 1e-6f) return Box(size, uvScale);
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(r);

        // Grid lines along one axis of a face: the rounded band on each side is split at equal angles
        // (offset r·tan θ on the cube face projects back to an even arc), the flat middle is one span.
        float[] Lines(float half, float inn)
        {
            var list = new List<float>();
            for (var k = 0; k <= segments; k++) list.Add(-half + r - r * MathF.Tan(MathF.PI / 4 * (segments - k) / segments));
            if (inn > 1e-6f) list.Add(inn);
            for (var k = 1; k <= segments; k++) list.Add(inn + r * MathF.Tan(MathF.PI / 4 * k / segments));
            return list.ToArray();
        }

        var b = new MeshWriter();
        // Face: normal axis n, in-plane axes u and v (component indices), sign of the face.
        void Face(int n, int u, int v, float sign)
        {
            // A grid on the face of the box, then each point is pulled onto the rounded shell around the inner box.
            var lu = Lines(h[u], inner[u]);
            var lv = Lines(h[v], inner[v]);
            var baseIndex = b.Positions.Count;
            for (var j = 0; j < lv.Length; j++)
                for (var i = 0; i < lu.Length; i++)
                {
                    var p = Vector3.Zero;
                    p[n] = sign * (inner[n] + r);
                    p[u] = lu[i];
                    p[v] = lv[j];
                    var c = Vector3.Clamp(p, -inner, inner);
                    var dir = p - c;
                    var len = dir.Length();
                    var nrm = len > 1e-9f ? dir / len : Vector3.Zero;
                    if (len <= 1e-9f) nrm[n] = sign;
                    var pos = c + nrm * r;
                    var uv = new Vector2(pos[u], pos[v]) * uvScale;
                    b.Add(pos, nrm, uv);
                }
            var w = lu.Length;
            for (var j = 0; j < lv.Length - 1; j++)
                for (var i = 0; i < w - 1; i++)
                {
                    var a = baseIndex + j * w + i;
                    b.Quad(a, a + 1, a + w + 1, a + w);
                }
        }
        Face(0, 2, 1, 1); Face(0, 2, 1, -1);
        Face(1, 0, 2, 1); Face(1, 0, 2, -1);
        Face(2, 0, 1, 1); Face(2, 0, 1, -1);
        return b.Build("rounded box");
    }

    /// <summary>A closed cylinder along local y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 32)
    {
        var b = new MeshWriter();
        var hh = height * 0.5f;
        for (var cap = 0; cap < 2; cap++)
        {
            var y = cap == 0 ? hh : -hh;
            var n = cap == 0 ? Vector3.UnitY : -Vector3.UnitY;
            var center = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var first = b.Positions.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var (s, c) = MathF.SinCos(a);
                b.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (var i = 0; i < segments; i++) b.Tri(center, first + i, first + i + 1);
        }
        var side = b.Positions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            var n = new Vector3(c, 0, s);
            b.Add(new Vector3(c * radius, hh, s * radius), n, new Vector2((float)i / segments, 1));
            b.Add(new Vector3(c * radius, -hh, s * radius), n, new Vector2((float)i / segments, 0));
        }
        for (var i = 0; i < segments; i++)
        {
            var t0 = side + i * 2;
            b.Quad(t0, t0 + 2, t0 + 3, t0 + 1);
        }
        return b.Build("cylinder");
    }

    public static Mesh Sphere(float radius, int rings = 12, int segments = 16)
    {
        var b = new MeshWriter();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = r * (segments + 1) + s;
                var c = a + segments + 1;
                // The poles' rows collapse to a point: skip their zero-area halves.
                if (r != 0) b.Tri(a, a + 1, c + 1);
                if (r != rings - 1) b.Tri(a, c + 1, c);
            }
        return b.Build("sphere");
    }

    /// <summary>
    /// A capsule along local y: <paramref name="height"/> is the full length including both round ends
    /// (at least 2 × radius), as the capsule collider measures it.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 6)
    {
        var b = new MeshWriter();
        var half = MathF.Max(0f, height * 0.5f - radius);
        var rows = capRings * 2 + 2; // top cap rows, then bottom cap rows (the cylinder spans between the two equators)
        var ringIndex = new List<int>();
        for (var r = 0; r < rows; r++)
        {
            // Latitude from the top pole to the top equator, then from the bottom equator to the bottom pole.
            float phi;
            float yOff;
            if (r <= capRings) { phi = MathF.PI / 2 * r / capRings; yOff = half; }
            else { phi = MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings; yOff = -half; }
            ringIndex.Add(b.Positions.Count);
            var vCoord = (r <= capRings ? 1f - (float)r / (2 * capRings + 2) : 0.5f - (float)(r - capRings - 1) / (2 * capRings + 2));
            for (var s = 0; s <= segments; s++)
            {
                var th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * radius + new Vector3(0, yOff, 0), n, new Vector2((float)s / segments, vCoord));
            }
        }
        for (var r = 0; r < rows - 1; r++)
        {
            // No straight part: the two equators coincide and the caps meet edge to edge.
            if (r == capRings && half <= 1e-6f) continue;
            var a0 = ringIndex[r];
            var c0 = ringIndex[r + 1];
            for (var s = 0; s < segments; s++)
            {
                var a = a0 + s;
                var c = c0 + s;
                if (r != 0) b.Tri(a, a + 1, c + 1);
                if (r != rows - 2) b.Tri(a, c + 1, c);
            }
        }
        return b.Build("capsule");
    }

    /// <summary>
    /// A closed surface laid out like a sphere, for the rounded organic shapes no primitive fits (a palm, a
    /// finger joint to joint): <paramref name="point"/> maps (t, angle) to a point, t running from one pole
    /// at 0 to the other at 1 and the angle once round (radians), and must give one single point at t = 0
    /// and at t = 1. Normals are averaged over the faces round each vertex, so any shape the function makes
    /// shades smoothly, and the faces are turned outward whichever way round the function runs. UVs: u
    /// round, v along (one seam, so meant for untextured shapes).
    /// </summary>
    public static Mesh Surface(string name, int rings, int segments, Func<float, float, Vector3> point)
    {
        var mesh = SurfaceGrid(name, rings, segments, point);
        if (rings >= 8 && segments >= 8) mesh.LowDetail = SurfaceGrid(name, (rings + 1) / 2, (segments + 1) / 2, point);
        return mesh;
    }

    private static Mesh SurfaceGrid(string name, int rings, int segments, Func<float, float, Vector3> point)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var b = new MeshWriter();
        b.Add(point(0f, 0f), Vector3.Zero, new Vector2(0.5f, 0f));
        for (var r = 1; r < rings; r++)
        {
            var t = (float)r / rings;
            for (var s = 0; s < segments; s++) b.Add(point(t, MathF.Tau * s / segments), Vector3.Zero, new Vector2((float)s / segments, t));
        }
        var last = b.Add(point(1f, 0f), Vector3.Zero, new Vector2(0.5f, 1f));

        int Ring(int r, int s) => 1 + (r - 1) * segments + s % segments;
        for (var s = 0; s < segments; s++)
        {
            Raw(b, 0, Ring(1, s + 1), Ring(1, s));
            for (var r = 1; r < rings - 1; r++) RawQuad(b, Ring(r, s), Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r + 1, s));
            Raw(b, last, Ring(rings - 1, s), Ring(rings - 1, s + 1));
        }

        // Outward means a positive enclosed volume under the (b − a) × (c − a) convention.
        var volume = 0f;
        for (var i = 0; i < b.Indices.Count; i += 3) volume += Vector3.Dot(b.Positions[b.Indices[i]], Vector3.Cross(b.Positions[b.Indices[i + 1]], b.Positions[b.Indices[i + 2]]));
        if (volume < 0)
            for (var i = 0; i < b.Indices.Count; i += 3) (b.Indices[i + 1], b.Indices[i + 2]) = (b.Indices[i + 2], b.Indices[i + 1]);

        var centre = Vector3.Zero;
        foreach (var v in b.Positions) centre += v;
        centre /= b.Positions.Count;
        for (var i = 0; i < b.Indices.Count; i += 3)
        {
            int i0 = b.Indices[i], i1 = b.Indices[i + 1], i2 = b.Indices[i + 2];
            var g = Vector3.Cross(b.Positions[i1] - b.Positions[i0], b.Positions[i2] - b.Positions[i0]);
            b.Normals[i0] += g;
            b.Normals[i1] += g;
            b.Normals[i2] += g;
        }
        for (var i = 0; i < b.Normals.Count; i++)
        {
            var n = b.Normals[i];
            // A vertex with only collapsed faces round it: point it away from the middle.
            if (n.LengthSquared() < 1e-24f) n = b.Positions[i] - centre;
            b.Normals[i] = n.LengthSquared() < 1e-24f ? Vector3.UnitY : Vector3.Normalize(n);
        }
        return b.Build(name);

        static void Raw(MeshWriter b, int a, int c1, int c2)
        {
            b.Indices.Add((ushort)a); b.Indices.Add((ushort)c1); b.Indices.Add((ushort)c2);
        }

        static void RawQuad(MeshWriter b, int a, int c1, int c2, int d)
        {
            Raw(b, a, c1, c2);
            Raw(b, a, c2, d);
        }
    }

    /// <summary>A ring doughnut lying in the local xz plane, around local y.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 32, int sides = 12)
    {
        var mesh = TorusGrid(majorRadius, minorRadius, segments, sides);
        if (segments >= 16) mesh.LowDetail = TorusGrid(majorRadius, minorRadius, segments / 2, Math.Max(3, sides / 2));
        return mesh;
    }

    private static Mesh TorusGrid(float majorRadius, float minorRadius, int segments, int sides)
    {
        var b = new MeshWriter();
        for (var i = 0; i <= segments; i++)
        {
            var (sa, ca) = MathF.SinCos(MathF.Tau * i / segments);
            var center = new Vector3(ca * majorRadius, 0, sa * majorRadius);
            var radial = new Vector3(ca, 0, sa);
            for (var j = 0; j <= sides; j++)
            {
                var (sb, cb) = MathF.SinCos(MathF.Tau * j / sides);
                var n = radial * cb + Vector3.UnitY * sb;
                b.Add(center + n * minorRadius, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        var w = sides + 1;
        for (var i = 0; i < segments; i++)
            for (var j = 0; j < sides; j++)
            {
                var a = i * w + j;
                b.Quad(a, a + w, a + w + 1, a + 1);
            }
        return b.Build("torus");
    }

    /// <summary>A flat rectangle in the local xz plane facing +y, split into a grid (more cells light a big floor better).</summary>
    public static Mesh Plane(Vector2 size, int cells = 1, float uvScale = 1f)
    {
        var b = new MeshWriter();
        cells = Math.Max(1, cells);
        for (var j = 0; j <= cells; j++)
            for (var i = 0; i <= cells; i++)
            {
                var x = (i / (float)cells - 0.5f) * size.X;
                var z = (j / (float)cells - 0.5f) * size.Y;
                b.Add(new Vector3(x, 0, z), Vector3.UnitY, new Vector2(x, z) * uvScale);
            }
        var w = cells + 1;
        for (var j = 0; j < cells; j++)
            for (var i = 0; i < cells; i++)
            {
                var a = j * w + i;
                b.Quad(a, a + 1, a + w + 1, a + w);
            }
        return b.Build("plane");
    }

    /// <summary>Joins meshes into one, each placed by its matrix (normals follow the rotation and scale).</summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var mesh = MergeParts(name, parts);
        var coarser = false;
        foreach (var (part, _) in parts) coarser |= part.LowDetail != null;
        if (coarser)
        {
            var low = new (Mesh Mesh, Matrix4x4 Transform)[parts.Length];
            for (var i = 0; i < parts.Length; i++) low[i] = (parts[i].Mesh.LowDetail ?? parts[i].Mesh, parts[i].Transform);
            mesh.LowDetail = MergeParts(name, low);
        }
        return mesh;
    }

    private static Mesh MergeParts(string name, (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var b = new MeshWriter();
        foreach (var (mesh, m) in parts)
        {
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var baseIndex = b.Positions.Count;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                var n = i < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], nm)) : Vector3.UnitY;
                var uv = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
                b.Add(Vector3.Transform(mesh.Vertices[i], m), n, uv);
            }
            var flip = m.GetDeterminant() < 0;
            for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
            {
                var a = baseIndex + mesh.Indices[i];
                var c1 = baseIndex + mesh.Indices[i + 1];
                var c2 = baseIndex + mesh.Indices[i + 2];
                if (flip) (c1, c2) = (c2, c1);
                b.Indices.Add((ushort)a); b.Indices.Add((ushort)c1); b.Indices.Add((ushort)c2);
            }
        }
        return b.Build(name);
    }

    /// <summary>Gives every vertex the same colour (the lit shaders multiply it into the material's colour).</summary>
    public static Mesh WithColor(this Mesh mesh, Color color)
    {
        var colors = new Color[mesh.Vertices.Length];
        Array.Fill(colors, color);
        mesh.Colors = colors;
        mesh.MarkChanged();
        mesh.LowDetail?.WithColor(color);
        return mesh;
    }
}
