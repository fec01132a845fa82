using System.Globalization;
using System.Text;
using Flickfist.Game;

namespace Flickfist.Lab;

/// <summary>
/// One duel as the lab writes it: which model played which hand, who flicked first, who won, the hits
/// each way, the length and the exchanges. The pair's first model (A) plays the bottom hand in the
/// even duels and the top hand in the odd ones, so neither model is given a side.
/// </summary>
public sealed record DuelRow
{
    public const string Header = "mode,seed,bottom,top,a_hand,first_flick,result,hits_by_bottom,hits_by_top,game_seconds,exchanges,flicks_by_bottom,flicks_by_top";

    public int Seed;
    public string Bottom = "", Top = "";

    /// <summary>Which hand the pair's first model played: "bottom" or "top".</summary>
    public string AHand = "";

    /// <summary>The hand that flicked first after the toss: "bottom" or "top".</summary>
    public string FirstFlick = "";

    /// <summary>"bottom", "top" (the hand that won), "draw" (the clock ran out with the two level) or "stuck".</summary>
    public string Result = "";

    public int HitsByBottom, HitsByTop;
    public double GameSeconds;
    public int Exchanges;

    /// <summary>Every flick each hand made that met the coin, serves and returns alike.</summary>
    public int FlicksByBottom, FlicksByTop;

    /// <summary>The hits that decide a duel under the rules the row was played by.</summary>
    public int HitsToWin = GameRules.Default.HitsToWin;

    public bool Decided => Result is "bottom" or "top";

    public const string Draw = "a draw";

    public bool AWon => Decided && Result == AHand;

    public bool FirstFlickWon => Decided && Result == FirstFlick;

    public string Ending => Result == "stuck" ? LabRow.Stuck : Result == "draw" ? Draw : HitsByBottom >= HitsToWin || HitsByTop >= HitsToWin ? LabRow.OnHits : LabRow.Clock;

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"duel,{Seed},{Bottom},{Top},{AHand},{FirstFlick},{Result},{HitsByBottom},{HitsByTop},{GameSeconds:0.00},{Exchanges},{FlicksByBottom},{FlicksByTop}");

    /// <param name="hitsToWin">The hits that decided a duel under the run's rules.</param>
    public static DuelRow Parse(string line, int hitsToWin)
    {
        var p = line.Split(',');
        if (p.Length != 13 || p[0] != "duel") throw new FormatException("not a duel row: " + line);
        var inv = CultureInfo.InvariantCulture;
        return new DuelRow
        {
            Seed = int.Parse(p[1], inv),
            Bottom = p[2],
            Top = p[3],
            AHand = p[4],
            FirstFlick = p[5],
            Result = p[6],
            HitsByBottom = int.Parse(p[7], inv),
            HitsByTop = int.Parse(p[8], inv),
            GameSeconds = double.Parse(p[9], inv),
            Exchanges = int.Parse(p[10], inv),
            FlicksByBottom = int.Parse(p[11], inv),
            FlicksByTop = int.Parse(p[12], inv),
            HitsToWin = hitsToWin,
        };
    }
}

/// <summary>The running sums of a duel run, in a memory that does not grow with the number of duels.</summary>
public sealed class DuelTally
{
    public long Count, Decided, Stuck, Draws;
    public long AWins, BottomWins, FirstFlickWins, FirstFlickBottom;
    public long OnHits, Clock;
    public double Seconds, Exchanges, Flicks;
    private readonly SortedDictionary<long, long> _hundredths = new();

    public void Add(DuelRow r)
    {
        Count++;
        if (r.FirstFlick == "bottom") FirstFlickBottom++;
        if (r.Result == "draw") Draws++;
        if (!r.Decided)
        {
            if (r.Result != "draw") Stuck++;
            return;
        }
        Decided++;
        if (r.AWon) AWins++;
        if (r.Result == "bottom") BottomWins++;
        if (r.FirstFlickWon) FirstFlickWins++;
        if (r.Ending == LabRow.OnHits) OnHits++;
        else Clock++;
        Seconds += r.GameSeconds;
        Exchanges += r.Exchanges;
        Flicks += r.FlicksByBottom + r.FlicksByTop;
        var key = (long)Math.Round(r.GameSeconds * 100);
        _hundredths[key] = _hundredths.GetValueOrDefault(key) + 1;
    }

    /// <summary>The decided duels' game seconds at quantile q.</summary>
    public double SecondsAt(double q)
    {
        if (Decided == 0) return double.NaN;
        var index = Math.Clamp((long)Math.Floor(q * (Decided - 1) + 0.5), 0, Decided - 1);
        foreach (var (hundredths, count) in _hundredths)
        {
            if (index < count) return hundredths / 100.0;
            index -= count;
        }
        return double.NaN;
    }
}

/// <summary>summary.md for a duel run.</summary>
public static class DuelReport
{
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public static string Summary(LabOptions o, DuelTally t, double wallSeconds, int workers, string? partial)
    {
        var (a, b) = o.Duel!.Value;
        var sb = new StringBuilder();
        sb.Append("# Balance lab: duels\n\n");
        if (partial != null) sb.Append("**Partial run:** ").Append(partial).Append(" The figures below count only the duels that were finished.\n\n");
        sb.Append(F($"{t.Count} duels of {a} against {b} in {wallSeconds:0.0} s on {workers} threads. First seed {o.Seed}.\n\n"));
        sb.Append(F($"Options: `--simulate {o.Matches} --duel {a},{b} --seed {o.Seed} --workers {workers}"))
            .Append(string.Concat(o.RulesFiles.Select(f => " --rules " + f))).Append("`\n\n");
        sb.Append("Both hands at upgrade level 0; each model holds a controller (pad 1 the bottom hand, pad 2 the top), so neither is favoured by its device. ");
        sb.Append(F($"The {a} model (A) plays the bottom hand in even-seeded duels and the top hand in odd ones. "));
        sb.Append("Win rates with their 95 % confidence interval (Wilson), over the decided duels (a draw, the clock run out with the two level, is neither side's).\n\n");
        if (t.Stuck > 0) sb.Append(F($"{t.Stuck} duels did not end within {LabRunner.StuckAfterSeconds:0} game seconds and count as neither side's.\n\n"));

        sb.Append("## Who wins\n\n| | won | of | win rate (95 %) |\n|---|---|---|---|\n");
        Rate(sb, F($"A ({a}) against B ({b})"), t.AWins, t.Decided);
        Rate(sb, "the bottom hand", t.BottomWins, t.Decided);
        Rate(sb, "whoever flicked first", t.FirstFlickWins, t.Decided);
        sb.Append(F($"\nThe bottom hand flicked first in {t.FirstFlickBottom} of {t.Count} duels (the coin toss).\n\n"));

        sb.Append("## Match length and how duels end\n\nThe length over the decided duels.\n\n");
        if (t.Decided > 0)
        {
            sb.Append(F($"| mean | quartiles | exchanges a duel | flicks an exchange | on the {LabRow.DecidingHit(GameRules.Current.HitsToWin)} hit | on the clock | drawn | stuck |\n|---|---|---|---|---|---|---|---|\n"));
            sb.Append(F($"| {t.Seconds / t.Decided:0.0} s | {t.SecondsAt(0.25):0.0}–{t.SecondsAt(0.5):0.0}–{t.SecondsAt(0.75):0.0} s | {t.Exchanges / t.Decided:0.0} | {t.Flicks / Math.Max(1, t.Exchanges):0.0} | {t.OnHits} | {t.Clock} | {t.Draws} | {t.Stuck} |\n"));
        }
        else
        {
            sb.Append("No duel was decided.\n");
        }
        return sb.ToString();
    }

    private static void Rate(StringBuilder sb, string who, long wins, long n)
    {
        var (lo, hi) = LabReport.Wilson(wins, n);
        sb.Append(n == 0 ? F($"| {who} | 0 | 0 | – |\n") : F($"| {who} | {wins} | {n} | {100.0 * wins / n:0.0} % ({100 * lo:0.0}–{100 * hi:0.0}) |\n"));
    }
}
