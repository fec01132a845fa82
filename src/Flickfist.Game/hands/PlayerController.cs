using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Base of both hands.</summary>
public class PlayerController : Behaviour
{
    public string Name = "";
    public float Damage;
    public int Hits;

    public virtual void PreAttack()
    {
    }
}
