using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The coin the hands flick across the table.</summary>
public class SpinCoin : Behaviour
{
    public Rigidbody Rb = null!;
}
