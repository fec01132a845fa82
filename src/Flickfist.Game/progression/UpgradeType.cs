namespace Flickfist.Game;

/// <summary>The three things currency buys. The values are stored in the save file; never renumber them.</summary>
public enum UpgradeType
{
    Strength = 0,
    Accuracy = 1,
    Earnings = 2,
}
