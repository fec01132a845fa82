using System.Globalization;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The match's rewards and the making of the next opponent.</summary>
public partial class GameMgr
{
    /// <summary>
    /// Currency for the match just played: by default 100 plus 10 per flick and 25 per perfect flick,
    /// raised by 1 % per Earnings level, and half as much again for a win.
    /// </summary>
    public int GetEarnings(bool won)
    {
        var rules = GameRules.Current;
        var (flicks, perfect) = PlayerFlickCounts();
        var amount = (rules.CurrencyPerFlick * flicks + rules.CurrencyPerPerfect * perfect) + rules.CurrencyBase;
        var factor = UpgradeLevel(UpgradeType.Earnings) / rules.EarningsDivisor + 1f;
        amount *= factor;
        if (won) amount *= rules.CurrencyWinFactor;
        return MathEx.RoundToInt(amount);
    }

    /// <summary>Trophies for the match just played: by default a loss earns half of what the same play would have won.</summary>
    public int GetTrophy(bool won)
    {
        var rules = GameRules.Current;
        var (flicks, perfect) = PlayerFlickCounts();
        var amount = (rules.TrophiesPerFlick * flicks + rules.TrophiesPerPerfect * perfect) + rules.TrophyBase;
        if (!won) amount *= rules.TrophyLossFactor;
        return MathEx.RoundToInt(amount);
    }

    /// <summary>
    /// A name for a bot: by default about two in three from the name list, the rest made up. Re-rolls the bot's
    /// stats on every call, so whoever asks last decides whom the player meets.
    /// </summary>
    public string GetBotName()
    {
        var n = BotNames.Count;
        var i = MathEx.RoundToInt(GameRandom.Range(0f, n * GameRules.Current.BotNameSpan));
        var name = i < n
            ? BotNames[i]
            : "Dorvels#" + GameRandom.Range(1000, 9999).ToString(CultureInfo.InvariantCulture);
        SetupBotStats();
        return name;
    }

    /// <summary>
    /// The bot's strength, accuracy and wins, scaled to the player's own progress. A player without
    /// trophies meets the weakest bot; by default the third match is always against the same strong-looking one.
    /// </summary>
    public void SetupBotStats()
    {
        var rules = GameRules.Current;
        var account = AccountMgr.AccountData;
        int strength, accuracy, wins;
        if (account.Trophy <= 0)
        {
            strength = rules.NewcomerStrength;
            accuracy = rules.NewcomerAccuracy;
            wins = rules.NewcomerWins;
        }
        else if (rules.FixedOpponent && account.Games == rules.FixedOpponentGames)
        {
            strength = rules.FixedOpponentStrength;
            accuracy = rules.FixedOpponentAccuracy;
            wins = rules.FixedOpponentWins;
        }
        else
        {
            var byLeague = rules.BotStatsFrom == BotStatsSource.League;
            var league = Math.Clamp(account.Rank, 0, rules.LeagueBotStrength.Length - 1);
            // Drawn in this order: the shared generator makes the order part of the result.
            strength = DrawAround(byLeague ? rules.LeagueBotStrength[league] : UpgradeLevel(UpgradeType.Strength), rules);
            accuracy = DrawAround(byLeague ? rules.LeagueBotAccuracy[league] : UpgradeLevel(UpgradeType.Accuracy), rules);
            wins = DrawAround(account.Trophy, rules);
        }
        if (Enemy is not Enemy bot) return;
        bot.Wins = wins;
        bot.Strength = strength;
        bot.Accuracy = accuracy;
        bot.SetStats();
    }

    /// <summary>An integer from (by default) a quarter of v up to, not including, twice v.</summary>
    private static int DrawAround(int v, GameRules rules) => GameRandom.Range(MathEx.RoundToInt(v * rules.BotDrawLow), MathEx.RoundToInt(v * rules.BotDrawHigh));

    private static int UpgradeLevel(UpgradeType type) =>
        AccountMgr.AccountData.Upgrades.TryGetValue(type, out var level) ? level : 0;

    private (int Flicks, int Perfect) PlayerFlickCounts() =>
        Player is Player human ? (human.Flicks, human.PerfectFlicks) : (0, 0);
}
