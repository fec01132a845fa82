using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public static partial class GameScene
{
    // ----- the hands' fixed places, in each root's own frame (the bot's root is turned 180° about y) -----

    /// <summary>The human's root before the first round; the round transitions move it from there.</summary>
    internal static readonly Vector3 PlayerRootStart = new(-0.18f, 0f, 0.114f);

    internal static readonly Vector3 EnemyRootStart = new(0.3f, -0.13f, -1.35f);

    /// <summary>The human's hit spot, from the arm handle: just left of the coin's start when untouched.</summary>
    internal static readonly Vector3 HitSpotOffset = new(0.08f, 0.382f, -0.96f);

    internal static readonly Vector3 PlayerThumbHandleLocal = new(0.0626f, 0.3823f, -1.09f);
    internal static readonly Vector3 EnemyThumbHandleLocal = new(0.2543f, 0.5331f, -1.2502f);

    // Where each fist's striking face sits when it is down: in line with the other side's thumb.
    private static readonly Vector3 PlayerFistDownLocal = new(-0.02f, 0.41f, -1.015f);
    private static readonly Vector3 EnemyFistDownLocal = new(0.3f, 0.54f, -1.30f);

    // The bot's fist while it plays: 0.35 to its own left (world -x), so tracking coin x + 0.35 meets the coin.
    private static readonly Vector3 EnemyFistIdleLocal = new(0.35f, 0.53f, -1.30f);

    // The thumb's base sits this far behind and above the coin on the thumb while aiming.
    private static readonly Vector3 ThumbBaseFromTarget = new(-0.0276f, 0.068f, -0.09f);

    private static readonly Color SkinTone = new(0.92f, 0.71f, 0.57f);
    private static readonly Color GloveColour = new(0.16f, 0.42f, 0.50f);
    private static readonly Color SleeveColour = new(0.14f, 0.17f, 0.30f);
    private static readonly Color BotSleeveColour = new(0.32f, 0.10f, 0.10f);

    /// <summary>
    /// The drag control: a transparent full-screen element on a canvas of its own, beneath every other
    /// canvas, so buttons above it get their presses first. Its two markers sit on a plain object at the
    /// origin, where a position is a screen pixel.
    /// </summary>
    private static void BuildJoystick(Refs r)
    {
        var canvas = Canvas.Create("JoystickCanvas");
        canvas.SortOrder = -100;
        var control = RectTransform.Create("VirtualJoystick", canvas.RectTransform).Stretch();
        var surface = control.GameObject.AddComponent<Image>();
        surface.Color = new Color(0, 0, 0, 0);
        var js = control.GameObject.AddComponent<VirtualJoystick>();
        var markers = new GameObject("JoystickMarkers");
        var current = new GameObject("CurrentPos", markers);
        var start = new GameObject("StartPos", markers);
        js.SetMarkers(current.Transform, start.Transform);
        r.Joystick = js;
    }


    private static void BuildHands(Refs r)
    {
        r.Player = BuildHand<Player>("Player", PlayerRootStart, 0f, SkinTone, SleeveColour, isHuman: true);
        r.Player.Name = "You";
        r.Enemy = BuildHand<Enemy>("Enemy", EnemyRootStart, 180f, GloveColour, BotSleeveColour, isHuman: false);
    }

    /// <summary>Bone indices of the arm animator, in the order they are added.</summary>
    private static class Bone
    {
        public const int Forearm = 0, Wrist = 1;
        public const int Index = 2, Middle = 5, Ring = 8, Pinky = 11; // three segments each
        public const int Thumb1 = 14, Thumb2 = 15;
        public const int Count = 16;
    }

    private readonly record struct FingerSpec(float X, float Y, float Z, float L1, float L2, float L3, float Radius, float Splay);

    // Left hand, palm down, fingers along +z, thumb on +x. Wrist frame: origin at the wrist joint.
    private static readonly FingerSpec[] Fingers =
    [
        new(0.043f, 0f, 0.112f, 0.048f, 0.030f, 0.024f, 0.0125f, 4f),
        new(0.014f, 0.002f, 0.118f, 0.052f, 0.033f, 0.025f, 0.0130f, 0f),
        new(-0.015f, 0f, 0.114f, 0.048f, 0.030f, 0.024f, 0.0123f, -3f),
        new(-0.042f, -0.004f, 0.104f, 0.038f, 0.024f, 0.020f, 0.0108f, -8f),
    ];

    private const float ForearmLength = 0.40f;
    private const float Thumb1Length = 0.045f, Thumb2Length = 0.036f, ThumbRadius = 0.0150f;

    /// <summary>The thumb solver's effector lies a coin's radius past the thumb's tip: the pad touches the coin's rim.</summary>
    private const float ThumbTipReach = Thumb2Length + 0.05f;

    private static T BuildHand<T>(string name, Vector3 rootPos, float rootYaw, Color skin, Color sleeve, bool isHuman)
        where T : PlayerController, new()
    {
        var root = new GameObject(name);
        root.Transform.Position = rootPos;
        root.Transform.EulerAngles = new Vector3(0, rootYaw, 0);
        // The controller first: its late step places the arm before the animator and the thumb solver run.
        var hand = root.AddComponent<T>();

        var armHandle = new GameObject("ArmHandle", root);
        var thumbHandle = new GameObject("ThumbHandle", root);
        thumbHandle.Transform.LocalPosition = isHuman ? PlayerThumbHandleLocal : EnemyThumbHandleLocal;

        var skinMat = new Material { Name = name + " skin", Color = skin, Smoothness = isHuman ? 0.38f : 0.55f };
        // Bare skin lets the lamp's light bleed past its shadow edge (the window's lit shader reads this).
        if (isHuman) skinMat.SetFloat("_Subsurface", 1f);
        var nailMat = new Material { Name = name + " nail", Color = Mix(skin, Color.White, 0.35f), Smoothness = 0.7f };
        var sleeveMat = new Material { Name = name + " sleeve", Color = sleeve, Smoothness = 0.15f };

        var arm = new GameObject("Arm", root);
        var forearm = new GameObject("Forearm", arm);
        forearm.Transform.LocalEulerAngles = new Vector3(12, 0, 0);
        AddMesh(forearm, "ForearmMesh", TaperedCapsule(0.050f, 0.036f, ForearmLength), skinMat, Vector3.Zero);
        AddMesh(forearm, "Sleeve", TaperedCapsule(0.060f, 0.056f, 0.16f), sleeveMat, new Vector3(0, 0, -0.09f));

        var wrist = new GameObject("Wrist", forearm);
        wrist.Transform.LocalPosition = new Vector3(0, 0, ForearmLength);
        wrist.Transform.LocalEulerAngles = new Vector3(-9, 0, 0);
        AddMesh(wrist, "Palm", RoundedBox(new Vector3(0.118f, 0.040f, 0.118f), 0.018f), skinMat, new Vector3(0.002f, 0.002f, 0.058f));
        AddMesh(wrist, "Heel", Capsule(0.026f, 0.07f), skinMat, new Vector3(0.0f, -0.002f, 0.012f), new Vector3(0, 90, 0), new Vector3(0.035f, 0, 0));

        var bones = new Transform[Bone.Count];
        bones[Bone.Forearm] = forearm.Transform;
        bones[Bone.Wrist] = wrist.Transform;
        Transform? indexTip = null;
        for (var f = 0; f < Fingers.Length; f++)
        {
            var spec = Fingers[f];
            Span<float> lengths = [spec.L1, spec.L2, spec.L3];
            var parent = wrist;
            var pos = new Vector3(spec.X, spec.Y, spec.Z);
            for (var s = 0; s < 3; s++)
            {
                var seg = new GameObject(FingerName(f) + (s + 1), parent);
                seg.Transform.LocalPosition = pos;
                if (s == 0) seg.Transform.LocalEulerAngles = new Vector3(0, spec.Splay, 0);
                var radius = spec.Radius * (1f - 0.1f * s);
                AddMesh(seg, "Mesh", Capsule(radius, lengths[s]), skinMat, Vector3.Zero);
                if (s == 2)
                {
                    AddMesh(seg, "Nail", RoundedBox(new Vector3(radius * 1.3f, radius * 0.35f, lengths[s] * 0.75f), radius * 0.15f), nailMat,
                        new Vector3(0, radius * 0.78f, lengths[s] * 0.55f));
                    var tip = new GameObject("Tip", seg);
                    tip.Transform.LocalPosition = new Vector3(0, 0, lengths[s] + radius * 0.6f);
                    if (f == 0) indexTip = tip.Transform;
                }
                bones[Bone.Index + f * 3 + s] = seg.Transform;
                parent = seg;
                pos = new Vector3(0, 0, lengths[s]);
            }
        }

        var thumb1 = new GameObject("Thumb1", wrist);
        thumb1.Transform.LocalPosition = new Vector3(0.054f, -0.012f, 0.026f);
        thumb1.Transform.LocalEulerAngles = new Vector3(14, 42, -30);
        AddMesh(thumb1, "Mesh", Capsule(ThumbRadius * 1.12f, Thumb1Length), skinMat, Vector3.Zero);
        var thumb2 = new GameObject("Thumb2", thumb1);
        thumb2.Transform.LocalPosition = new Vector3(0, 0, Thumb1Length);
        thumb2.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
        AddMesh(thumb2, "Mesh", Capsule(ThumbRadius, Thumb2Length), skinMat, Vector3.Zero);
        AddMesh(thumb2, "Nail", RoundedBox(new Vector3(ThumbRadius * 1.3f, ThumbRadius * 0.35f, Thumb2Length * 0.6f), ThumbRadius * 0.15f), nailMat,
            new Vector3(0, ThumbRadius * 0.8f, Thumb2Length * 0.62f));
        bones[Bone.Thumb1] = thumb1.Transform;
        bones[Bone.Thumb2] = thumb2.Transform;

        // The striking face of the fist: solid, so a shot coin stops on it; on only while the fist is down.
        var fist = new GameObject("Dorvels", wrist) { Tag = "Dorvels" };
        fist.Transform.LocalPosition = new Vector3(0.0f, -0.004f, 0.095f);
        var fistCollider = fist.AddComponent<BoxCollider>();
        fistCollider.Size = new Vector3(0.13f, 0.085f, 0.09f);

        // ----- the animator and its states -----
        var anim = arm.AddComponent<Animator>();
        foreach (var b in bones) anim.AddBone(b);
        var ik = arm.AddComponent<ThumbIK>();
        ik.Upper = thumb1.Transform;
        ik.Lower = thumb2.Transform;
        ik.TipLength = ThumbTipReach;
        ik.Target = thumbHandle.Transform;
        // The thumb arches up over the line to the coin, never under the table.
        ik.BendAxis = new Vector3(-1, 0, 0);
        ik.Enabled = false;

        var idle = Curl(anim.NewPose(), 12, 14, 8, 10, thumbYaw: 42, thumbPitch: 14);
        if (isHuman) SolveForearm(anim, idle, indexTip!, root.Transform.TransformPoint(HitSpotOffset));
        else SolveForearm(anim, idle, fist.Transform, root.Transform.TransformPoint(EnemyFistIdleLocal));
        anim.AddState("Idle").Key(0, idle);

        // The flick: the index finger cocks under the thumb, snaps straight toward the coin, then relaxes.
        var cocked = idle.Clone();
        cocked.Rotate(Bone.Index, 55, 4, 0).Rotate(Bone.Index + 1, 75, 0, 0).Rotate(Bone.Index + 2, 40, 0, 0)
            .Rotate(Bone.Thumb1, 20, 22, -30).Rotate(Bone.Thumb2, 20, 0, 0);
        var snapped = idle.Clone();
        snapped.Rotate(Bone.Index, -14, 26, 0).Rotate(Bone.Index + 1, -6, 0, 0).Rotate(Bone.Index + 2, -4, 0, 0)
            .Rotate(Bone.Thumb1, 14, 48, -30);
        var flick = anim.AddState("Flick");
        flick.FadeSeconds = 0.04f;
        flick.Key(0, cocked).Key(0.06f, snapped, Ease.InQuad).Key(0.32f, idle, Ease.InOutQuad);

        // The fist goes down: it forms and lifts, slams onto the table, bounces once and settles.
        var fistPose = Curl(anim.NewPose(), 88, 96, 62, 92, thumbYaw: 8, thumbPitch: 40);
        fistPose.Rotate(Bone.Thumb2, 35, 0, 0).Rotate(Bone.Wrist, -4, 0, 0);
        SolveForearm(anim, fistPose, fist.Transform, root.Transform.TransformPoint(isHuman ? PlayerFistDownLocal : EnemyFistDownLocal));
        fistPose.TryGetPosition(Bone.Forearm, out var down);
        var drop = anim.AddState("Drop");
        drop.Key(0, Lifted(fistPose, down, 0.06f))
            .Key(0.12f, Lifted(fistPose, down, 0.075f), Ease.OutQuad)
            .Key(0.22f, fistPose, Ease.InQuad)
            .Key(0.28f, Lifted(fistPose, down, 0.014f), Ease.OutQuad)
            .Key(0.34f, fistPose, Ease.InQuad);

        // Aiming: a loose fist with the thumb cocked behind the coin on the thumb handle.
        var aim = Curl(anim.NewPose(), 70, 85, 55, 72, thumbYaw: 6, thumbPitch: 18);
        aim.Rotate(Bone.Wrist, -2, 0, 0);
        var thumbTarget = root.Transform.TransformPoint((isHuman ? PlayerThumbHandleLocal : EnemyThumbHandleLocal) + ThumbBaseFromTarget);
        SolveForearm(anim, aim, thumb1.Transform, thumbTarget);
        anim.AddState("PreAttack").Key(0, aim);

        // The shot: the thumb snaps straight out past where the coin sat, and stays there.
        var struck = aim.Clone();
        struck.Rotate(Bone.Thumb1, -4, 2, -20).Rotate(Bone.Thumb2, -10, 0, 0);
        var attack = anim.AddState("Attack");
        attack.FadeSeconds = 0.03f;
        attack.Key(0, struck);

        anim.ApplyPose(idle);
        anim.Play("Idle");

        hand.LeftArm = anim;
        hand.ArmHandle = armHandle.Transform;
        hand.ThumbHandle = thumbHandle.Transform;
        hand.ThumbIK = ik;
        hand.DorvelCollider = fistCollider;
        hand.Wrist = wrist.Transform;
        hand.ArmBone = arm.Transform;
        hand.ThumbRest = thumbHandle.Transform.LocalPosition;
        hand.SnapFollow(true);

        if (hand is Player player)
        {
            var spot = new GameObject("HitSpot", arm);
            spot.Transform.LocalPosition = HitSpotOffset;
            var sphere = spot.AddComponent<SphereCollider>();
            sphere.Radius = 0.02f;
            sphere.IsTrigger = true;
            player.HitSpot = sphere;
        }
        return hand;
    }

    private static string FingerName(int f) => f switch { 0 => "Index", 1 => "Middle", 2 => "Ring", _ => "Pinky" };

    /// <summary>A pose with every finger curled by the same joint angles and the thumb at rest.</summary>
    private static AnimationPose Curl(AnimationPose p, float a1, float a2, float a3, float pinkyExtra, float thumbYaw, float thumbPitch)
    {
        for (var f = 0; f < Fingers.Length; f++)
        {
            var extra = f == 3 ? pinkyExtra * 0.1f : f * 1.5f;
            var splay = Fingers[f].Splay * (1f - MathEx.Clamp01(a1 / 90f));
            p.Rotate(Bone.Index + f * 3, a1 + extra, splay, 0);
            p.Rotate(Bone.Index + f * 3 + 1, a2 + extra, 0, 0);
            p.Rotate(Bone.Index + f * 3 + 2, a3, 0, 0);
        }
        p.Rotate(Bone.Thumb1, thumbPitch, thumbYaw, -30);
        p.Rotate(Bone.Thumb2, 8, 0, 0);
        p.Rotate(Bone.Forearm, 12, 0, 0);
        p.Rotate(Bone.Wrist, -9, 0, 0);
        return p;
    }

    /// <summary>
    /// Slides the forearm within the pose so the given point of the hand lands on the target: the poses
    /// are authored as joint angles, and this puts the fingertip, fist or thumb where the game needs it.
    /// </summary>
    private static void SolveForearm(Animator anim, AnimationPose pose, Transform point, Vector3 targetWorld)
    {
        var forearm = anim.GetBone(Bone.Forearm);
        anim.ApplyPose(pose);
        var delta = targetWorld - point.Position;
        var local = forearm.Parent!.InverseTransformDirection(delta);
        pose.SetPosition(Bone.Forearm, forearm.LocalPosition + local);
        anim.ApplyPose(pose);
    }

    private static AnimationPose Lifted(AnimationPose pose, Vector3 forearmPos, float height) =>
        pose.Clone().SetPosition(Bone.Forearm, forearmPos + new Vector3(0, height, 0));

    private static void AddMesh(GameObject parent, string name, Mesh mesh, Material mat, Vector3 localPos,
        Vector3? euler = null, Vector3? shift = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPos + (shift ?? Vector3.Zero);
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = mat;
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    // ----- the hands' meshes: rounded shapes, so the hands read as flesh, not as blocks -----

    private static readonly Dictionary<(float, float), Mesh> CapsuleCache = new();

    /// <summary>A capsule from z 0 to z length with round caps past both ends (a finger segment from joint to joint).</summary>
    private static Mesh Capsule(float radius, float length)
    {
        var key = (MathF.Round(radius, 4), MathF.Round(length, 4));
        if (!CapsuleCache.TryGetValue(key, out var mesh))
        {
            mesh = TaperedCapsule(radius, radius, length);
            CapsuleCache[key] = mesh;
        }
        return mesh;
    }

    /// <summary>A capsule along +z whose radius runs from r0 at z 0 to r1 at z length.</summary>
    private static Mesh TaperedCapsule(float r0, float r1, float length, int segments = 14, int capRings = 5)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        // Rings from the back pole (z = -r0) to the front pole (z = length + r1).
        var rings = new List<(float Z, float R, float Nz)>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * (1f - (float)i / capRings); // 90° .. 0°
            rings.Add((-MathF.Sin(a) * r0, MathF.Cos(a) * r0, -MathF.Sin(a)));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * i / capRings; // 0° .. 90°
            rings.Add((length + MathF.Sin(a) * r1, MathF.Cos(a) * r1, MathF.Sin(a)));
        }
        for (var r = 0; r < rings.Count; r++)
        {
            var (z, rad, nz) = rings[r];
            var nr = MathF.Sqrt(MathF.Max(0f, 1f - nz * nz));
            for (var s = 0; s <= segments; s++)
            {
                var th = MathF.Tau * s / segments;
                var (sin, cos) = MathF.SinCos(th);
                verts.Add(new Vector3(cos * rad, sin * rad, z));
                norms.Add(Vector3.Normalize(new Vector3(cos * nr, sin * nr, nz)));
                uvs.Add(new Vector2((float)s / segments, (float)r / (rings.Count - 1)));
            }
        }
        var idx = new List<ushort>();
        var stride = segments + 1;
        for (var r = 0; r < rings.Count - 1; r++)
        for (var s = 0; s < segments; s++)
        {
            var a = r * stride + s;
            var b = a + stride;
            // Outward-facing winding to match the engine's boxes (seen from outside in the left-handed frame).
            idx.Add((ushort)a); idx.Add((ushort)(a + 1)); idx.Add((ushort)(b + 1));
            idx.Add((ushort)a); idx.Add((ushort)(b + 1)); idx.Add((ushort)b);
        }
        var mesh = new Mesh
        {
            Name = "capsule", Vertices = verts.ToArray(), Normals = norms.ToArray(), Uvs = uvs.ToArray(), Indices = idx.ToArray(),
        };
        FixWinding(mesh);
        return mesh;
    }

    /// <summary>A box with rounded edges and corners, centred on the origin.</summary>
    private static Mesh RoundedBox(Vector3 size, float radius, int steps = 5)
    {
        var h = size * 0.5f;
        var inner = Vector3.Max(h - new Vector3(radius), Vector3.Zero);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<ushort>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = verts.Count;
            for (var i = 0; i <= steps; i++)
            for (var j = 0; j <= steps; j++)
            {
                var p = n + u * (2f * i / steps - 1f) + v * (2f * j / steps - 1f); // on the unit cube
                var q = p * h;
                var c = Vector3.Clamp(q, -inner, inner);
                var nn = q - c;
                nn = nn.LengthSquared() < 1e-12f ? n : Vector3.Normalize(nn);
                verts.Add(c + nn * radius);
                norms.Add(nn);
                uvs.Add(new Vector2((float)i / steps, (float)j / steps));
            }
            for (var i = 0; i < steps; i++)
            for (var j = 0; j < steps; j++)
            {
                var a = start + i * (steps + 1) + j;
                var b = a + steps + 1;
                idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)(b + 1));
                idx.Add((ushort)a); idx.Add((ushort)(b + 1)); idx.Add((ushort)(a + 1));
            }
        }
        var mesh = new Mesh
        {
            Name = "rounded box", Vertices = verts.ToArray(), Normals = norms.ToArray(), Uvs = uvs.ToArray(), Indices = idx.ToArray(),
        };
        FixWinding(mesh);
        return mesh;
    }

    /// <summary>
    /// Turns every triangle to the same side as the engine's own boxes: their cross(b - a, c - a) points
    /// along the outward normal. Doing it from the normals keeps the generators above simple.
    /// </summary>
    private static void FixWinding(Mesh mesh)
    {
        var reference = MeshBuilder.Box(Vector3.One);
        var rv = reference.Vertices;
        var ri = reference.Indices;
        var refSign = MathF.Sign(Vector3.Dot(Vector3.Cross(rv[ri[1]] - rv[ri[0]], rv[ri[2]] - rv[ri[0]]), reference.Normals[ri[0]]));
        var v = mesh.Vertices;
        var nrm = mesh.Normals;
        var ix = mesh.Indices;
        for (var t = 0; t + 2 < ix.Length; t += 3)
        {
            var a = ix[t];
            var b = ix[t + 1];
            var c = ix[t + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-20f) continue;
            var n = nrm[a] + nrm[b] + nrm[c];
            if (MathF.Sign(Vector3.Dot(face, n)) != refSign)
            {
                ix[t + 1] = c;
                ix[t + 2] = b;
            }
        }
    }
}
