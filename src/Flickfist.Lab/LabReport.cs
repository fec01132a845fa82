/*
 * Turns the lab's results into a Markdown summary and two charts in the output folder. Write runs
 * the sections in a fixed order, and each appends its text and table to one shared StringBuilder;
 * a section with nothing to show is left out. Single matches arrive already added up in a
 * LabTally, while careers arrive as rows, which the career sections group and order again for
 * themselves. Rates get their interval from Wilson, and spreads over careers come from Percentile;
 * the chart half of the class uses both too. Numbers that need formatting go through F, so the
 * text does not depend on the machine's culture.
 */
using System.Globalization;
using System.Text;
using Flickfist.Game;

namespace Flickfist.Lab;

/// <summary>summary.md and the charts, from the rows the lab played.</summary>
public static partial class LabReport
{
    /// <summary>
    /// Both names serve three places: the file drawn, the link in the summary and LabOutput's check
    /// of the folder before play. Change them here and the three stay in step.
    /// </summary>
    public const string WinRateChart = "winrate-by-league.png";
    public const string ClimbChart = "climb.png";

    /// <summary>
    /// Keeps the decimal point a point on a machine whose own culture writes a comma.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <param name="partial">Why the run stopped before its end, said at the top; null for a whole run.</param>
    public static void Write(LabOptions o, int[] leagues, int[][] levels, LabTally grid, List<LabRow> careers, double wallSeconds, int workers,
        string? partial = null, List<(LabRow Row, string File)>? replays = null, List<LabTally>? sweep = null)
    {
        // A league's number is its index in this table, here and in the sections that take it as a
        // parameter.
        var table = GameScene.LeagueTable();
        // In a sweep the grid is only the first set's tally, so the sets are summed in its place;
        // adding the grid as well would count that set twice. Three sets of 400 matches and 50
        // career matches make 1250, and the line below gets its 1200 single matches by taking the
        // careers off again.
        var played = (sweep is { Count: > 1 } ? sweep.Sum(t => t.Count) : grid.Count) + careers.Count;
        var skills = o.Skills;
        var sb = new StringBuilder();

        Line(sb, "# Balance lab: summary");
        Line(sb);
        if (partial != null)
        {
            Line(sb, "**Partial run:** " + partial + " The figures below count only the matches that were finished.");
            Line(sb);
        }
        // A career is told by skill and id together, so two skills may use the same ids. The floor
        // under the wall time keeps the rate finite when no time was measured. 1200 matches in 90
        // s print as 800 a minute.
        Line(sb, F($"{played} matches ({played - careers.Count} single matches, {careers.Count} in {careers.Select(r => (r.Skill, r.CareerId)).Distinct().Count()} careers) in {wallSeconds:0.0} s on {workers} threads: {played / Math.Max(wallSeconds, 1e-9) * 60:0} matches a minute. First seed {o.Seed}."));
        var stuck = grid.Stuck + careers.Count(r => r.Result == "stuck");
        if (stuck > 0) Line(sb, F($"{stuck} matches did not end within {LabRunner.StuckAfterSeconds:0} game seconds and count as neither win nor loss."));
        Line(sb);
        WriteOptions(sb, o, leagues, workers);
        Line(sb);
        if (played > 0)
        {
            WriteEndings(sb, skills, grid, careers);
            Line(sb);
        }

        // A run of careers alone has an empty grid and goes straight on to the climb.
        if (grid.Count > 0)
        {
            WriteWinRates(sb, table, skills, leagues, levels, grid);
            Line(sb);
            WriteMatchLength(sb, table, skills, leagues, grid);
            Line(sb);
            WriteEarnings(sb, skills, leagues, levels, grid);
            Line(sb);
        }

        // One set of levels is no comparison: its figures are already in the tables above.
        if (sweep is { Count: > 1 })
        {
            WriteSweep(sb, o, table, skills, leagues, sweep);
            Line(sb);
        }

        if (careers.Count > 0)
        {
            WriteClimb(sb, o, table, skills, careers);
            Line(sb);
            WriteCareerEnds(sb, skills, careers);
            Line(sb);
        }
        if (replays is { Count: > 0 })
        {
            WriteReplays(sb, replays);
            Line(sb);
        }
        Line(sb, $"Charts: [{WinRateChart}]({WinRateChart}), [{ClimbChart}]({ClimbChart}).");
        // The name must stay equal to LabOutput.SummaryName, or the check before play tries a
        // different file from the one written here.
        File.WriteAllText(Path.Combine(o.Out, "summary.md"), sb.ToString());

        // Both charts are saved even when no skill has data to draw, so the links just written
        // have a file to open.
        WinRatePlot(Path.Combine(o.Out, WinRateChart), skills, leagues, grid);
        ClimbPlot(Path.Combine(o.Out, ClimbChart), skills, careers, o.CareerMatches);
    }

    /// <summary>
    /// Ends with a bare newline on each platform, so the same run gives the same text. Called
    /// without a string it adds the blank line Markdown wants around headings and tables.
    /// </summary>
    private static void Line(StringBuilder sb, string s = "") => sb.Append(s).Append('\n');

    /// <summary>The run's options as a command that plays it again, defaults written out.</summary>
    private static void WriteOptions(StringBuilder sb, LabOptions o, int[] leagues, int workers)
    {
        var upgrades = o.Upgrades is { } u ? string.Join(",", u) : null;
        // A sweep repeats the option once a set, in the order played: sets 0,0,0 and 5,5,5 give
        // "--upgrades 0,0,0 --upgrades 5,5,5 ". The closing space parts it from --careers, which
        // follows directly.
        var given = o.Sweep.Count > 1 ? string.Concat(o.Sweep.Select(s => "--upgrades " + string.Join(",", s) + " ")) : upgrades != null ? $"--upgrades {upgrades} " : "";
        Line(sb, F($"Options: `--simulate {o.Matches} --seed {o.Seed} --skills {string.Join(",", o.Skills)} --leagues {string.Join(",", leagues)} ") +
            given +
            F($"--careers {o.Careers} --career-matches {o.CareerMatches} --workers {workers} --shop {o.Shop}") +
            string.Concat(o.RulesFiles.Select(f => " --rules " + f)) + "`" +
            (upgrades == null ? (o.Careers > 0 ? "; the single matches at the careers' upgrade levels on reaching each league." : ".") : "."));
        // RulesSets runs parallel to RulesFiles, so index 0 is the same rules in both. With
        // several files the command above lists them and no single set is described. The slice of
        // Hash needs at least 12 characters.
        if (o.RulesFiles.Count == 1)
        {
            Line(sb);
            var rules = o.RulesSets[0];
            Line(sb, rules.IsCustom
                ? $"Rules: `{o.RulesFiles[0]}` (rules {rules.Hash[..12]}), not the game's own."
                : $"Rules: `{o.RulesFiles[0]}`, the game's own.");
        }
        // Only with neither source of levels do the single matches fall back to 0, 0, 0; either
        // one is enough to drop the warning.
        if (o.Careers == 0 && upgrades == null)
        {
            Line(sb);
            Line(sb, "**No careers and no --upgrades:** " + NoLevelsWarning);
        }
    }

    /// <summary>What a run without careers or levels plays at, said on stderr and in the summary.</summary>
    public const string NoLevelsWarning =
        "every league's single matches are played at upgrade levels 0, 0, 0: no career gives each league's levels, " +
        "and a player reaching the later leagues has more (give them with --upgrades S,A,E, or play careers).";

    private static void WriteEndings(StringBuilder sb, string[] skills, LabTally grid, List<LabRow> careers)
    {
        Line(sb, "## How the matches ended");
        Line(sb);
        // Read from the rules in force as the summary is written, so the rules played must still
        // be current when Write is called.
        var hits = GameRules.Current.HitsToWin;
        Line(sb, F($"On a {LabRow.DecidingHit(hits)} hit, on the {GameMgr.ClockSeconds:0}-second clock (it runs only while the coin is in play), or stuck (not over within {LabRunner.StuckAfterSeconds:0} game seconds)."));
        Line(sb);
        Line(sb, $"| skill | single: {LabRow.HitsName(hits)} | the clock | stuck | career: {LabRow.HitsName(hits)} | the clock | stuck |");
        Line(sb, "|---|---|---|---|---|---|---|");
        // The order must match the three columns under each heading above, since Shares prints the
        // counts by position.
        string[] endings = [LabRow.OnHits, LabRow.Clock, LabRow.Stuck];
        foreach (var s in skills)
        {
            var single = endings.Select(e => grid.Ended(s, e)).ToArray();
            var career = endings.Select(e => (long)careers.Count(r => r.Skill == s && r.Ending == e)).ToArray();
            // A skill with no matches of either kind gets no row; one with only careers shows
            // zeros on the single side.
            if (single.Sum() + career.Sum() == 0) continue;
            Line(sb, $"| {s} | {Shares(single)} | {Shares(career)} |");
        }
    }

    private static void WriteSweep(StringBuilder sb, LabOptions o, Ranks[] table, string[] skills, int[] leagues, List<LabTally> sweep)
    {
        Line(sb, "## Upgrade sweep");
        Line(sb);
        Line(sb, F($"The same {o.Matches} single matches (the same seeds, skills and leagues: {string.Join(", ", leagues.Select(l => $"{l} {table[l].Name}"))}) played at each set of upgrade levels; the tables above are the first set's. Win rate with its 95 % interval, and the bot the rules drew from the levels."));
        Line(sb);
        Line(sb, "| upgrades (S, A, E) | " + string.Join(" | ", skills) + " | bot strength, mean | bot accuracy, mean |");
        Line(sb, "|---|" + string.Concat(skills.Select(_ => "---|")) + "---|---|");
        // The tally at k was played at the levels at k in the options, so the two lists must keep
        // the same order.
        for (var k = 0; k < sweep.Count; k++)
        {
            var t = sweep[k];
            var u = o.Sweep[k];
            var rates = skills.Select(s => SweepShare(t, s, leagues));
            var (strength, accuracy) = SweepBot(t, leagues);
            Line(sb, F($"| {u[0]}, {u[1]}, {u[2]} | ") + string.Join(" | ", rates) + F($" | {strength:0.0} | {accuracy:0.0} |"));
        }
    }

    /// <summary>A skill's win rate over the swept leagues at one set of levels, with its interval.</summary>
    internal static string SweepShare(LabTally t, string skill, int[] leagues)
    {
        // Wins and matches are added up before dividing, so a league weighs by its matches. 30 of
        // 40 in one and 10 of 60 in another give 40%, not the 46% that averaging the two rates
        // would.
        long wins = 0, decided = 0;
        foreach (var l in leagues)
            if (t.At(skill, l) is { } c)
            {
                wins += c.Wins;
                decided += c.Decided;
            }
        // Nothing decided means no rate: a dash, where the division would give no number.
        if (decided == 0) return "–";
        var (lo, hi) = Wilson(wins, decided);
        return F($"{100.0 * wins / decided:0}% ({100 * lo:0}–{100 * hi:0})");
    }

    /// <summary>The bots' mean Strength and Accuracy over the swept leagues at one set of levels.</summary>
    internal static (double Strength, double Accuracy) SweepBot(LabTally t, int[] leagues)
    {
        // BotStrength and BotAccuracy hold sums over a league's matches, so the total over all
        // matches is the mean per match: sums of 50 over 10 matches and 270 over 30 give 320 / 40
        // = 8.0. With no matches the floor of 1 turns the result into 0.
        double all = 0, strength = 0, accuracy = 0;
        foreach (var l in leagues)
            if (t.In(l) is { } here)
            {
                all += here.All;
                strength += here.BotStrength;
                accuracy += here.BotAccuracy;
            }
        return (strength / Math.Max(1, all), accuracy / Math.Max(1, all));
    }

    private static string Shares(long[] counts)
    {
        // The floor of 1 makes an empty set print 0% throughout. Each share is rounded by itself,
        // so a row may not add up to 100: counts of 1, 1, 1 print 33% three times.
        var n = Math.Max(1, counts.Sum());
        return string.Join(" | ", counts.Select(c => F($"{c} ({100.0 * c / n:0}%)")));
    }

    private static void WriteReplays(StringBuilder sb, List<(LabRow Row, string File)> replays)
    {
        var table = GameScene.LeagueTable();
        Line(sb, "## Replays of the worst losses");
        Line(sb);
        Line(sb, "Each skill's losses with the fewest hits landed, the quickest first, kept in replays/. Watch one with `Flickfist --replay FILE` (hold Space for 8×, P to pause, Right to step while paused); a career's file runs through the career up to its match.");
        Line(sb);
        Line(sb, "| skill | match | hits landed–taken | seconds | file |");
        Line(sb, "|---|---|---|---|---|");
        foreach (var (r, file) in replays)
        {
            // A career match is found by its career and its place in it, a single match by its
            // seed.
            var where = r.Career ? F($"career {r.CareerId}, match {r.Match}, in {r.League} {table[r.League].Name}") : F($"single, {r.League} {table[r.League].Name}, seed {r.Seed}");
            // The link's target gets forward slashes, since a Windows path's backslashes do not
            // work as separators in a link.
            Line(sb, F($"| {r.Skill} | {where} | {r.HitsByPlayer}–{r.HitsByBot} | {r.GameSeconds:0.0} | [{file}]({file.Replace('\\', '/')}) |"));
        }
    }

    private static void WriteWinRates(StringBuilder sb, Ranks[] table, string[] skills, int[] leagues, int[][] levels, LabTally grid)
    {
        Line(sb, "## Win rate by skill and league");
        Line(sb);
        Line(sb, "Single matches on a fresh account in the middle of the league (half its trophies), with the upgrades below; the rules draw the bot from them. Win rate with its 95 % confidence interval (Wilson), and the number of matches.");
        Line(sb);
        Line(sb, "| skill | " + string.Join(" | ", leagues.Select(l => $"{l} {table[l].Name}")) + " |");
        Line(sb, "|---|" + string.Concat(leagues.Select(_ => "---|")));
        foreach (var s in skills)
        {
            var cells = leagues.Select(l =>
            {
                // An empty cell, not a skipped one, keeps the later leagues under their own
                // headings.
                if (grid.At(s, l) is not { } here) return "";
                var (lo, hi) = Wilson(here.Wins, here.Decided);
                return F($"{100.0 * here.Wins / here.Decided:0}% ({100 * lo:0}–{100 * hi:0}) n={here.Decided}");
            });
            Line(sb, $"| {s} | " + string.Join(" | ", cells) + " |");
        }
        Line(sb);
        Line(sb, "Upgrade levels played in each league (Strength, Accuracy, Earnings), and the bot stats drawn from them (mean Strength, mean Accuracy):");
        Line(sb);
        Line(sb, "| league | upgrades | bot strength | bot accuracy |");
        Line(sb, "|---|---|---|---|");
        foreach (var l in leagues)
        {
            // The bot's means are over All and not Decided: a bot was drawn for a stuck match too.
            // Levels are indexed by the league's number, not by its position in leagues, and hold
            // Strength, Accuracy, Earnings in that order.
            if (grid.In(l) is not { } here) continue;
            Line(sb, F($"| {l} {table[l].Name} | {levels[l][0]}, {levels[l][1]}, {levels[l][2]} | {here.BotStrength / here.All:0.0} | {here.BotAccuracy / here.All:0.0} |"));
        }
    }

    private static void WriteMatchLength(StringBuilder sb, Ranks[] table, string[] skills, int[] leagues, LabTally grid)
    {
        Line(sb, "## Match length by league");
        Line(sb);
        Line(sb, F($"Game seconds from the toss to the result (the {GameMgr.ClockSeconds:0}-second clock runs only while the coin is in play), and exchanges per match, over all skills; then by skill."));
        Line(sb);
        Line(sb, "| league | seconds, mean | seconds, 10th–90th percentile | exchanges, mean | " + string.Join(" | ", skills.Select(s => s + " s")) + " |");
        Line(sb, "|---|---|---|---|" + string.Concat(skills.Select(_ => "---|")));
        foreach (var l in leagues)
        {
            // A league can have a tally and yet no decided match; the pattern drops both cases
            // before the means divide by Decided.
            if (grid.In(l) is not { Decided: > 0 } here) continue;
            var bySkill = skills.Select(s => grid.At(s, l) is { } h ? F($"{h.Seconds / h.Decided:0.0}") : "");
            Line(sb, F($"| {l} {table[l].Name} | {here.Seconds / here.Decided:0.0} | {here.SecondsAt(0.1):0}–{here.SecondsAt(0.9):0} | {here.Rallies / here.Decided:0.0} | ") + string.Join(" | ", bySkill) + " |");
        }
    }

    private static void WriteEarnings(StringBuilder sb, string[] skills, int[] leagues, int[][] levels, LabTally grid)
    {
        Line(sb, "## Currency earned against the upgrades' prices");
        Line(sb);
        Line(sb, "Mean currency a match at the league's upgrade levels, the price of each upgrade's next level there, and how many matches pay for it. The Earnings upgrade pays back in the matches shown: each level adds 1 % of the match's base pay.");
        Line(sb);
        Line(sb, "| skill | league | currency a match | Strength next | Accuracy next | Earnings next | matches to pay for Earnings' next level by its own gain |");
        Line(sb, "|---|---|---|---|---|---|---|");
        foreach (var s in skills)
            foreach (var l in leagues)
            {
                if (grid.At(s, l) is not { } here) continue;
                var pay = here.Currency / here.Decided;
                var e = levels[l][2];
                // Pay already includes the Earnings bonus, so dividing it out gives the base pay,
                // and one level is worth 1% of that. A mean of 220 at level 10 is a base of 200
                // and a gain of 2 a match, so a price of 500 takes 250 matches to come back.
                var gainPerLevel = pay / (1 + e / 100.0) * 0.01;
                int[] price = [UpgradeMgr.PriceAt(UpgradeType.Strength, levels[l][0]), UpgradeMgr.PriceAt(UpgradeType.Accuracy, levels[l][1]), UpgradeMgr.PriceAt(UpgradeType.Earnings, e)];
                // The first three prices are set against the whole pay, the last column against
                // only what the new level adds.
                Line(sb, F($"| {s} | {l} | {pay:0} | {price[0]} ({price[0] / pay:0.0} matches) | {price[1]} ({price[1] / pay:0.0}) | {price[2]} ({price[2] / pay:0.0}) | {price[2] / gainPerLevel:0} |"));
            }
    }

    private static void WriteClimb(StringBuilder sb, LabOptions o, Ranks[] table, string[] skills, List<LabRow> careers)
    {
        Line(sb, "## The climb: careers from a new account");
        Line(sb);
        Line(sb, F($"Each career starts at the first menu after the tutorial and plays up to {o.CareerMatches} matches through the screens, {ShopWords(o.Shop)} before every match. For each league: the share of careers that reached it, and the median matches (with the quartiles) and game minutes (screens included) they took."));
        Line(sb);
        // League 0 has no column, as every career would count as having reached it.
        Line(sb, "| skill | first match won | first 5 won | " + string.Join(" | ", Enumerable.Range(1, table.Length - 1).Select(l => $"{l} {table[l].Name}")) + " |");
        Line(sb, "|---|---|---|" + string.Concat(Enumerable.Range(1, table.Length - 1).Select(_ => "---|")));
        foreach (var s in skills)
        {
            // One list a career, in match order: c[0] below is its first match, and the first row
            // that fits a test is the earliest.
            var mine = careers.Where(r => r.Skill == s).GroupBy(r => r.CareerId).Select(g => g.OrderBy(r => r.Match).ToList()).ToList();
            if (mine.Count == 0) continue;
            var first = mine.Count(c => c[0].Won);
            var firstFive = mine.Sum(c => c.Take(5).Count(r => r.Won));
            // A career shorter than five matches adds only those it played: careers of 20, 20 and
            // 3 matches make 13, not 15.
            var firstFiveN = mine.Sum(c => Math.Min(5, c.Count));
            var cells = Enumerable.Range(1, table.Length - 1).Select(l =>
            {
                // The first match that ended in league l or higher, so a later fall back does not
                // undo it. The medians below are over these careers alone, which is why the cell
                // states their share first.
                var reached = mine.Select(c => c.FirstOrDefault(r => r.LeagueAfter >= l)).Where(r => r != null).ToList();
                if (reached.Count == 0) return F($"0/{mine.Count}");
                var m = reached.Select(r => (double)r!.Match).Order().ToArray();
                var min = reached.Select(r => r!.TotalGameSeconds / 60).Order().ToArray();
                return F($"{reached.Count}/{mine.Count}: {Percentile(m, 0.5):0} matches ({Percentile(m, 0.25):0}–{Percentile(m, 0.75):0}), {Percentile(min, 0.5):0} min");
            });
            Line(sb, F($"| {s} | {first}/{mine.Count} | {firstFive}/{firstFiveN} | ") + string.Join(" | ", cells) + " |");
        }
    }

    /// <summary>
    /// The words stand just before "before every match" in the climb's text. A shop name without an
    /// arm here is described as buying the cheapest, so a new way of shopping needs its own.
    /// </summary>
    private static string ShopWords(string shop) => shop switch
    {
        "earnings-first" => "buying Earnings while it can pay for it, then the cheapest upgrade,",
        "one:strength" => "buying only Strength when it can pay for it",
        "one:accuracy" => "buying only Accuracy when it can pay for it",
        "one:earnings" => "buying only Earnings when it can pay for it",
        "none" => "buying nothing",
        _ => "buying the cheapest upgrade it can pay for",
    };

    private static void WriteCareerEnds(StringBuilder sb, string[] skills, List<LabRow> careers)
    {
        Line(sb, "Where each skill ends its careers (league index after the last match), and its win rate over the whole career:");
        Line(sb);
        Line(sb, "| skill | last league, median | lowest–highest | career win rate | upgrades at the end, median (S, A, E) |");
        Line(sb, "|---|---|---|---|---|");
        foreach (var s in skills)
        {
            // The last match by number stands for the career's end, wherever it stopped.
            var ends = careers.Where(r => r.Skill == s).GroupBy(r => r.CareerId).Select(g => g.OrderBy(r => r.Match).Last()).ToList();
            if (ends.Count == 0) continue;
            var lv = ends.Select(r => (double)r.LeagueAfter).Order().ToArray();
            // Stuck matches are left out of the rate and its interval. If nothing was decided the
            // row reads 0% (0–100).
            var all = careers.Where(r => r.Skill == s && r.Decided).ToList();
            var (lo, hi) = Wilson(all.Count(r => r.Won), all.Count);
            Line(sb, F($"| {s} | {Percentile(lv, 0.5):0} | {lv.First():0}–{lv.Last():0} | {100.0 * all.Count(r => r.Won) / Math.Max(1, all.Count):0}% ({100 * lo:0}–{100 * hi:0}) | {Percentile(ends.Select(r => (double)r.Strength).Order().ToArray(), 0.5):0}, {Percentile(ends.Select(r => (double)r.Accuracy).Order().ToArray(), 0.5):0}, {Percentile(ends.Select(r => (double)r.Earnings).Order().ToArray(), 0.5):0} |"));
        }
    }

    /// <summary>The Wilson score interval for a proportion, 95 %.</summary>
    internal static (double Lo, double Hi) Wilson(long wins, long n)
    {
        // No matches tell nothing, so the interval is the whole range.
        if (n == 0) return (0, 1);
        const double z = 1.959964;
        var p = (double)wins / n;
        var denom = 1 + z * z / n;
        var centre = (p + z * z / (2 * n)) / denom;
        // 8 wins of 10 give a centre of 0.717 and a half width of 0.227, so 49% to 94%. Unlike a
        // plain p ± error, the width does not shrink to zero at 0 or 10 wins of 10; the clamp only
        // keeps rounding from stepping outside 0 to 1.
        var half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4.0 * n * n)) / denom;
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>
    /// Takes values sorted ascending and returns one of them, the nearest by rank, without
    /// interpolating. For four values and q = 0.5 the index is floor(1.5 + 0.5) = 2, so the median
    /// is the upper of the middle two. An empty array gives NaN, so callers deal with that case
    /// first.
    /// </summary>
    private static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return double.NaN;
        return sorted[Math.Clamp((int)Math.Floor(q * (sorted.Length - 1) + 0.5), 0, sorted.Length - 1)];
    }

    /// <summary>
    /// The parameter type keeps the interpolated string unformatted until the culture is applied.
    /// Joining with + first makes a plain string, which does not fit here, so callers wrap each
    /// piece separately.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(Inv);
}
