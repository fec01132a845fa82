using System.Globalization;
using Flickfist.Game;

namespace Flickfist.Lab;

/// <summary>One row of matches.csv, read back for the summary.</summary>
public sealed record LabRow
{
    public bool Career;
    public int Seed;
    public string Skill = "";
    public int League;
    public int CareerId;
    public int Match;
    public int Strength, Accuracy, Earnings;
    public int BotStrength, BotAccuracy, BotWins;
    public string Result = "";
    public int HitsByPlayer, HitsByBot;
    public double GameSeconds;
    public int Rallies, ExchangesLost, Returns, PerfectFlicks, CurrencyEarned, TrophiesEarned;
    public int LeagueAfter, TrophiesAfter, CurrencyAfter;
    public double TotalGameSeconds;

    /// <summary>The hits that decided a match under the rules the row was played by.</summary>
    public int HitsToWin = GameRules.Default.HitsToWin;

    public bool Won => Result == "win";

    /// <summary>How the match ended: <see cref="OnHits"/> (a hand struck <see cref="HitsToWin"/> times), <see cref="Clock"/> or <see cref="Stuck"/>.</summary>
    public string Ending => Result == "stuck" ? Stuck : HitsByPlayer >= HitsToWin || HitsByBot >= HitsToWin ? OnHits : Clock;

    public const string OnHits = "the hits", Clock = "the clock", Stuck = "stuck";

    private static readonly string[] Counts = ["one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten"];
    private static readonly string[] Ordinals = ["first", "second", "third", "fourth", "fifth", "sixth", "seventh", "eighth", "ninth", "tenth"];

    /// <summary>What a table calls the matches that ended on their hits: "three hits" by the game's own rules.</summary>
    public static string HitsName(int hitsToWin) =>
        hitsToWin == 1 ? "one hit" : (hitsToWin <= Counts.Length ? Counts[hitsToWin - 1] : hitsToWin.ToString(CultureInfo.InvariantCulture)) + " hits";

    /// <summary>The deciding hit's place in words: "third" by the game's own rules.</summary>
    public static string DecidingHit(int hitsToWin) =>
        hitsToWin <= Ordinals.Length ? Ordinals[hitsToWin - 1] : hitsToWin.ToString(CultureInfo.InvariantCulture) + "th";

    public bool Decided => Result is "win" or "loss";

    /// <summary>A row played by the rules of this world.</summary>
    public static LabRow Parse(string line) => ParsePlayedTo(line, GameRules.Current.HitsToWin);

    /// <summary>A row of a match played to <paramref name="hitsToWin"/> hits.</summary>
    public static LabRow ParsePlayedTo(string line, int hitsToWin)
    {
        var p = line.Split(',');
        var inv = CultureInfo.InvariantCulture;
        int I(int i) => int.Parse(p[i], inv);
        double D(int i) => double.Parse(p[i], inv);
        return new LabRow
        {
            Career = p[0] == "career",
            Seed = I(1),
            Skill = p[2],
            League = I(3),
            CareerId = I(4),
            Match = I(5),
            Strength = I(6),
            Accuracy = I(7),
            Earnings = I(8),
            BotStrength = I(9),
            BotAccuracy = I(10),
            BotWins = I(11),
            Result = p[12],
            HitsByPlayer = I(13),
            HitsByBot = I(14),
            GameSeconds = D(15),
            Rallies = I(16),
            ExchangesLost = I(17),
            Returns = I(18),
            PerfectFlicks = I(19),
            CurrencyEarned = I(20),
            TrophiesEarned = I(21),
            LeagueAfter = I(22),
            TrophiesAfter = I(23),
            CurrencyAfter = I(24),
            TotalGameSeconds = D(25),
            HitsToWin = hitsToWin,
        };
    }
}
