using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// Bends a two-bone chain (the thumb) so that its tip reaches toward a target transform. Each bone's
/// segment runs along its local +z; the tip lies <see cref="TipLength"/> along the lower bone. The bend
/// stays in the plane across <see cref="BendAxis"/> (a hinge axis given in the upper bone's parent
/// frame), as a thumb's joints only fold one way. Switched on, it eases in over a few frames; it runs
/// after the animator, and while it is on the animator is normally off.
/// </summary>
public sealed class ThumbIK : Behaviour
{
    private float _weight;

    public Transform Upper { get; set; } = null!;
    public Transform Lower { get; set; } = null!;
    public Transform? Target { get; set; }

    /// <summary>Distance from the lower bone's origin to the point that should land on the target.</summary>
    public float TipLength { get; set; } = 0.05f;

    /// <summary>The joints' hinge axis in the frame of the upper bone's parent.</summary>
    public Vector3 BendAxis { get; set; } = Vector3.UnitY;

    /// <summary>Seconds to ease in after being switched on; 0 aims at once.</summary>
    public float BlendSeconds { get; set; } = 0.08f;

    /// <summary>Where the tip stands now, in world space.</summary>
    public Vector3 TipPosition => Lower.TransformPoint(new Vector3(0, 0, TipLength / Scale(Lower)));

    protected override void OnEnable() => _weight = BlendSeconds <= 0 ? 1 : 0;

    public override void LateUpdate()
    {
        if (Target == null || Upper == null || Lower == null) return;
        _weight = BlendSeconds <= 0 ? 1 : MathF.Min(1f, _weight + Time.DeltaTime / BlendSeconds);
        Solve(Target.Position, _weight);
    }

    /// <summary>One analytic two-bone solve toward the point, blended by weight (0 leaves the bones alone).</summary>
    public void Solve(Vector3 target, float weight = 1f)
    {
        if (weight <= 0) return;
        var p1 = Upper.Position;
        var p2 = Lower.Position;
        var a = Vector3.Distance(p1, p2);
        var b = TipLength;
        if (a < 1e-6f || b < 1e-6f) return;

        var toTarget = target - p1;
        var dist = toTarget.Length();
        if (dist < 1e-6f) return;
        var dir = toTarget / dist;
        dist = Math.Clamp(dist, MathF.Abs(a - b) + 1e-5f, a + b - 1e-5f);

        var hinge = Upper.Parent != null ? Upper.Parent.TransformDirection(BendAxis) : BendAxis;
        hinge -= Vector3.Dot(hinge, dir) * dir;
        if (hinge.LengthSquared() < 1e-10f)
        {
            // Target straight along the hinge: keep whatever bend the chain has now.
            hinge = Vector3.Cross(Upper.Forward, Lower.Forward);
            if (hinge.LengthSquared() < 1e-10f) return;
        }
        hinge = Vector3.Normalize(hinge);

        var cosA = Math.Clamp((a * a + dist * dist - b * b) / (2f * a * dist), -1f, 1f);
        var upperDir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(hinge, MathF.Acos(cosA)));
        var reach = p1 + dir * dist;

        var upperLocal0 = Upper.LocalRotation;
        Upper.Rotation = FromTo(Upper.Forward, upperDir) * Upper.Rotation;
        if (weight < 1f) Upper.LocalRotation = Quaternion.Slerp(upperLocal0, Upper.LocalRotation, weight);

        var lowerDir = reach - Lower.Position;
        if (lowerDir.LengthSquared() < 1e-12f) return;
        var lowerLocal0 = Lower.LocalRotation;
        Lower.Rotation = FromTo(Lower.Forward, Vector3.Normalize(lowerDir)) * Lower.Rotation;
        if (weight < 1f) Lower.LocalRotation = Quaternion.Slerp(lowerLocal0, Lower.LocalRotation, weight);
    }

    private static float Scale(Transform t)
    {
        var s = t.LossyScale.Z;
        return s == 0 ? 1 : s;
    }

    /// <summary>The shortest rotation taking unit vector from onto unit vector to.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
