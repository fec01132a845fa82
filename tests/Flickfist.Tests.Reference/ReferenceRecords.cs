/*
 * Serializable data records for a player's account, with its settings, its upgrade numbers keyed
 * by UpgradeType, and a leaderboard list of name and trophy entries.
 */
using System;
using System.Collections.Generic;

[Serializable]
public class AccountData
{
    public string Name = null!;
    public int Currency;
    public int Trophy;
    public int Games;
    public bool Vibrate;
    public bool Sound;
    public Dictionary<UpgradeType, int> Upgrades = new();
    public int Rank;
    public List<Place> Leaderboard = new();
}

[Serializable]
public class Place
{
    public string Name = null!;
    public int Trophy;
}

public enum UpgradeType
{
    Strength = 0,
    Accuracy = 1,
    Earnings = 2,
}
