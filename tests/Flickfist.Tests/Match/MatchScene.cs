using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;

namespace Flickfist.Tests.Match;

/// <summary>The scene "Game" loaded for a match test, with the account of a returning player.</summary>
internal sealed class MatchScene
{
    public readonly HeadlessHost Host;
    public readonly GameMgr Gm;
    public readonly GameScene.Refs Refs;

    private MatchScene(HeadlessHost host)
    {
        Host = host;
        Gm = GameMgr.Instance!;
        Refs = GameScene.Last;
    }

    public static MatchScene Load(int seed = 1234)
    {
        TutorialMgr.ActivateTutorial = false;
        var host = Fresh.Game(seed);
        TutorialMgr.ActivateTutorial = false;
        // A few physics steps in the menu: the toss coin's resting contact with the table is reported there.
        host.Run(5);
        return new MatchScene(host);
    }

    public SpinCoin SpinCoin => Gm.SpinCoin;
    public HurtCoin HurtCoin => Gm.HurtCoin;
    public Transform Camera => Gm.MainCamera.Transform;
    public Transform Rig => Gm.MainCamera.Transform.Parent!;

    public Collider Ground => Refs.Ground.GetComponent<Collider>()!;

    public static Collider ColliderOf(string objectName) => GameObject.Find(objectName)!.GetComponent<Collider>()!;

    /// <summary>A solid contact as the physics world reports it.</summary>
    public static Collision ContactWith(Collider other) => new() { Collider = other, Point = other.Transform.Position };

    /// <summary>Lays the spinning coin at a point on the table and leaves it in play.</summary>
    public void PlaceSpinCoin(float z, float x = 0f)
    {
        Gm.FlipCoin.GameObject.SetActive(false); // as the round's set-up does
        SpinCoin.GameObject.SetActive(true);
        SpinCoin.Rb.Constraints = RigidbodyConstraints.FreezePositionY;
        SpinCoin.Rb.Position = new System.Numerics.Vector3(x, 0.382f, z);
        SpinCoin.Rb.Velocity = System.Numerics.Vector3.Zero;
        SpinCoin.Crashed = false;
    }
}
