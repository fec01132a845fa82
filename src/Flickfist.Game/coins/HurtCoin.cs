using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The coin shot at a fist.</summary>
public class HurtCoin : Behaviour
{
    public Rigidbody Rb = null!;
}
