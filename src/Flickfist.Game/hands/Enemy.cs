using System.Collections;

namespace Flickfist.Game;

/// <summary>The bot's hand.</summary>
public class Enemy : PlayerController
{
    public int Strength;
    public int Accuracy;
    public float BadFlickChance;

    public IEnumerator DropDorvelsDelay()
    {
        yield break;
    }
}
