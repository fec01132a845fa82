using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

// The arm's animator and its poses: authored as joint angles, then placed where the game needs the hand.
public static partial class GameScene
{
    // The animator over the arm's bones, and the thumb's solver, off until the thumb aims.
    private static (Animator Anim, ThumbIK Ik) BuildAnimator(GameObject arm, Transform[] bones, GameObject thumb1, GameObject thumb2, GameObject thumbHandle)
    {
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
        return (anim, ik);
    }

    /// <summary>The arm's states (idle, flick, drop, aim, attack), each pose placed where the game needs it; returns the idle pose.</summary>
    private static AnimationPose AddStates(Animator anim, bool isHuman, GameObject root, Transform? indexTip, GameObject fist, GameObject thumb1)
    {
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
        return idle;
    }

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
}
