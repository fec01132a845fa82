using System.Globalization;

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

    public bool Won => Result == "win";

    /// <summary>How the match ended: <see cref="ThreeHits"/>, <see cref="Clock"/> or <see cref="Stuck"/>.</summary>
    public string Ending => Result == "stuck" ? Stuck : HitsByPlayer >= 3 || HitsByBot >= 3 ? ThreeHits : Clock;

    public const string ThreeHits = "three hits", Clock = "the clock", Stuck = "stuck";
    public bool Decided => Result is "win" or "loss";

    public static LabRow Parse(string line)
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
        };
    }
}
