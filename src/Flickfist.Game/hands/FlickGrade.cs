namespace Flickfist.Game;

/// <summary>How a flick went: too far to touch the coin, a bad strike that crashes it, a good one, a perfect one.</summary>
public enum FlickGrade
{
    OutOfReach,
    Bad,
    Good,
    Perfect,
}
