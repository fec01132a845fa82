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
        var duel = DuelSetup.Current;
        // A controller that plays a hand keeps its A: the window's pad pointer would make it a press of
        // the pointer, which may be the other player's hand.
        Input.PadPointerAllowed = !duel.Playing || (duel.NearDevice != HandDevice.Pad1 && duel.FarDevice != HandDevice.Pad1);
        if (!duel.Playing)
        {
            r.Hands.Enemy = BuildHand<Enemy>("Enemy", TableLayout.EnemyRootStart, 180f, isHuman: false);
            r.Hands.Top = r.Hands.Enemy;
            return;
        }
        // A duel: the far hand is a person's, the near hand's rig turned half round, in the bot's colours.
        var near = r.Hands.Player;
        near.Name = "PLAYER 1";
        near.Controls = new HandControls(duel.NearDevice);
        near.AtLevelZero = true;
        var far = BuildHand<Player>("Enemy", TableLayout.FarRootStart, 180f, isHuman: true, botColours: true);
        far.Name = "PLAYER 2";
        far.End = TableEnd.Far;
        far.Controls = new HandControls(duel.FarDevice);
        far.AtLevelZero = true;
        r.Hands.Far = far;
        r.Hands.Top = far;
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

    /// <summary>Where the sleeve sits along the forearm: its cuff lies at <see cref="SleeveAt"/> + <see cref="CuffAt"/>.</summary>
    private const float SleeveAt = -0.09f;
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

    private static T BuildHand<T>(string name, Vector3 rootPos, float rootYaw, bool isHuman, bool botColours = false)
        where T : PlayerController, new()
    {
        var skin = isHuman && !botColours;
        var root = new GameObject(name);
        root.Transform.Position = rootPos;
        root.Transform.EulerAngles = new Vector3(0, rootYaw, 0);
        // The controller first: its late step places the arm before the animator and the thumb solver run.
        var hand = root.AddComponent<T>();

        var armHandle = new GameObject("ArmHandle", root);
        var thumbHandle = new GameObject("ThumbHandle", root);
        thumbHandle.Transform.LocalPosition = isHuman ? TableLayout.PlayerThumbRest : TableLayout.EnemyThumbRest;

        var handMat = new Material { Name = name + " skin", Color = skin ? SkinTone : BotSkinTone, Smoothness = skin ? 0.36f : 0.34f };
        // Bare skin lets the lamp's light bleed past its shadow edge (the window's lit shader reads this).
        handMat.SetFloat("_Subsurface", 1f);
        var nailMat = new Material { Name = name + " nail", Color = skin ? NailTone : BotNailTone, Smoothness = 0.7f };
        nailMat.SetFloat("_Subsurface", 1f);
        var sleeveMat = new Material { Name = name + " sleeve", Color = skin ? SleeveColour : BotSleeveColour, Smoothness = 0.15f };
        const string look = "skin";

        var arm = new GameObject("Arm", root);
        var forearm = new GameObject("Forearm", arm);
        forearm.Transform.LocalEulerAngles = new Vector3(12, 0, 0);
        AddMesh(forearm, "ForearmMesh", CachedMesh("forearm", () => Tint(ForearmMesh(), ForearmShade)), handMat, Vector3.Zero);
        AddMesh(forearm, "Sleeve", CachedMesh("sleeve", SleeveMesh), sleeveMat, new Vector3(0, 0, SleeveAt));

        var wrist = new GameObject("Wrist", forearm);
        wrist.Transform.LocalPosition = new Vector3(0, 0, ForearmLength);
        wrist.Transform.LocalEulerAngles = new Vector3(-9, 0, 0);
        AddMesh(wrist, "Palm", CachedMesh("palm " + look, PalmMesh), handMat, Vector3.Zero);

        var bones = new Transform[Bone.Count];
        bones[Bone.Forearm] = forearm.Transform;
        bones[Bone.Wrist] = wrist.Transform;
        var indexTip = BuildFingers(wrist, bones, handMat, nailMat, look);

        var (thumb1, thumb2) = BuildThumb(wrist, bones, handMat, nailMat, look);

        // The striking face of the fist: solid, so a shot coin stops on it; on only while the fist is down.
        var fist = new GameObject("Dorvels", wrist) { Tag = Tags.Dorvels };
        // Centred on the closed fist, so a fist put down on its striking place sits on the table, knuckles to the shot.
        fist.Transform.LocalPosition = new Vector3(0.0f, -0.033f, 0.088f);
        var fistCollider = fist.AddComponent<BoxCollider>();
        fistCollider.Size = new Vector3(0.13f, 0.085f, 0.09f);

        var (anim, ik) = BuildAnimator(arm, bones, thumb1, thumb2, thumbHandle);
        var idle = AddStates(anim, isHuman, root, indexTip, fist, thumb1);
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

    /// <summary>The four fingers, three pieces each, a nail on each tip; returns the index finger's tip.</summary>
    private static Transform? BuildFingers(GameObject wrist, Transform[] bones, Material handMat, Material nailMat, string look)
    {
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
        return indexTip;
    }

    private static (GameObject Thumb1, GameObject Thumb2) BuildThumb(GameObject wrist, Transform[] bones, Material handMat, Material nailMat, string look)
    {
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
        return (thumb1, thumb2);
    }

    private static string FingerName(int f) => f switch { 0 => "Index", 1 => "Middle", 2 => "Ring", _ => "Pinky" };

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
