using System.Collections;

namespace Flickfist.Game;

/// <summary>The bot's hand.</summary>
public class Enemy : PlayerController
{
    public IEnumerator DropDorvelsDelay()
    {
        yield break;
    }
}
