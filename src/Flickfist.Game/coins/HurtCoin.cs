/*
 * Turns a shot coin's first contact with a Dorvels collider or a Walls trigger into a single
 * result for GameMgr, OnImpact or ShotMiss.
 */
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The coin shot at a fist. The first thing a shot coin touches decides the shot.</summary>
public class HurtCoin : Behaviour
{
    /// <summary>
    /// Comes to (0, 1.5, -1.5); applied as an impulse, so the body's mass divides the speed gained.
    /// </summary>
    private static readonly Vector3 Bounce = new Vector3(0, 1, -1) * 1.5f;

    public Rigidbody Rb = null!;
    public bool hit;
    /// <summary>
    /// While false, only the table clink responds to contacts.
    /// </summary>
    public bool Shot;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Transform.CompareTag(Tags.Ground)) GameAudio.TableClink(collision.Point, MathF.Abs(collision.RelativeVelocity.Y));
        if (collision.Transform.CompareTag(Tags.Dorvels) && Shot) Hit();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Transform.CompareTag(Tags.Walls) && Shot) Miss();
    }

    private void Hit()
    {
        if (hit) return;
        hit = true;
        Rb.AddForce(Bounce, ForceMode.Impulse);
        Rb.Constraints = RigidbodyConstraints.None;
        var gm = GameMgr.Instance!;
        gm.PlayImpactEffect(Transform.Position);
        gm.OnImpact();
    }

    /// <summary>
    /// Shares the hit flag with Hit, so a coin bouncing off a fist into a wall isn't also counted
    /// as a miss.
    /// </summary>
    private void Miss()
    {
        if (hit) return;
        hit = true;
        Rb.AddForce(Bounce, ForceMode.Impulse);
        Rb.Constraints = RigidbodyConstraints.None;
        GameMgr.Instance!.ShotMiss();
    }
}
