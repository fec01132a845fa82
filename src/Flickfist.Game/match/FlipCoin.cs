using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The toss coin; its first touch of the ground during the toss decides who flicks first.</summary>
public class FlipCoin : Behaviour
{
    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(Tags.Ground)) GameAudio.TableClink(collision.Point, MathF.Abs(collision.RelativeVelocity.Y));
        var gm = GameMgr.Instance;
        if (gm == null || gm.CurrentStage != States.CoinFlip || !collision.GameObject.CompareTag(Tags.Ground)) return;
        // A coin standing exactly on its edge counts as heads.
        gm.TossLanded(Transform.Up.Y >= 0f);
    }
}
