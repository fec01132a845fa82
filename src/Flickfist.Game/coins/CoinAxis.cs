namespace Flickfist.Game;

/// <summary>Which local axis a coin's faces point along.</summary>
public enum CoinAxis
{
    /// <summary>Faces along local y, like a cylinder (the toss coin: its "up" is the face).</summary>
    Y,
    /// <summary>Faces along local z (the spinning coin, which lies flat when turned to (-90, 180, 0)).</summary>
    Z,
}
