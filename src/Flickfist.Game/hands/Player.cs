namespace Flickfist.Game;

/// <summary>The human's hand.</summary>
public class Player : PlayerController
{
    public void UpdateDistances()
    {
    }
}
