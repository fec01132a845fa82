/*
 * Runs ThumbIK on a small chain built in code and checks where the joints stand after whole
 * frames. Chain puts the base of the thumb at (0, 0.1, 0) with bones of 0.05 and 0.08, so the tip
 * can reach targets between 0.03 and 0.13 away. A test moves the target, runs the host so that the
 * solver acts, and then reads the tip and joint transforms.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine;

/// <summary>The two-bone thumb solver: reach, the side it bends to, easing in, and staying out of the way when off.</summary>
public class ThumbIKTests
{
    private static (HeadlessHost Host, ThumbIK Ik, Transform Target) Chain(float blend = 0f)
    {
        var host = Fresh.Engine();
        var hand = new GameObject("Hand");
        var upper = new GameObject("Thumb1", hand);
        upper.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var lower = new GameObject("Thumb2", upper);
        // This offset is the length of the first bone; TipLength below is that of the second.
        lower.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        var target = new GameObject("Target");
        var ik = hand.AddComponent<ThumbIK>();
        ik.Upper = upper.Transform;
        ik.Lower = lower.Transform;
        ik.TipLength = 0.08f;
        ik.Target = target.Transform;
        ik.BendAxis = new Vector3(-1, 0, 0);
        ik.BlendSeconds = blend;
        host.RunFrame();
        return (host, ik, target.Transform);
    }

    /// <summary>
    /// The targets lie about 0.112, 0.124 and 0.057 from the base, within the chain's reach.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f, 0.1f)]
    [InlineData(0.03f, 0.02f, 0.09f)]
    [InlineData(-0.02f, 0.08f, 0.05f)]
    public void A_target_in_reach_is_met_with_the_joint_arched_above_the_line(float x, float y, float z)
    {
        var (host, ik, target) = Chain();
        target.Position = new Vector3(x, y, z);
        host.RunFrame();
        Assert.True(Vector3.Distance(ik.TipPosition, target.Position) < 1e-4f);
        // The middle joint stands above the straight line from the base to the target.
        var a = ik.Upper.Position;
        var b = target.Position;
        var mid = ik.Lower.Position;
        // Projects the joint onto the line from base to target, to compare its height with the
        // point of the line beside it.
        var along = Vector3.Dot(mid - a, Vector3.Normalize(b - a));
        var onLine = a + Vector3.Normalize(b - a) * along;
        Assert.True(mid.Y > onLine.Y, $"joint at {mid}, line at {onLine}");
        // Bone lengths survive the solve.
        Assert.Equal(0.05f, Vector3.Distance(ik.Upper.Position, ik.Lower.Position), 4);
    }

    [Fact]
    public void A_target_out_of_reach_gets_the_thumb_stretched_straight_at_it()
    {
        var (host, ik, target) = Chain();
        target.Position = new Vector3(0, 0.1f, 0.5f);
        host.RunFrame();
        // The target is 0.5 from the base and the straight thumb covers 0.13 of it, leaving 0.37.
        Assert.Equal(0.5f - 0.13f, Vector3.Distance(ik.TipPosition, target.Position), 3);
        Assert.True(Vector3.Dot(ik.Upper.Forward, Vector3.UnitZ) > 0.999f);
        Assert.True(Vector3.Dot(ik.Lower.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void Switched_on_it_eases_in_and_switched_off_it_leaves_the_thumb_alone()
    {
        var (host, ik, target) = Chain(blend: 0.08f);
        ik.Enabled = false;
        // One frame spent disabled, so that switching on starts a new ease.
        host.RunFrame();
        ik.Enabled = true;
        target.Position = new Vector3(0, 0.03f, 0.08f);
        host.RunFrame();
        Assert.True(Vector3.Distance(ik.TipPosition, target.Position) > 0.005f);
        // With the frame above this makes seven frames, about 0.117 s, which is past the 0.08 s
        // blend.
        host.Run(6);
        Assert.True(Vector3.Distance(ik.TipPosition, target.Position) < 1e-3f);

        ik.Enabled = false;
        var held = ik.Lower.LocalRotation;
        target.Position = new Vector3(0.05f, 0.1f, 0.05f);
        host.Run(5);
        // Exact equality: while disabled the solver neither follows the moved target nor eases
        // back.
        Assert.Equal(held, ik.Lower.LocalRotation);
    }
}
