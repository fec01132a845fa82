using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

// The blood a struck fist throws: the drops' pool and the splats they leave on the table.
public static partial class GameScene
{
    // A drop's radius: its centre is this high over the table when it lands, so the splat laid half a
    // centimetre under that point lies on the table top.
    private const float DropRadius = 0.006f;

    private static readonly Color[] BloodShades =
    [
        new(0.72f, 0.03f, 0.05f), new(0.55f, 0.02f, 0.04f), new(0.85f, 0.08f, 0.08f),
    ];

    /// <summary>
    /// The template of the "ImpactBlood" pool: a spray of blood drops thrown up from a struck fist that
    /// fall on the table, where each drop leaves a splat from the "Blood" pool.
    /// </summary>
    private static Prefab BloodDrops(Refs r)
    {
        var table = r.Table.Top;
        var settings = new ParticleSystem
        {
            BurstCount = 26, MaxParticles = 40, StartSpeed = new(0.7f, 1.6f), StartLifetime = new(1.6f, 2f),
            // Drawn larger than the drop that lands: a spray has to read at a glance from across the table.
            StartSize = new(0.022f, 0.036f), StartColors = BloodShades,
            ColorOverLife = [Color.White, Color.White, Color.White.WithAlpha(0.85f)],
            Gravity = 1f, Drag = 0.4f, Shape = EmissionShape.Cone, ConeAngle = 40f, ShapeRadius = 0.015f,
            Texture = ParticleShape.Drop, Additive = false,
            CollidesWithPlaneY = true, PlaneY = TableTop + DropRadius, KillOnCollision = true, PlaneObject = table,
        };
        // A red puff where the coin struck, gone in a moment; the drops are what flies out of it.
        var mist = new ParticleSystem
        {
            BurstCount = 9, MaxParticles = 12, StartSpeed = new(0.15f, 0.5f), StartLifetime = new(0.22f, 0.34f),
            StartSize = new(0.05f, 0.085f), StartColors = BloodShades,
            ColorOverLife = [Color.White.WithAlpha(0.9f), Color.White.WithAlpha(0f)], SizeAtBirth = 0.6f, SizeAtDeath = 1.4f,
            Drag = 5f, Shape = EmissionShape.Sphere, ShapeRadius = 0.01f, Texture = ParticleShape.Glow, Additive = false,
        };
        return new Prefab("Blood Spray", () =>
        {
            var go = new GameObject("Blood Spray");
            settings.CopySettingsTo(go.AddComponent<ParticleSystem>());
            go.AddComponent<BloodCollision>();
            go.AddComponent<BloodSpray>();
            mist.CopySettingsTo(new GameObject("Blood Mist", go).AddComponent<ParticleSystem>());
            return go;
        });
    }

    private static readonly Material SplatLook = new(ShaderKind.Unlit) { Name = "blood splat", Color = new Color(0.4f, 0.01f, 0.03f) };

    // A few sizes of round splat, handed to the pool's copies in turn, so a spray leaves drops large and small.
    private static readonly Mesh[] SplatShapes =
    [
        Splat(0.007f, 0.4f), Splat(0.011f, 2.1f), Splat(0.009f, 3.7f), Splat(0.014f, 5.2f),
    ];

    /// <summary>A splat: a round pool with a few smaller droplets thrown out round it, turned by <paramref name="turn"/> radians.</summary>
    private static Mesh Splat(float radius, float turn)
    {
        Span<(float Angle, float Distance, float Size)> drops = [(0f, 1.45f, 0.34f), (2.3f, 1.3f, 0.24f), (4.1f, 1.7f, 0.18f)];
        var parts = new (Mesh, Matrix4x4)[drops.Length + 1];
        parts[0] = (MeshBuilder.Cylinder(radius, 0.001f, 20), Matrix4x4.Identity);
        for (var i = 0; i < drops.Length; i++)
        {
            var (sin, cos) = MathF.SinCos(drops[i].Angle + turn);
            var at = new Vector3(cos, 0f, sin) * (radius * drops[i].Distance);
            parts[i + 1] = (MeshBuilder.Cylinder(radius * drops[i].Size, 0.001f, 10), Matrix4x4.CreateTranslation(at));
        }
        return MeshBuilder.Merge("blood splat", parts);
    }

    /// <summary>The template of the "Blood" pool: a flat round splat; laid unrotated, it lies on the table.</summary>
    private static Prefab BloodSplats()
    {
        var made = 0;
        return new Prefab("Blood Splat", () =>
        {
            var go = new GameObject("Blood Splat");
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = SplatShapes[made++ % SplatShapes.Length];
            mr.Material = SplatLook;
            mr.CastShadows = false;
            return go;
        });
    }
}
