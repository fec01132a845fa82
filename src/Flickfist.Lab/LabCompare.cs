/*
 * Builds the Markdown report that sets the results of several rule sets side by side, one column
 * or row for each set. SetNames turns the rules files' names into distinct folder names, which the
 * report uses as headings and links. Write then runs the section writers in order on one
 * StringBuilder and saves the text at the end. The sections read finished tallies and career rows
 * and play nothing themselves. The list of results must be in the order of the options' rules
 * files, because the two are paired by index.
 */
using System.Globalization;
using System.Text;
using Flickfist.Game;

namespace Flickfist.Lab;

/// <summary>
/// comparison.md: rule sets played on the same seeds, side by side. Each figure carries its interval, so
/// a difference inside the noise reads as one.
/// </summary>
internal static class LabCompare
{
    public const string FileName = "comparison.md";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A folder name for each set: the file's name without its extension, numbered where two share one.</summary>
    public static List<string> SetNames(List<string> files)
    {
        // Names come out in the order of the files, and each is checked against those already
        // taken.
        var names = new List<string>();
        foreach (var f in files)
        {
            // Anything but ASCII letters, digits, '-' and '_' becomes '-', so the name fits both a
            // folder and a Markdown link: "my rules.json" gives "my-rules".
            var stem = new string(Path.GetFileNameWithoutExtension(f).Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '-').ToArray());
            // A file called just ".json" has an empty stem.
            if (stem.Length == 0) stem = "rules";
            var name = stem;
            // Case is ignored because some file systems treat "Fast" and "fast" as one folder.
            // Files Fast.json, fast.json and fast.json from three folders become "Fast", "fast-2"
            // and "fast-3".
            for (var n = 2; names.Contains(name, StringComparer.OrdinalIgnoreCase); n++) name = stem + "-" + n.ToString(Inv);
            names.Add(name);
        }
        return names;
    }

    /// <summary>
    /// The whole text is built in memory and written in one call, which replaces an existing file.
    /// </summary>
    public static void Write(string path, LabOptions o, List<LabSetResult> sets)
    {
        var sb = new StringBuilder();
        Line(sb, "# Balance lab: rule sets compared");
        Line(sb);
        var singles = o.Sweep.Count > 1 ? F($"{o.Matches} single matches at each of {o.Sweep.Count} sets of upgrade levels") : F($"{o.Matches} single matches");
        Line(sb, F($"The same seeds (from {o.Seed}) played under each set: {singles} and {o.Careers} careers of {o.CareerMatches} matches for each skill. Each set's own tables are in its folder. Win rates and shares with their 95 % (Wilson) intervals, mean seconds with theirs (1.96 standard errors)."));
        Line(sb);
        WriteSets(sb, o, sets);
        // Null leagues mean that no choice was made, so every league index is listed.
        var leagues = o.Leagues ?? Enumerable.Range(0, LabRunner.LeagueCount).ToArray();
        if (o.Sweep.Count > 1) WriteSweep(sb, o, leagues, sets);
        WriteWinRates(sb, o.Skills, leagues, sets);
        WriteEndings(sb, sets);
        WriteMatchLength(sb, leagues, sets);
        // With --careers 0 no set has career rows, and the section is left out.
        if (sets.Any(s => s.Careers.Count > 0)) WriteClimb(sb, o, sets);
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>
    /// Each rule set's upgrade sweep side by side: whether a level bought pays back is read down a
    /// column, whether a set changes that across the columns.
    /// </summary>
    private static void WriteSweep(StringBuilder sb, LabOptions o, int[] leagues, List<LabSetResult> sets)
    {
        // Indexed by league number, so the values in leagues must be valid indexes of this table.
        var table = GameScene.LeagueTable();
        Line(sb, "## Upgrade sweep");
        Line(sb);
        Line(sb, F($"The same single matches (the same seeds, skills and leagues: {string.Join(", ", leagues.Select(l => $"{l} {table[l].Name}"))}) played at each set of upgrade levels under each rule set; the tables below it are the first levels' alone. Win rate with its 95 % interval."));
        Line(sb);
        foreach (var skill in o.Skills)
        {
            Line(sb, $"**{skill}**");
            Line(sb);
            Line(sb, "| upgrades (S, A, E) | " + string.Join(" | ", sets.Select(s => s.Name)) + " |");
            // One separator for the label column and one for each set; it must match the header's
            // columns or the table will not render.
            Line(sb, "|---|" + string.Concat(sets.Select(_ => "---|")));
            // A set with fewer sweep results than the options ask for gets a dash rather than an
            // index out of range.
            for (var k = 0; k < o.Sweep.Count; k++)
                Line(sb, Levels(o.Sweep[k]) + string.Join(" | ", sets.Select(s => k < s.Sweep.Count ? LabReport.SweepShare(s.Sweep[k], skill, leagues) : "–")) + " |");
            Line(sb);
        }
        Line(sb, "The bots the rules drew from the levels: mean Strength, mean Accuracy.");
        Line(sb);
        Line(sb, "| upgrades (S, A, E) | " + string.Join(" | ", sets.Select(s => s.Name)) + " |");
        Line(sb, "|---|" + string.Concat(sets.Select(_ => "---|")));
        // This table has no split by skill: SweepBot is given the leagues alone.
        for (var k = 0; k < o.Sweep.Count; k++)
            Line(sb, Levels(o.Sweep[k]) + string.Join(" | ", sets.Select(s =>
            {
                // An empty tally has no bots to average, so it is caught before SweepBot is
                // called.
                if (k >= s.Sweep.Count || s.Sweep[k].Count == 0) return "–";
                var (strength, accuracy) = LabReport.SweepBot(s.Sweep[k], leagues);
                return F($"{strength:0.0}, {accuracy:0.0}");
            })) + " |");
        Line(sb);
    }

    /// <summary>
    /// Opens the row and ends with the bar that starts the first set's cell, so callers append the
    /// joined cells directly.
    /// </summary>
    private static string Levels(int[] u) => F($"| {u[0]}, {u[1]}, {u[2]} | ");

    private static void WriteSets(StringBuilder sb, LabOptions o, List<LabSetResult> sets)
    {
        Line(sb, "## The sets");
        Line(sb);
        Line(sb, "| set | file | rules | what differs from the game's own |");
        Line(sb, "|---|---|---|---|");
        // The game's own rules go through the same writer and reader as each set's, so equal
        // values have equal text and can be compared as strings.
        var own = Keys(GameRules.Default);
        for (var i = 0; i < sets.Count; i++)
        {
            var mine = Keys(sets[i].Rules);
            // Only keys of the set are walked. One that the default rules lack compares as null,
            // so it counts as a difference with nothing before the arrow.
            var diff = mine.Where(kv => own.GetValueOrDefault(kv.Key) != kv.Value).Select(kv => $"`{kv.Key}` {own.GetValueOrDefault(kv.Key)} → {kv.Value}").ToList();
            // The link is relative to the report, so each set's folder must sit beside it under
            // the name from SetNames. Twelve characters of the hash are enough to tell the sets
            // apart by eye.
            Line(sb, $"| [{sets[i].Name}]({sets[i].Name}/summary.md) | `{o.RulesFiles[i]}` | {sets[i].Rules.Hash[..12]} | {(diff.Count == 0 ? "nothing: the game's own" : string.Join("; ", diff))} |");
        }
        Line(sb);
    }

    /// <summary>Each rule's printed value by its "section.name", read back from the rules file's own text.</summary>
    private static Dictionary<string, string> Keys(GameRules rules)
    {
        // A line scan, not a JSON parser: it relies on GameRulesFile.Write putting each key on its
        // own line with a quote, colon and space before the value.
        var keys = new Dictionary<string, string>();
        var section = "";
        foreach (var raw in GameRulesFile.Write(rules).Split('\n'))
        {
            var line = raw.Trim();
            var colon = line.IndexOf("\": ", StringComparison.Ordinal);
            // Braces and other lines that do not open with a quoted key are skipped.
            if (!line.StartsWith('"') || colon < 0) continue;
            var name = line[1..colon];
            // The 3 skips the closing quote, the colon and the space. In `"hits": 3,` the quote is
            // at index 5, so the name is "hits" and the value, read from index 8, is "3" without
            // its comma.
            var value = line[(colon + 3)..].TrimEnd(',');
            // An opening brace starts a section, which holds until the next one opens. Only one
            // level of nesting is told apart.
            if (value == "{") section = name;
            else keys[section + "." + name] = value;
        }
        return keys;
    }

    private static void WriteWinRates(StringBuilder sb, string[] skills, int[] leagues, List<LabSetResult> sets)
    {
        Line(sb, "## Win rate by skill and league");
        Line(sb);
        var table = GameScene.LeagueTable();
        foreach (var skill in skills)
        {
            Line(sb, $"**{skill}**");
            Line(sb);
            Line(sb, "| league | " + string.Join(" | ", sets.Select(s => s.Name)) + " |");
            Line(sb, "|---|" + string.Concat(sets.Select(_ => "---|")));
            // The pattern fails both for a missing cell and for one with no decided match, and
            // either prints a dash. The rate is over decided matches only.
            foreach (var l in leagues)
                Line(sb, F($"| {l} {table[l].Name} | ") + string.Join(" | ", sets.Select(s => s.Grid.At(skill, l) is { Decided: > 0 } c ? Share(c.Wins, c.Decided) : "–")) + " |");
            Line(sb);
        }
    }

    private static void WriteEndings(StringBuilder sb, List<LabSetResult> sets)
    {
        Line(sb, "## How matches end");
        Line(sb);
        Line(sb, "Single matches and career matches together.");
        Line(sb);
        // The sets may be played to different hits: then the column names none.
        var hits = sets.Select(s => s.Rules.HitsToWin).Distinct().ToList();
        // The three endings keep the order of the Endings array, as the cells below do, so
        // headings and figures stay in step.
        var names = Endings.Select(e => e != LabRow.OnHits ? e : hits.Count == 1 ? LabRow.HitsName(hits[0]) : "the deciding hit");
        Line(sb, "| set | matches | " + string.Join(" | ", names) + " |");
        Line(sb, "|---|---|" + string.Concat(Endings.Select(_ => "---|")));
        foreach (var s in sets)
        {
            var singles = s.Grid;
            // All matches count here, stuck ones included, unlike the win rates, which divide by
            // the decided ones.
            var n = singles.Count + s.Careers.Count;
            // The sum runs over all the lab's skills, not just the chosen ones, to cover the same
            // matches as the grid's total count.
            var cells = Endings.Select(e => Share(LabRunner.Skills.Sum(k => singles.Ended(k, e)) + s.Careers.Count(r => r.Ending == e), n));
            Line(sb, F($"| {s.Name} | {n} | ") + string.Join(" | ", cells) + " |");
        }
        Line(sb);
    }

    /// <summary>
    /// Fixes the columns of the endings table and their order; headings, separators and cells are
    /// all made from it.
    /// </summary>
    private static readonly string[] Endings = [LabRow.OnHits, LabRow.Clock, LabRow.Stuck];

    private static void WriteMatchLength(StringBuilder sb, int[] leagues, List<LabSetResult> sets)
    {
        Line(sb, "## Match length");
        Line(sb);
        Line(sb, "Game seconds from the toss to the result of the decided single matches, mean (interval), and exchanges a match.");
        Line(sb);
        var table = GameScene.LeagueTable();
        Line(sb, "| league | " + string.Join(" | ", sets.Select(s => s.Name)) + " |");
        Line(sb, "|---|" + string.Concat(sets.Select(_ => "---|")));
        foreach (var l in leagues)
            Line(sb, F($"| {l} {table[l].Name} | ") + string.Join(" | ", sets.Select(s => s.Grid.In(l) is { Decided: > 0 } g ? Seconds(g) : "–")) + " |");
        Line(sb);
    }

    /// <summary>
    /// Needs at least one decided match, which the caller's pattern ensures, since the mean divides
    /// by that count.
    /// </summary>
    private static string Seconds(LabTally.League g)
    {
        var mean = g.Seconds / g.Decided;
        double squares = 0;
        // The spread comes from a histogram of times in hundredths of a second, each squared
        // distance weighted by its count, so no list of single matches is needed.
        foreach (var (hundredths, count) in g.SecondsInHundredths) squares += count * Math.Pow(hundredths / 100.0 - mean, 2);
        // Sample variance over n, rooted, is the standard error. Matches of 10 and 14 s give mean
        // 12, squares 8, error 2 and half 3.92, printed as 12.0 s (8.1–15.9). One match has no
        // spread to measure, so half is NaN.
        var half = g.Decided > 1 ? 1.96 * Math.Sqrt(squares / (g.Decided - 1) / g.Decided) : double.NaN;
        return F($"{mean:0.0} s ({mean - half:0.0}–{mean + half:0.0}), {g.Rallies / g.Decided:0.0}");
    }

    private static void WriteClimb(StringBuilder sb, LabOptions o, List<LabSetResult> sets)
    {
        Line(sb, "## The careers' climb");
        Line(sb);
        var last = LabRunner.LeagueCount - 1;
        Line(sb, F($"For each skill: the league after the careers' last match (median, quartiles), the share of careers that reached the last league, and the career's win rate."));
        Line(sb);
        Line(sb, "| skill | " + string.Join(" | ", sets.Select(s => s.Name)) + " |");
        Line(sb, "|---|" + string.Concat(sets.Select(_ => "---|")));
        foreach (var skill in o.Skills)
        {
            var cells = sets.Select(s =>
            {
                // Rows are grouped into careers and sorted by match, so that c[^1] below is the
                // career's last match whatever order the rows came in.
                var careers = s.Careers.Where(r => r.Skill == skill).GroupBy(r => r.CareerId).Select(g => g.OrderBy(r => r.Match).ToList()).ToList();
                if (careers.Count == 0) return "–";
                // Sorted because Q picks by position.
                var ends = careers.Select(c => (double)c[^1].LeagueAfter).Order().ToArray();
                // Reaching the last league after any match counts, even if the career ends in a
                // lower one.
                var top = careers.Count(c => c.Any(r => r.LeagueAfter >= last));
                // The win rate pools the decided matches of all the skill's careers rather than
                // averaging a rate for each career.
                var decided = careers.SelectMany(c => c).Where(r => r.Decided).ToList();
                return F($"league {Q(ends, 0.5):0} ({Q(ends, 0.25):0}–{Q(ends, 0.75):0}); last league {Share(top, careers.Count)}; wins {Share(decided.Count(r => r.Won), decided.Count)}");
            });
            Line(sb, $"| {skill} | " + string.Join(" | ", cells) + " |");
        }
        Line(sb);
    }

    /// <summary>
    /// Picks the nearest element, halves going up, with no interpolation. Eight values at q 0.5
    /// give floor(3.5 + 0.5) = 4, the fifth smallest. The array must be sorted and not empty:
    /// Math.Clamp throws when its upper bound is -1.
    /// </summary>
    private static double Q(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Floor(q * (sorted.Length - 1) + 0.5), 0, sorted.Length - 1)];

    private static string Share(long k, long n)
    {
        // Nothing to divide by, so a dash stands for "no data" rather than 0%.
        if (n == 0) return "–";
        var (lo, hi) = LabReport.Wilson(k, n);
        // Wilson's bounds are fractions, so they are scaled to percent like the share itself; 3 of
        // 4 prints 75% before its interval.
        return F($"{100.0 * k / n:0}% ({100 * lo:0}–{100 * hi:0})");
    }

    /// <summary>
    /// A bare '\n' instead of the platform's line ending keeps the report the same on every system.
    /// </summary>
    private static void Line(StringBuilder sb, string s = "") => sb.Append(s).Append('\n');

    /// <summary>
    /// Taking a FormattableString delays the formatting, so numbers get a decimal point in any
    /// locale. A plain interpolated string would use the current culture.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(Inv);
}
