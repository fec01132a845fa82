using System.Globalization;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The match's rewards and the making of the next opponent.</summary>
public partial class GameMgr
{
    /// <summary>
    /// Currency for the match just played: 100 plus 10 per flick and 25 per perfect flick, raised by 1 %
    /// per Earnings level, and half as much again for a win.
    /// </summary>
    public int GetEarnings(bool won)
    {
        var (flicks, perfect) = PlayerFlickCounts();
        var amount = (10 * flicks + 25 * perfect) + 100f;
        var factor = UpgradeLevel(UpgradeType.Earnings) / 100f + 1f;
        amount *= factor;
        if (won) amount *= 1.5f;
        return MathEx.RoundToInt(amount);
    }

    /// <summary>Trophies for the match just played: a loss earns half of what the same play would have won.</summary>
    public int GetTrophy(bool won)
    {
        var (flicks, perfect) = PlayerFlickCounts();
        var amount = (flicks + 2 * perfect) + 1f;
        if (!won) amount *= 0.5f;
        return MathEx.RoundToInt(amount);
    }

    /// <summary>
    /// A name for a bot: about two in three from the name list, the rest made up. Re-rolls the bot's
    /// stats on every call, so whoever asks last decides whom the player meets.
    /// </summary>
    public string GetBotName()
    {
        var n = BotNames.Count;
        var i = MathEx.RoundToInt(GameRandom.Range(0f, n * 1.5f));
        var name = i < n
            ? BotNames[i]
            : "Dorvels#" + GameRandom.Range(1000, 9999).ToString(CultureInfo.InvariantCulture);
        SetupBotStats();
        return name;
    }

    /// <summary>
    /// The bot's strength, accuracy and wins, scaled to the player's own progress. A player without
    /// trophies meets the weakest bot; the third match is always against the same strong-looking one.
    /// </summary>
    public void SetupBotStats()
    {
        var account = AccountMgr.AccountData;
        int strength, accuracy, wins;
        if (account.Trophy <= 0)
        {
            strength = 1;
            accuracy = 0;
            wins = 0;
        }
        else if (account.Games == 2)
        {
            strength = 42;
            accuracy = 61;
            wins = 212;
        }
        else
        {
            // Drawn in this order: the shared generator makes the order part of the result.
            strength = DrawAround(UpgradeLevel(UpgradeType.Strength));
            accuracy = DrawAround(UpgradeLevel(UpgradeType.Accuracy));
            wins = DrawAround(account.Trophy);
        }
        if (Enemy is not Enemy bot) return;
        bot.Wins = wins;
        bot.Strength = strength;
        bot.Accuracy = accuracy;
        bot.SetStats();
    }

    /// <summary>An integer from a quarter of v up to, not including, twice v.</summary>
    private static int DrawAround(int v) => GameRandom.Range(MathEx.RoundToInt(v * 0.25f), MathEx.RoundToInt(v * 2f));

    private static int UpgradeLevel(UpgradeType type) =>
        AccountMgr.AccountData.Upgrades.TryGetValue(type, out var level) ? level : 0;

    private (int Flicks, int Perfect) PlayerFlickCounts() =>
        Player is Player human ? (human.Flicks, human.PerfectFlicks) : (0, 0);
}
