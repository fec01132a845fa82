namespace Flickfist.Game;

public enum UpgradeType
{
    Strength = 0,
    Accuracy = 1,
    Earnings = 2,
}
