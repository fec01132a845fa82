namespace Flickfist.Game;

/// <summary>
/// Everything the game remembers between runs. A plain record: the other parts read and change its
/// fields directly and call <see cref="AccountMgr.Save"/> right after every change.
/// </summary>
public class AccountData
{
    // Field order is the order in the save file.
    /// <summary>Null only in a record that neither a new game nor the save file has filled yet.</summary>
    public string Name = null!;
    public int Currency;
    public int Trophy;
    public int Games;
    public bool Vibrate;
    public bool Sound;
    /// <summary>Level of each upgrade, in the order the entries were added.</summary>
    public Dictionary<UpgradeType, int> Upgrades = new();
    /// <summary>Index of the current league in the league table, 0 for the first.</summary>
    public int Rank;
    public List<Place> Leaderboard = new();
}
