namespace Flickfist.Game;

/// <summary>The account: everything the game remembers between runs.</summary>
[Serializable]
public class AccountData
{
    public string Name = "";
    public int Currency;
    public int Trophy;
    public int Games;
    public bool Vibrate;
    public bool Sound;
    public Dictionary<UpgradeType, int> Upgrades = new();
}
