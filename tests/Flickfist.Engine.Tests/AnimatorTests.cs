/*
 * Runs a one-bone rig through its states on a headless host and reads the bone's transform to see
 * what the animator did. Rig builds the bone and the states Rest, Bent (80 degrees) and Curl (60
 * degrees and a lift over half a second), and hands them over with Rest already playing. The tests
 * then switch state, run a counted number of frames at 60 a second, and compare the angle with
 * what that much time should give.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine;

/// <summary>Named states, crossfades, clips, and the animator switched off and on again.</summary>
public class AnimatorTests
{
    /// <summary>
    /// Angles above 180 come back less 360, so 320 reads as -40 and bends either way can be
    /// compared by sign.
    /// </summary>
    private static float AngleX(Transform t) => MathEx.ToEuler(t.LocalRotation).X is var x && x > 180 ? x - 360 : MathEx.ToEuler(t.LocalRotation).X;

    private static (HeadlessHost Host, Animator Anim, Transform Bone) Rig()
    {
        var host = Fresh.Engine();
        var root = new GameObject("Arm");
        var bone = new GameObject("Finger", root);
        // Off the origin, so a pose that lost the bone's resting place would show in the position
        // checks.
        bone.Transform.LocalPosition = new Vector3(0, 0, 1);
        var anim = root.AddComponent<Animator>();
        var b = anim.AddBone(bone.Transform);
        anim.AddState("Rest").Key(0, anim.NewPose());
        anim.AddState("Bent").Key(0, anim.NewPose().Rotate(b, 80, 0, 0));
        anim.AddState("Curl")
            .Key(0, anim.NewPose())
            .Key(0.5f, anim.NewPose().Rotate(b, 60, 0, 0).SetPosition(b, new Vector3(0, 0.2f, 1)), Ease.Linear);
        anim.Play("Rest");
        host.Run(2);
        return (host, anim, bone.Transform);
    }

    [Fact]
    public void A_switch_blends_over_the_crossfade_and_never_snaps()
    {
        var (host, anim, bone) = Rig();
        anim.Play("Bent");
        var angles = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
            angles.Add(AngleX(bone));
        }
        // 0.1 s at 60 frames a second: six frames to get there, none of them a jump.
        Assert.InRange(angles[0], 1f, 40f);
        // The small negative bound allows for rounding; 40 is half of the whole 80 degree bend, so
        // a snap fails.
        for (var i = 1; i < angles.Count; i++) Assert.InRange(angles[i] - angles[i - 1], -0.01f, 40f);
        // Index 6 is the seventh frame, one past the six the blend takes.
        Assert.Equal(80f, angles[6], 1);
        Assert.Equal(80f, angles[9], 1);
        Assert.Equal("Bent", anim.CurrentState);
    }

    [Fact]
    public void A_clip_runs_through_its_keys_and_holds_the_last()
    {
        var (host, anim, bone) = Rig();
        // With no blend the bone shows the clip's own values: 30 degrees and 0.1 up at half way.
        anim.CrossFadeSeconds = 0f;
        anim.Play("Curl");
        host.Run(15); // 0.25 s: halfway along the linear key
        Assert.Equal(30f, AngleX(bone), 0);
        Assert.Equal(0.1f, bone.LocalPosition.Y, 2);
        // 60 frames in all make 1 s, twice the time of the last key: the pose holds while
        // StateTime runs on.
        host.Run(45);
        Assert.Equal(60f, AngleX(bone), 1);
        Assert.Equal(0.2f, bone.LocalPosition.Y, 3);
        Assert.InRange(anim.StateTime, 0.99f, 1.01f);
    }

    [Fact]
    public void Bones_the_pose_does_not_name_go_back_to_rest()
    {
        var (host, anim, bone) = Rig();
        anim.Play("Bent");
        host.Run(10);
        anim.Play("Rest");
        host.Run(10);
        Assert.Equal(0f, AngleX(bone), 2);
        Assert.Equal(new Vector3(0, 0, 1), bone.LocalPosition);
    }

    [Fact]
    public void Switched_off_it_leaves_the_bones_alone_and_switched_on_it_blends_from_where_they_are()
    {
        var (host, anim, bone) = Rig();
        anim.Play("Bent");
        host.Run(10);
        anim.Enabled = false;
        bone.LocalRotation = MathEx.FromEuler(-40, 0, 0); // another solver moved it
        host.Run(10);
        Assert.Equal(-40f, AngleX(bone), 2);

        anim.Enabled = true;
        host.RunFrame();
        var first = AngleX(bone);
        // The way from -40 to 80 is 120 degrees; one frame must leave the start but cover no more
        // than half of it.
        Assert.InRange(first, -39.9f, 20f);
        host.Run(8);
        Assert.Equal(80f, AngleX(bone), 1);
    }

    [Fact]
    public void The_slow_motion_slows_the_blend()
    {
        var (host, anim, bone) = Rig();
        Time.TimeScale = 0.5f;
        anim.Play("Bent");
        host.Run(6);
        // Six frames at half speed are 0.05 s of game time, half the crossfade; the next six
        // complete it.
        Assert.InRange(AngleX(bone), 20f, 70f);
        host.Run(6);
        Assert.Equal(80f, AngleX(bone), 1);
    }

    [Fact]
    public void An_unknown_state_is_reported_and_changes_nothing()
    {
        var (host, anim, _) = Rig();
        using var log = new Fresh.LogCapture();
        anim.Play("Dance");
        Assert.Equal("Rest", anim.CurrentState);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Dance"));
    }
}
