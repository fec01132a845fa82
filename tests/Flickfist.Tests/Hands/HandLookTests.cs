using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Hands;

/// <summary>
/// The hands as they are drawn: each pose the match holds rests the hand on the table, never through
/// it, and a fist put down sits on the table rather than in the air.
/// </summary>
public class HandLookTests
{
    private const float Sink = 0.003f;

    public static TheoryData<bool, string> HeldPoses => new()
    {
        { true, "Idle" }, { true, "Drop" }, { true, "PreAttack" }, { true, "Attack" },
        { false, "Idle" }, { false, "Drop" }, { false, "PreAttack" }, { false, "Attack" },
    };

    [Theory]
    [MemberData(nameof(HeldPoses))]
    public void A_held_pose_keeps_the_hand_out_of_the_table(bool human, string state)
    {
        var (lowest, piece) = Settle(human, state);
        Assert.True(lowest >= GameScene.TableTop - Sink,
            $"{piece} is {(GameScene.TableTop - lowest) * 1000:F1} mm into the table");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fist_put_down_sits_on_the_table(bool human)
    {
        var (lowest, piece) = Settle(human, "Drop");
        Assert.True(lowest <= GameScene.TableTop + 0.005f, $"the fist hangs {(lowest - GameScene.TableTop) * 1000:F1} mm above the table ({piece} lowest)");
    }

    /// <summary>Plays the state as the match does, lets it settle, and finds the lowest drawn point of the hand.</summary>
    private static (float Lowest, string Piece) Settle(bool human, string state)
    {
        var t = new HandsTable();
        t.Enemy.GameObject.SetActive(true);
        t.Run(1);
        PlayerController hand = human ? t.Player : t.Enemy;
        if (state == "PreAttack") hand.PreAttack();
        else hand.LeftArm.Play(state);
        t.Run(60);

        var lowest = float.MaxValue;
        var piece = "";
        var stack = new Stack<Transform>();
        stack.Push(hand.Transform);
        while (stack.Count > 0)
        {
            var tr = stack.Pop();
            for (var i = 0; i < tr.ChildCount; i++) stack.Push(tr.GetChild(i));
            var mr = tr.GameObject.GetComponent<MeshRenderer>();
            // Unlit markers (the tutorial's hints) lie on the table on purpose.
            if (mr?.Mesh == null || !mr.Enabled || !tr.GameObject.ActiveInHierarchy || mr.Material.Shader == ShaderKind.Unlit) continue;
            var m = tr.LocalToWorldMatrix;
            foreach (var v in mr.Mesh.Vertices)
            {
                var y = Vector3.Transform(v, m).Y;
                if (y < lowest)
                {
                    lowest = y;
                    piece = tr.Parent!.GameObject.Name + "/" + tr.GameObject.Name;
                }
            }
        }
        return (lowest, piece);
    }
}
