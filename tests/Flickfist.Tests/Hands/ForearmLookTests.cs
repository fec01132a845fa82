using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Xunit;

namespace Flickfist.Tests.Hands;

/// <summary>The forearms as the camera draws them: a limb that swells out of its sleeve and slims into a flat wrist, not a tube.</summary>
public class ForearmLookTests
{
    // Along the forearm from its elbow joint: just out of the sleeve's cuff, and just short of the wrist.
    private const float OutOfCuff = 0.13f, AtWrist = 0.375f;

    private static MeshRenderer Forearm(PlayerController hand) =>
        hand.Transform.FindDeep("ForearmMesh")!.GameObject.GetComponent<MeshRenderer>()!;

    /// <summary>The ring of the mesh's vertices nearest this far along it.</summary>
    private static List<Vector3> RingAt(Mesh mesh, float z) =>
        mesh.Vertices.GroupBy(v => MathF.Round(v.Z, 3)).MinBy(g => MathF.Abs(g.Key - z))!.ToList();

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1080, 2340, false)]
    [InlineData(1280, 800, false)]
    [InlineData(540, 960, true)]
    public void A_forearm_is_drawn_broad_out_of_its_sleeve_and_slim_at_the_wrist(int width, int height, bool human)
    {
        var m = MatchScene.Load();
        (Screen.Width, Screen.Height) = (width, height);
        m.StartFirstRound(playerFirst: true);
        m.Frames(2);
        var renderer = Forearm(human ? m.Player : m.Enemy);
        var world = renderer.Transform.LocalToWorldMatrix;
        float Drawn(float z)
        {
            var xs = RingAt(renderer.Mesh!, z).Select(v => MatchCues.Project(Vector3.Transform(v, world)).X * 0.5f * width).ToList();
            Assert.NotEmpty(xs);
            return xs.Max() - xs.Min();
        }
        var (cuff, wrist) = (Drawn(OutOfCuff), Drawn(AtWrist));
        Assert.True(cuff >= wrist * 1.3f, $"at {width}x{height} the {(human ? "player's" : "bot's")} forearm {cuff:0.0} px across out of the sleeve, {wrist:0.0} px at the wrist");
    }

    [Fact]
    public void The_forearm_is_round_at_its_swell_and_flattens_into_a_wrist_broader_than_deep()
    {
        var m = MatchScene.Load();
        var mesh = Forearm(m.Enemy).Mesh!;
        float Flatness(float z)
        {
            var ring = RingAt(mesh, z).ToList();
            return (ring.Max(v => v.X) - ring.Min(v => v.X)) / (ring.Max(v => v.Y) - ring.Min(v => v.Y));
        }
        var (swell, wrist) = (Flatness(OutOfCuff), Flatness(AtWrist));
        Assert.True(wrist >= 1.45f, $"the wrist {wrist:0.00} times as broad as deep");
        Assert.True(wrist >= swell + 0.15f, $"the swell {swell:0.00} and the wrist {wrist:0.00} times as broad as deep");
    }
}
