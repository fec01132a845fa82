using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;

namespace Flickfist.Tests.Hands;

/// <summary>
/// The real scene "Game" with the match put straight into a state, the spinning coin laid where a test
/// wants it, and the pointer driven as a finger would drive it.
/// </summary>
internal sealed class HandsTable
{
    public readonly HeadlessHost Host;
    public readonly GameMgr Gm;
    public readonly Player Player;
    public readonly Enemy Enemy;

    /// <summary>Where the finger goes down: the middle of the screen.</summary>
    public static readonly Vector2 Finger = new(270, 400);

    public HandsTable(int seed = 1234, int strength = 0, int accuracy = 0)
    {
        TutorialMgr.ActivateTutorial = false;
        Host = Fresh.Game(seed);
        TutorialMgr.ActivateTutorial = false;
        AccountMgr.AccountData.Upgrades[UpgradeType.Strength] = strength;
        AccountMgr.AccountData.Upgrades[UpgradeType.Accuracy] = accuracy;
        Gm = GameMgr.Instance!;
        Player = (Player)Gm.Player;
        Enemy = (Enemy)Gm.Enemy;
        // As after the toss: the toss coin is off the table, and the menu, whose buttons would take a press
        // meant for the table, is gone.
        Gm.FlipCoin.GameObject.SetActive(false);
        UIMgr.Instance!.MenuUI.Hide();
        // The hands' start-up read the upgrades of the account as it was loaded; redo it with these.
        Player.FlickPowerIncrease = 0.01f + strength / 10000f;
        Player.UpdateDistances();
    }

    /// <summary>The rally state with the coin lying still where asked; nothing else of the round set-up.</summary>
    public void Rally(States state, Vector3 coinAt)
    {
        Gm.SpinCoin.GameObject.SetActive(true);
        Gm.SpinCoin.Crashed = false;
        Gm.SetStateWithoutEntry(state);
        Gm.Transitioning = false;
        Gm.CoinMoving = false;
        PlaceCoin(coinAt);
        Host.RunFrame();
    }

    public void PlaceCoin(Vector3 at)
    {
        var rb = Gm.SpinCoin.Rb;
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        rb.Position = at;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The coin's place for an offset dx = hit spot x - coin x, level with the hit spot, dz ahead of it.</summary>
    public Vector3 BesideHitSpot(float dx, float dz = 0f)
    {
        var hit = Player.HitSpot.Transform.Position;
        return new Vector3(hit.X - dx, TableLayout.CoinRideY, hit.Z + dz);
    }

    /// <summary>Finger down, held still for the given frames, then lifted; the flick is graded a frame later.</summary>
    public void HoldAndRelease(int heldFrames)
    {
        Pointer.Down(Host, Finger);
        for (var i = 1; i < heldFrames; i++) Pointer.Move(Host, Finger);
        Pointer.Up(Host, Finger);
        Pointer.Hover(Host, Finger);
    }

    public void Run(int frames) => Host.Run(frames);

    /// <summary>Runs frames until the condition holds; the frames it took. Fails the test if it never does.</summary>
    public int Until(Func<bool> condition, int maxFrames, string what) =>
        Host.Until(condition, maxFrames, what, () => $"state {Gm.CurrentStage}");
}
