using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;

namespace Flickfist.Tests.Duel;

/// <summary>
/// The real scene "Game" loaded as a duel: player 1 at the near end with the pointer, player 2 at the far
/// end with the keyboard's right half (or the devices a test asks for), driven as each would drive it.
/// </summary>
internal sealed class DuelTable
{
    public readonly HeadlessHost Host;
    public readonly GameMgr Gm;

    /// <summary>Where player 1's finger goes down: the middle of the screen.</summary>
    public static readonly Vector2 Finger = new(270, 400);

    public DuelTable(int seed = 1234, HandDevice near = HandDevice.Pointer, HandDevice far = HandDevice.RightKeys,
        DuelOpener opener = DuelOpener.Toss, string? dataDir = null, Action? beforeLoad = null)
    {
        Host = Fresh.Game(seed, dataDir, beforeFirstFrame: () =>
        {
            beforeLoad?.Invoke();
            var d = DuelSetup.Current;
            d.Stage = DuelStage.Playing;
            d.NearDevice = near;
            d.FarDevice = far;
            d.Opener = opener;
        });
        Gm = GameMgr.Instance!;
    }

    /// <summary>The duel the scene of this world plays now (one started through its screen, or a rematch).</summary>
    public DuelTable(HeadlessHost host)
    {
        Host = host;
        Gm = GameMgr.Instance!;
    }

    public Player Near => (Player)Gm.Player;
    public Player Far => (Player)Gm.Enemy;

    public void Run(int frames) => Host.Run(frames);

    public int Until(Func<bool> condition, int maxFrames, string what) =>
        Host.Until(condition, maxFrames, what, () => $"state {Gm.CurrentStage}");

    /// <summary>Both controllers plugged in, at rest.</summary>
    public static void ConnectPads()
    {
        Input.SetPad(0, true, default);
        Input.SetPad(1, true, default);
    }

    /// <summary>The key that charges, flicks, drops and shoots for a keyboard half.</summary>
    public static Key PressKey(HandDevice device) => device == HandDevice.LeftKeys ? Key.LeftShift : Key.Up;

    /// <summary>Holds a hand's press for the given frames, then lets go (one more frame).</summary>
    public void Hold(Player hand, int frames)
    {
        var device = hand.Controls!.Device;
        for (var i = 0; i < frames; i++) Press(device, true);
        Press(device, false);
    }

    /// <summary>One frame with a device's press held or let go.</summary>
    public void Press(HandDevice device, bool down)
    {
        switch (device)
        {
            case HandDevice.Pointer: Input.SetPointer(Finger, down); break;
            case HandDevice.Pad1: Input.SetPadButton(0, PadButton.A, down); break;
            case HandDevice.Pad2: Input.SetPadButton(1, PadButton.A, down); break;
            default: Input.SetKeyHeld(PressKey(device), down); break;
        }
        Host.RunFrame();
    }

    /// <summary>A tap of a device's press: down a frame, up a frame.</summary>
    public void Tap(Player hand)
    {
        Press(hand.Controls!.Device, true);
        Press(hand.Controls!.Device, false);
    }

    /// <summary>The rally state with the coin lying still where asked, as a round's set-up leaves it.</summary>
    public void Rally(States state, Vector3 coinAt)
    {
        Gm.FlipCoin.GameObject.SetActive(false);
        Gm.SpinCoin.GameObject.SetActive(true);
        Gm.SpinCoin.Crashed = false;
        Gm.SetStateWithoutEntry(state);
        Gm.Transitioning = false;
        Gm.CoinMoving = false;
        var rb = Gm.SpinCoin.Rb;
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        rb.Position = coinAt;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        Host.RunFrame();
    }

    /// <summary>
    /// The coin beside a hand's hit spot, dx across it and dz ahead of it in the hand's own frame (dx = hit
    /// spot x - coin x for the near hand; the far hand, turned half round, sees both the other way).
    /// </summary>
    public static Vector3 BesideHitSpot(Player hand, float dx, float dz)
    {
        var hit = hand.HitSpot.Transform.Position;
        var turn = hand.End == TableEnd.Far ? -1f : 1f;
        return new Vector3(hit.X - dx * turn, TableLayout.CoinRideY, hit.Z + dz * turn);
    }

    /// <summary>
    /// Plays a duel as two people who serve hard and never return: each serve crosses the table and
    /// reaches the other's wall, so the exchanges fall to either side in turn, each loser puts the fist
    /// down and the server shoots with the thumb. Returns what each phase saw.
    /// </summary>
    public HashSet<string> PlayToTheEnd(int maxFrames = 60 * 200)
    {
        var seen = new HashSet<string>();
        var gm = Gm;
        for (var frame = 0; frame < maxFrames && !gm.MatchEnded; frame++)
        {
            var state = gm.CurrentStage;
            if (gm.Transitioning || state is States.CoinFlip)
            {
                Run(1);
                continue;
            }
            switch (state)
            {
                case States.PlayerFlick when !gm.CoinMoving:
                    Hold(Near, 240);
                    if (gm.CoinMoving) seen.Add("near flick");
                    break;
                case States.EnemyFlick when !gm.CoinMoving:
                    Hold(Far, 240);
                    if (gm.CoinMoving) seen.Add("far flick");
                    break;
                case States.PlayerDrop:
                    seen.Add("far crash won");
                    Tap(Near);
                    if (gm.CurrentStage == States.DamagePlayer) seen.Add("near fist");
                    break;
                case States.EnemyDrop:
                    seen.Add("near crash won");
                    Tap(Far);
                    if (gm.CurrentStage == States.DamageEnemy) seen.Add("far fist");
                    break;
                case States.DamageEnemy when !gm.HurtCoin.Shot:
                    Hold(Near, 20);
                    if (gm.HurtCoin.Shot) seen.Add("near thumb");
                    break;
                case States.DamagePlayer when !gm.HurtCoin.Shot:
                    Hold(Far, 20);
                    if (gm.HurtCoin.Shot) seen.Add("far thumb");
                    break;
                default:
                    Run(1);
                    break;
            }
        }
        return seen;
    }
}
