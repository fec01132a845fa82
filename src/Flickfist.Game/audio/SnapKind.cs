namespace Flickfist.Game;

/// <summary>How a flick struck the coin, as its snap says it.</summary>
public enum SnapKind
{
    Perfect,
    Good,
    Bad,
}
