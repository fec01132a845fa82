using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The toss coin; reports its first ground contact.</summary>
public class FlipCoin : Behaviour
{
}
