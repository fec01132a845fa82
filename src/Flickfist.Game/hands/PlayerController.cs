using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Base of both hands.</summary>
public class PlayerController : Behaviour
{
    public string Name = "";
    public float Damage;
    public int Hits;

    /// <summary>The arm's animator (states "Idle", "Flick", "PreAttack", "Drop", "Attack").</summary>
    public Component LeftArm = null!;

    /// <summary>The thumb's target; the attack coin rides on it in an attack round.</summary>
    public Transform ThumbHandle = null!;

    /// <summary>Bends the thumb toward <see cref="ThumbHandle"/> while a shot is aimed.</summary>
    public Component ThumbIK = null!;

    /// <summary>Shot power charged by the human in an attack round; 0 at rest.</summary>
    public float DamagePower;

    public virtual void PreAttack()
    {
    }

    public virtual void ResetHand()
    {
    }

    public void PlayImpactBlood(Vector3 pos)
    {
    }
}
