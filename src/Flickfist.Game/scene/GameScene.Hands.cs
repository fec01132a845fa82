using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public static partial class GameScene
{
    // ----- the hands' fixed places, in each root's own frame (the bot's root is turned 180° about y); their starts are in TableLayout -----

    /// <summary>The human's hit spot, from the arm handle: at the coin's height, just left of its start when untouched.</summary>
    internal static readonly Vector3 HitSpotOffset = new(0.08f, TableLayout.CoinRideY, -0.96f);

    // Where each fist's striking face sits when it is down: in line with the other side's thumb.
    private static readonly Vector3 PlayerFistDownLocal = new(-0.02f, 0.41f, -1.015f);
    private static readonly Vector3 EnemyFistDownLocal = new(0.3f, 0.54f, -1.30f);

    // The bot's fist while it plays: 0.35 to its own left (world -x), so tracking coin x + 0.35 meets the coin.
    private static readonly Vector3 EnemyFistIdleLocal = new(0.35f, 0.53f, -1.30f);

    // The thumb's base sits this far behind and above the coin on the thumb while aiming.
    private static readonly Vector3 ThumbBaseFromTarget = new(-0.0276f, 0.068f, -0.09f);

    // Two skins that read apart across the table, each in a sleeve of its side's colour on the HUD: the
    // player's light skin in a navy-blue sleeve, the bot's deeper one in a dark red sleeve, bare-handed
    // alike, so neither hand is made of clashing parts.
    private static readonly Color SkinTone = new(0.93f, 0.70f, 0.55f);
    private static readonly Color BotSkinTone = new(0.60f, 0.40f, 0.28f);
    private static readonly Color SleeveColour = new(0.16f, 0.24f, 0.48f);
    private static readonly Color BotSleeveColour = new(0.46f, 0.11f, 0.12f);
    private static readonly Color NailTone = new(0.97f, 0.76f, 0.70f);
    private static readonly Color BotNailTone = new(0.80f, 0.60f, 0.52f);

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
        r.Hands.Joystick = js;
    }


    private static void BuildHands(Refs r)
    {
        r.Hands.Player = BuildHand<Player>("Player", TableLayout.PlayerRootStart, 0f, isHuman: true);
        r.Hands.Player.Name = "You";
        r.Hands.Enemy = BuildHand<Enemy>("Enemy", TableLayout.EnemyRootStart, 180f, isHuman: false);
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
        new(0.043f, 0f, 0.112f, 0.048f, 0.030f, 0.024f, 0.0136f, 2.5f),
        new(0.014f, 0.002f, 0.118f, 0.052f, 0.033f, 0.025f, 0.0142f, 0f),
        new(-0.015f, 0f, 0.114f, 0.048f, 0.030f, 0.024f, 0.0134f, -2f),
        new(-0.042f, -0.004f, 0.104f, 0.038f, 0.024f, 0.020f, 0.0118f, -5.5f),
    ];

    // A finger's girth at its base, second and third joints and tip, as a share of its base radius.
    private static readonly float[] FingerTaper = [1f, 0.9f, 0.82f, 0.74f];

    private const float ForearmLength = 0.40f;
    private const float JointOverlap = 1.04f;

    // The thumb turns about its own length so its nail faces up and out, not up like the fingers'.
    private const float ThumbRoll = -45f;
    private const float Thumb1Length = 0.045f, Thumb2Length = 0.036f, ThumbRadius = 0.0150f;

    // The thumb's root joint sits on the palm's edge a third of the way up from the wrist, below the
    // back of the hand; the thenar runs to it from the heel of the hand.
    private static readonly Vector3 ThumbRoot = new(0.056f, -0.011f, 0.044f);
    private static readonly Vector3 ThenarFrom = new(0.02f, -0.01f, 0.006f);

    /// <summary>The thumb solver's effector lies a coin's radius past the thumb's tip: the pad touches the coin's rim.</summary>
    private const float ThumbTipReach = Thumb2Length + 0.05f;

    private static T BuildHand<T>(string name, Vector3 rootPos, float rootYaw, bool isHuman)
        where T : PlayerController, new()
    {
        var root = new GameObject(name);
        root.Transform.Position = rootPos;
        root.Transform.EulerAngles = new Vector3(0, rootYaw, 0);
        // The controller first: its late step places the arm before the animator and the thumb solver run.
        var hand = root.AddComponent<T>();

        var armHandle = new GameObject("ArmHandle", root);
        var thumbHandle = new GameObject("ThumbHandle", root);
        thumbHandle.Transform.LocalPosition = isHuman ? TableLayout.PlayerThumbRest : TableLayout.EnemyThumbRest;

        var handMat = new Material { Name = name + " skin", Color = isHuman ? SkinTone : BotSkinTone, Smoothness = isHuman ? 0.36f : 0.34f };
        var armMat = handMat;
        // Bare skin lets the lamp's light bleed past its shadow edge (the window's lit shader reads this).
        armMat.SetFloat("_Subsurface", 1f);
        var nailMat = new Material { Name = name + " nail", Color = isHuman ? NailTone : BotNailTone, Smoothness = 0.7f };
        nailMat.SetFloat("_Subsurface", 1f);
        var sleeveMat = new Material { Name = name + " sleeve", Color = isHuman ? SleeveColour : BotSleeveColour, Smoothness = 0.15f };
        const string look = "skin";

        var arm = new GameObject("Arm", root);
        var forearm = new GameObject("Forearm", arm);
        forearm.Transform.LocalEulerAngles = new Vector3(12, 0, 0);
        AddMesh(forearm, "ForearmMesh", CachedMesh("forearm", () => Tint(
            Limb(new LimbShape(0.047f, 0.030f, ForearmLength, FlatTop: 0.7f, FlatBottom: 0.66f, Waist: -0.06f), 20, 16, 6), ForearmShade)), armMat, Vector3.Zero);
        AddMesh(forearm, "Sleeve", CachedMesh("sleeve", SleeveMesh), sleeveMat, new Vector3(0, 0, -0.09f));

        var wrist = new GameObject("Wrist", forearm);
        wrist.Transform.LocalPosition = new Vector3(0, 0, ForearmLength);
        wrist.Transform.LocalEulerAngles = new Vector3(-9, 0, 0);
        AddMesh(wrist, "Palm", CachedMesh("palm " + look, PalmMesh), handMat, Vector3.Zero);

        var bones = new Transform[Bone.Count];
        bones[Bone.Forearm] = forearm.Transform;
        bones[Bone.Wrist] = wrist.Transform;
        Transform? indexTip = null;
        for (var f = 0; f < Fingers.Length; f++)
        {
            var digit = Fingers[f];
            Span<float> lengths = [digit.L1, digit.L2, digit.L3];
            var parent = wrist;
            var pos = new Vector3(digit.X, digit.Y, digit.Z);
            for (var s = 0; s < 3; s++)
            {
                var seg = new GameObject(FingerName(f) + (s + 1), parent);
                seg.Transform.LocalPosition = pos;
                if (s == 0) seg.Transform.LocalEulerAngles = new Vector3(0, digit.Splay, 0);
                var r0 = digit.Radius * FingerTaper[s];
                var len = lengths[s];
                var tip = s == 2;
                // A touch fuller over the joint than the next piece's end inside it, so the two never fight for the same surface.
                var r1 = digit.Radius * FingerTaper[s + 1] * (tip ? 1f : JointOverlap);
                AddMesh(seg, "Mesh", CachedMesh($"{look} {f} {s}", () => Tint(
                    Limb(new LimbShape(r0, r1, len, Knuckle: tip ? 0f : 0.08f, TipStretch: tip ? 1.2f : 1f), 12, 12, 4),
                    JointShade(r0, len))), handMat, Vector3.Zero);
                if (tip)
                {
                    AddNail(seg, r1, len, nailMat);
                    var tipPoint = new GameObject("Tip", seg);
                    tipPoint.Transform.LocalPosition = new Vector3(0, 0, len + r1 * 0.6f);
                    if (f == 0) indexTip = tipPoint.Transform;
                }
                bones[Bone.Index + f * 3 + s] = seg.Transform;
                parent = seg;
                pos = new Vector3(0, 0, len);
            }
        }

        var thumb1 = new GameObject("Thumb1", wrist);
        thumb1.Transform.LocalPosition = ThumbRoot;
        thumb1.Transform.LocalEulerAngles = new Vector3(10, 30, ThumbRoll);
        var t0 = ThumbRadius * 1.12f;
        var t1 = ThumbRadius * 1.02f;
        var t2 = ThumbRadius * 0.86f;
        AddMesh(thumb1, "Mesh", CachedMesh("thumb1 " + look, () => Tint(
            Limb(new LimbShape(t0, t1 * JointOverlap, Thumb1Length, FlatTop: 0.88f, FlatBottom: 0.92f, Knuckle: 0.12f), 12, 12, 4),
            JointShade(t0, Thumb1Length))), handMat, Vector3.Zero);
        var thumb2 = new GameObject("Thumb2", thumb1);
        thumb2.Transform.LocalPosition = new Vector3(0, 0, Thumb1Length);
        thumb2.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
        AddMesh(thumb2, "Mesh", CachedMesh("thumb2 " + look, () => Tint(
            Limb(new LimbShape(t1, t2, Thumb2Length, FlatTop: 0.8f, FlatBottom: 0.9f, TipStretch: 1.2f), 12, 12, 4),
            JointShade(t1, Thumb2Length))), handMat, Vector3.Zero);
        AddNail(thumb2, t2, Thumb2Length, nailMat);
        bones[Bone.Thumb1] = thumb1.Transform;
        bones[Bone.Thumb2] = thumb2.Transform;

        // The striking face of the fist: solid, so a shot coin stops on it; on only while the fist is down.
        var fist = new GameObject("Dorvels", wrist) { Tag = "Dorvels" };
        // Centred on the closed fist, so a fist put down on its striking place sits on the table, knuckles to the shot.
        fist.Transform.LocalPosition = new Vector3(0.0f, -0.033f, 0.088f);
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

        var idle = isHuman
            ? Curl(anim.NewPose(), 20, 28, 12, -2, thumbPitch: 10, thumbYaw: 24, thumbBend: 14, wrist: -20)
            : Curl(anim.NewPose(), 14, 22, 10, -2, thumbPitch: 8, thumbYaw: 30, thumbBend: 10, wrist: -16);
        if (isHuman) SolveForearm(anim, idle, indexTip!, root.Transform.TransformPoint(HitSpotOffset));
        else SolveForearm(anim, idle, fist.Transform, root.Transform.TransformPoint(EnemyFistIdleLocal));
        anim.AddState("Idle").Key(0, idle);

        // The flick: the index finger cocks under the thumb, snaps straight toward the coin, then relaxes.
        // The hand lifts a little as the finger curls, so the cocked finger clears the table.
        idle.TryGetPosition(Bone.Forearm, out var idleAt);
        var cocked = idle.Clone().SetPosition(Bone.Forearm, idleAt + new Vector3(0, 0.014f, 0.004f));
        cocked.Rotate(Bone.Index, 50, 4, 0).Rotate(Bone.Index + 1, 72, 0, 0).Rotate(Bone.Index + 2, 36, 0, 0)
            .Rotate(Bone.Thumb1, 20, 22, ThumbRoll).Rotate(Bone.Thumb2, 20, 0, 0);
        var snapped = idle.Clone();
        snapped.Rotate(Bone.Index, -14, 26, 0).Rotate(Bone.Index + 1, -6, 0, 0).Rotate(Bone.Index + 2, -4, 0, 0)
            .Rotate(Bone.Thumb1, 14, 48, ThumbRoll);
        var flick = anim.AddState("Flick");
        flick.FadeSeconds = 0.04f;
        flick.Key(0, cocked).Key(0.06f, snapped, Ease.InQuad).Key(0.32f, idle, Ease.InOutQuad);

        // The fist goes down: it forms and lifts, slams onto the table, bounces once and settles.
        var fistPose = Curl(anim.NewPose(), 88, 96, 62, 1, thumbPitch: 8, thumbYaw: 4, thumbBend: 30, wrist: -4);
        SolveForearm(anim, fistPose, fist.Transform, root.Transform.TransformPoint(isHuman ? PlayerFistDownLocal : EnemyFistDownLocal));
        fistPose.TryGetPosition(Bone.Forearm, out var down);
        var drop = anim.AddState("Drop");
        // The open hand closes as it rises: a little longer to blend in than the other states, so nothing jumps.
        drop.FadeSeconds = 0.14f;
        drop.Key(0, Lifted(fistPose, down, 0.06f))
            .Key(0.12f, Lifted(fistPose, down, 0.075f), Ease.OutQuad)
            .Key(0.22f, fistPose, Ease.InQuad)
            .Key(0.28f, Lifted(fistPose, down, 0.014f), Ease.OutQuad)
            .Key(0.34f, fistPose, Ease.InQuad);

        // Aiming: a loose fist with the thumb cocked behind the coin on the thumb handle.
        // The bot's fist leans forward from the thumb's root so it rests low over the table, not in the air.
        var aimWrist = isHuman ? -2f : 14f;
        var aim = Curl(anim.NewPose(), 70, 85, 55, 2, thumbPitch: 24 - aimWrist, thumbYaw: 15, thumbBend: 10, wrist: aimWrist);
        var thumbTarget = root.Transform.TransformPoint((isHuman ? TableLayout.PlayerThumbRest : TableLayout.EnemyThumbRest) + ThumbBaseFromTarget);
        SolveForearm(anim, aim, thumb1.Transform, thumbTarget);
        anim.AddState("PreAttack").Key(0, aim);

        // The shot: the thumb snaps straight out past where the coin sat, and stays there.
        var struck = aim.Clone();
        struck.Rotate(Bone.Thumb1, 24 - aimWrist, 17, ThumbRoll + 10).Rotate(Bone.Thumb2, -8, 0, 0);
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
            spot.Layer = PhysicsLayers.Marker;
            player.HitSpot = sphere;
        }
        return hand;
    }

    /// <summary>The palm and the thumb's base, one mesh.</summary>
    private static Mesh PalmMesh()
    {
        var thenar = ThumbBase(ThenarFrom, ThumbRoot, 0.014f, ThumbRadius * 1.12f * JointOverlap);
        var palm = MeshBuilder.Merge("palm", (PalmBody(1f), Matrix4x4.Identity), thenar);
        return Tint(palm, PalmShade);
    }

    private static Mesh SleeveMesh()
    {
        const float length = 0.16f;
        var body = Limb(new LimbShape(0.060f, 0.056f, length, FlatTop: 0.86f, FlatBottom: 0.84f, Waist: 0.02f), 10, 16, 3);
        // A rolled-back edge where the arm comes out.
        var roll = MeshBuilder.Torus(0.052f, 0.009f, 16, 6);
        var place = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 0.85f, 1f) * Matrix4x4.CreateTranslation(0, 0, length + 0.02f);
        return MeshBuilder.Merge("sleeve", (body, Matrix4x4.Identity), (roll, place));
    }

    /// <summary>A fingernail on the back of a fingertip, curved over it and sunk half into the skin.</summary>
    private static void AddNail(GameObject tipBone, float tipRadius, float length, Material mat) =>
        AddMesh(tipBone, "Nail", CachedMesh($"nail {tipRadius:F4} {length:F4}", () =>
            Ellipsoid(new Vector3(tipRadius * 0.66f, tipRadius * 0.2f, length * 0.42f), curve: 2.2f, rings: 6, segments: 10)),
            mat, new Vector3(0, tipRadius * 0.86f, length * 0.72f), new Vector3(-4, 0, 0));

    // Skin is ruddier over the knuckles and at the fingertips, and paler on the palm side.
    private static Color SkinShade(Vector3 p, Vector3 n)
    {
        var under = MathEx.Clamp01(-n.Y);
        return new Color(1f, 0.96f - 0.02f * under, 0.94f - 0.03f * under);
    }

    // The forearm darkens into the sleeve's shadow and down its sides, so it reads as a round limb.
    private static Color ForearmShade(Vector3 p, Vector3 n)
    {
        var c = SkinShade(p, n);
        var sleeve = 1f - Smooth(0.0f, 0.14f, p.Z);
        var dark = 1f - 0.22f * sleeve - 0.12f * n.X * n.X;
        return new Color(c.R * dark, c.G * dark, c.B * dark);
    }

    /// <summary>
    /// The back of the hand: darker down its two edges, ruddy along the knuckle row, and shadowed in the
    /// dips between the knuckles where the fingers part, so the hand has a top, sides and a front.
    /// </summary>
    private static Color PalmShade(Vector3 p, Vector3 n)
    {
        var c = SkinShade(p, n);
        var edges = n.X * n.X;
        var row = MathF.Exp(-((p.Z - 0.1f) / 0.018f) * ((p.Z - 0.1f) / 0.018f)) * MathEx.Clamp01(n.Y);
        var dips = 0f;
        for (var f = 0; f + 1 < Fingers.Length; f++)
        {
            var mid = (Fingers[f].X + Fingers[f + 1].X) * 0.5f;
            var dx = (p.X - mid) / 0.006f;
            dips += MathF.Exp(-dx * dx);
        }
        dips *= Smooth(0.085f, 0.112f, p.Z) * MathEx.Clamp01(n.Y + 0.3f);
        var dark = 1f - 0.16f * edges - 0.18f * dips;
        return new Color(c.R * dark, c.G * (dark - 0.07f * row), c.B * (dark - 0.08f * row));
    }

    /// <summary>
    /// A finger piece's shading: a crease darkening round the joint it turns on and down its sides (where
    /// it nears its neighbours), and a ruddy knuckle over the joint at its far end.
    /// </summary>
    private static Func<Vector3, Vector3, Color> JointShade(float radius, float length) => (p, n) =>
    {
        var c = SkinShade(p, n);
        var crease = MathF.Exp(-(p.Z / (0.7f * radius)) * (p.Z / (0.7f * radius)));
        var sides = n.X * n.X * (1f - 0.4f * MathEx.Clamp01(p.Z / length));
        var dark = 1f - 0.16f * crease - 0.16f * sides;
        var k = (p.Z - length) / (0.8f * radius);
        var knuckle = MathF.Exp(-k * k) * MathEx.Clamp01(n.Y);
        return new Color(c.R * dark, c.G * (dark - 0.06f * crease - 0.07f * knuckle), c.B * (dark - 0.07f * crease - 0.08f * knuckle));
    };

    private static string FingerName(int f) => f switch { 0 => "Index", 1 => "Middle", 2 => "Ring", _ => "Pinky" };

    /// <summary>
    /// A pose with the fingers curled by the given joint angles, each finger further from the index curling
    /// <paramref name="cascade"/> degrees more (as a relaxed hand does), and the thumb turned and bent as given.
    /// </summary>
    private static AnimationPose Curl(AnimationPose p, float a1, float a2, float a3, float cascade,
        float thumbPitch, float thumbYaw, float thumbBend, float wrist = -9f)
    {
        for (var f = 0; f < Fingers.Length; f++)
        {
            var more = cascade * f;
            var splay = Fingers[f].Splay * (1f - MathEx.Clamp01(a1 / 90f));
            p.Rotate(Bone.Index + f * 3, a1 + more, splay, 0);
            p.Rotate(Bone.Index + f * 3 + 1, a2 + more, 0, 0);
            p.Rotate(Bone.Index + f * 3 + 2, a3 + more * 0.5f, 0, 0);
        }
        p.Rotate(Bone.Thumb1, thumbPitch, thumbYaw, ThumbRoll);
        p.Rotate(Bone.Thumb2, thumbBend, 0, 0);
        p.Rotate(Bone.Forearm, 12, 0, 0);
        p.Rotate(Bone.Wrist, wrist, 0, 0);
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

    private static void AddMesh(GameObject parent, string name, Mesh mesh, Material mat, Vector3 localPos, Vector3? euler = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPos;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = mat;
    }
}
