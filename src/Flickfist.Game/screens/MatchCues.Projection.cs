using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

// Where a world point falls on the screen and on the cues' canvas, as the main camera draws it.
public partial class MatchCues
{
    /// <summary>A world point on the canvas, from its bottom-left corner in reference pixels, as the main camera draws it.</summary>
    internal Vector2 ToCanvas(Vector3 world)
    {
        var ndc = Project(world);
        var size = Canvas.Size;
        return new Vector2((ndc.X * 0.5f + 0.5f) * size.X, (ndc.Y * 0.5f + 0.5f) * size.Y);
    }

    private float PixelRadius(Vector3 world, float radius)
    {
        var cam = Camera.Main;
        if (cam == null) return 0f;
        var a = ToCanvas(world);
        var b = ToCanvas(world + cam.Transform.Right * radius);
        return Vector2.Distance(a, b);
    }

    /// <summary>Normalised device coordinates of a world point (x right, y up, each −1 to 1 on screen).</summary>
    internal static Vector2 Project(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return Vector2.Zero;
        var t = cam.Transform;
        var local = Vector3.Transform(world - cam.ViewPosition, Quaternion.Conjugate(Quaternion.Normalize(t.Rotation)));
        if (local.Z <= 1e-4f) return new Vector2(0, -2);
        var f = 1f / MathF.Tan(cam.FieldOfView * (MathF.PI / 180f) * 0.5f);
        return new Vector2(local.X * f / (Screen.Aspect * local.Z), local.Y * f / local.Z);
    }
}
