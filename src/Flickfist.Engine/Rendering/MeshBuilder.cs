using System.Numerics;

namespace Flickfist.Engine;

/// <summary>Generates the primitive meshes the scene is made of. All shapes are centred on the origin.</summary>
public static class MeshBuilder
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<ushort> I = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            V.Add(v);
            N.Add(n);
            U.Add(uv);
            return V.Count - 1;
        }

        public void Quad(int a, int b, int c, int d)
        {
            I.Add((ushort)a); I.Add((ushort)b); I.Add((ushort)c);
            I.Add((ushort)a); I.Add((ushort)c); I.Add((ushort)d);
        }

        public void Tri(int a, int b, int c)
        {
            I.Add((ushort)a); I.Add((ushort)b); I.Add((ushort)c);
        }

        public Mesh Build(string name) => new()
        {
            Name = name, Vertices = V.ToArray(), Normals = N.ToArray(), Uvs = U.ToArray(), Indices = I.ToArray(),
        };
    }

    /// <summary>A box of the given size; faces wound counter-clockwise seen from outside (left-handed frame: clockwise).</summary>
    public static Mesh Box(Vector3 size, float uvScale = 1f)
    {
        var b = new Builder();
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
            // Keep the winding consistent with the outward normal: cross(u, v) must equal n.
            if (Vector3.Dot(Vector3.Cross(u, v), n) > 0) b.Quad(i0, i1, i2, i3);
            else b.Quad(i0, i3, i2, i1);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        return b.Build("box");
    }

    /// <summary>A closed cylinder along local y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 32)
    {
        var b = new Builder();
        var hh = height * 0.5f;
        for (var cap = 0; cap < 2; cap++)
        {
            var y = cap == 0 ? hh : -hh;
            var n = cap == 0 ? Vector3.UnitY : -Vector3.UnitY;
            var center = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var first = b.V.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var (s, c) = MathF.SinCos(a);
                b.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (var i = 0; i < segments; i++)
            {
                if (cap == 0) b.Tri(center, first + i + 1, first + i);
                else b.Tri(center, first + i, first + i + 1);
            }
        }
        var side = b.V.Count;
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
        var b = new Builder();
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
            b.Quad(a, a + 1, c + 1, c);
        }
        return b.Build("sphere");
    }
}
