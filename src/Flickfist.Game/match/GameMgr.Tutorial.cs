using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public partial class GameMgr
{
    /// <summary>
    /// The tutorial's straight flick (minimal until the tutorial lands: no step change yet).
    /// </summary>
    public void FlickCoinTutorial(Vector3 direction)
    {
        CoinMoving = true;
        Transitioning = false;
        SpinCoin.CurveForce = 0f;
        var rb = SpinCoin.Rb;
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0, direction.Y, direction.Z) * 0.75f, ForceMode.Impulse);
        rb.MaxAngularVelocity = 25f;
        rb.AngularVelocity = new Vector3(0, -25f, 0);
    }
}
