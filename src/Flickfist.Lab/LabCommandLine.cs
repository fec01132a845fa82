/*
 * Turns the lab's arguments into a LabOptions, a mode and an error text. The public Parse creates
 * the options and hands them to the private overload, which walks the arguments once, left to
 * right, and stops at the first problem. Checks on a single option sit in its switch case, while
 * rules that tie options together wait until after the loop, when the order of the arguments no
 * longer matters. Callers should look at the error first, then the mode, and only then use the
 * options, since a failed parse leaves them half filled.
 */
using System.Globalization;
using Flickfist.Game;

namespace Flickfist.Lab;

/// <summary>The lab's options. Parsing never throws; a bad argument comes back as an error text.</summary>
public static class LabCommandLine
{
    /// <summary>
    /// The defaults and limits named here are plain text, so a change to a check in the parser or
    /// to a default in LabOptions has to be repeated by hand.
    /// </summary>
    public const string Usage = """
        Usage: Flickfist.Lab --simulate N --out DIR [options]

          --simulate N        play N headless matches over every core and write matches.csv,
                              summary.md and charts to --out DIR
          --out DIR           the folder for the results (made if missing)
          --skills LIST       which player models: beginner,average,expert,perfect (all by default)
          --leagues LIST      league indexes, 0 the first (all by default)
          --upgrades S,A,E    the upgrade levels of every single match (by default the careers' levels
                              on reaching each league); given more than once, a sweep: the same
                              single matches are played at each set, compared in the summary
          --careers C         careers per skill from a new account (8 by default)
          --career-matches M  matches in each career (120 by default)
          --workers K         threads playing side by side (one per core by default)
          --seed N            the first seed (1 by default); the same seeds give the same file
          --shop STRATEGY     what the players buy before each match: cheapest (the cheapest card
                              they can pay for, the default), earnings-first (Earnings while they
                              can, then the cheapest), one:strength, one:accuracy, one:earnings
                              (that upgrade only) or none
          --rules FILE        play by the rules in FILE (JSON; Flickfist --print-rules writes the
                              game's own); given more than once, the same seeds are played under
                              each set, each set's results go to DIR/NAME/ (NAME the file's name)
                              and DIR/comparison.md sets them side by side (with an upgrade
                              sweep, each set's sweep too)
          --duel A,B          play N duels of two models instead, A against B (each beginner,
                              average or expert; A plays the bottom hand in even-seeded duels, the
                              top in odd ones), both on controllers, and write the duels' rows and
                              summary; --skills, --leagues, --upgrades, --careers, --career-matches
                              and --shop are for single matches and are refused with it
          --version           print the version and exit
          --help, -h          print this help and exit

        Options that take a value accept it as "--opt value" or "--opt=value".
        Exit status: 0 success, 1 a worker was lost, 2 bad arguments or an output folder that cannot
        be made.
        """;

    /// <summary>
    /// Decides whether the parser fetches a value before the switch runs. The cases that use v!
    /// rely on it: an option with such a case but no entry here would reach it with v null.
    /// </summary>
    private static readonly HashSet<string> TakesValue =
        ["--simulate", "--out", "--skills", "--leagues", "--upgrades", "--careers", "--career-matches", "--workers", "--seed", "--shop", "--rules", "--duel"];

    /// <summary>The models a duel can set against each other.</summary>
    public static readonly string[] DuelSkills = ["beginner", "average", "expert"];

    /// <summary>The options that shape single matches and careers, which a duel run has none of.</summary>
    private static readonly string[] NotForDuels = ["--skills", "--leagues", "--upgrades", "--careers", "--career-matches", "--shop"];

    /// <summary>What the command line asks for: a run, a worker, the help or the version.</summary>
    public enum Mode { Run, Help, Version }

    /// <summary>
    /// Hands back the options even when error is set; they then hold whatever was read before the
    /// bad argument.
    /// </summary>
    public static LabOptions Parse(string[] args, out Mode mode, out string? error)
    {
        var o = new LabOptions();
        error = Parse(o, args, out mode);
        return o;
    }

    /// <summary>
    /// Returns null on success, otherwise the text of the first problem found.
    /// </summary>
    private static string? Parse(LabOptions o, string[] args, out Mode mode)
    {
        mode = Mode.Run;
        // Nullable, so that a missing --simulate can be told from --simulate 0, which is accepted.
        int? matches = null;
        string? outDir = null;
        var given = new HashSet<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? inline = null;
            // Only arguments with two dashes are searched for '='; others keep -1 and stay whole.
            var equals = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            // An index of 2 would mean an empty option name, so "--=x" is not split and ends as an
            // unknown argument.
            if (equals > 2)
            {
                // The cut is at the first '=', so the value may hold more of them: "--out=a=b"
                // gives the folder "a=b".
                inline = a[(equals + 1)..];
                a = a[..equals];
            }
            string? v = null;
            if (TakesValue.Contains(a))
            {
                // The next argument serves as the value unless it starts with two dashes. "--seed
                // -5" therefore works, "--out --seed" reports a missing value, and a value that
                // does begin with "--" must be written inline. The ++i skips the consumed argument
                // in the outer loop.
                if (inline is { Length: > 0 }) v = inline;
                else if (inline != null) return a + " needs a value";
                else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) v = args[++i];
                else return a + " needs a value";
            }
            else if (inline != null)
            {
                // This comes before the switch, so an unknown option with an inline value, such as
                // "--foo=1", is also reported here.
                return a + " takes no value, got '" + inline + "'";
            }

            // Recorded after the split, so "--skills=expert" and "--skills expert" both count as
            // "--skills" in the duel check below.
            given.Add(a);
            switch (a)
            {
                case "--duel":
                {
                    // Empty pieces are kept, so "average," splits into two entries and fails on
                    // the empty model name.
                    var pair = v!.Split(',', StringSplitOptions.TrimEntries);
                    if (pair.Length != 2 || pair.Any(k => Array.IndexOf(DuelSkills, k) < 0))
                        return $"--duel takes a pair of models A,B, each beginner, average or expert (average,average say), got '{v}'";
                    if (o.Duel != null) return "--duel is given twice: one pair a run";
                    o.Duel = (pair[0], pair[1]);
                    break;
                }
                case "--simulate":
                    // NumberStyles.None admits digits only: a sign, a space or a number too large
                    // for an int is refused here, while 0 passes.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var sim)) return $"--simulate needs a number of matches, got '{v}'";
                    matches = sim;
                    break;
                case "--out":
                    if (string.IsNullOrWhiteSpace(v)) return "--out needs a folder";
                    outDir = v;
                    break;
                case "--skills":
                    // Empty pieces are dropped, so "," leaves an empty array. The loop then has
                    // nothing to reject, and the length check after it reports the error.
                    o.Skills = v!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    foreach (var k in o.Skills)
                        if (Array.IndexOf(LabRunner.Skills, k) < 0)
                            return $"--skills takes beginner, average, expert and perfect, got '{k}'";
                    if (o.Skills.Length == 0) return "--skills needs at least one skill";
                    break;
                case "--leagues":
                {
                    // IntList gives null for a piece that is no number and an empty array for ",",
                    // hence the two tests before the range check.
                    var list = IntList(v!);
                    if (list == null || list.Length == 0 || list.Any(l => l < 0 || l >= LabRunner.LeagueCount))
                        return $"--leagues takes league indexes from 0 to {LabRunner.LeagueCount - 1}, got '{v}'";
                    o.Leagues = list;
                    break;
                }
                case "--upgrades":
                {
                    var list = IntList(v!);
                    if (list is not { Length: 3 } || list.Any(l => l < 0 || l > 1000))
                        return $"--upgrades needs three levels STRENGTH,ACCURACY,EARNINGS (0 to 1000), got '{v}'";
                    // Upgrades keeps the first set given, while Sweep collects them all. With
                    // "--upgrades 0,0,0 --upgrades 5,5,5" Upgrades stays 0,0,0 and Sweep holds
                    // both.
                    o.Upgrades ??= list;
                    o.Sweep.Add(list);
                    break;
                }
                case "--careers":
                    // Zero is allowed and asks for no careers, unlike --career-matches, which must
                    // be positive.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var cs)) return $"--careers needs a number, got '{v}'";
                    o.Careers = cs;
                    break;
                case "--career-matches":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var cm) || cm <= 0) return $"--career-matches needs a positive integer, got '{v}'";
                    o.CareerMatches = cm;
                    break;
                case "--workers":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var wk) || wk <= 0 || wk > 256) return $"--workers needs a number from 1 to 256, got '{v}'";
                    o.Workers = wk;
                    break;
                case "--seed":
                    // The one number that may carry a sign, since a seed can be any int.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                        return $"--seed needs an integer from {int.MinValue} to {int.MaxValue}, got '{v}'";
                    o.Seed = s;
                    break;
                case "--shop":
                    // The lookup only validates; the options keep the name, not the strategy
                    // found.
                    if (ShopStrategy.ByName(v!) == null)
                        return $"--shop takes {string.Join(", ", ShopStrategy.All.Select(x => x.Name))}, got '{v}'";
                    o.Shop = v!;
                    break;
                case "--rules":
                {
                    // The file is read during parsing, so a bad one stops the run before any match
                    // is played.
                    if (GameRulesFile.Read(v!, out var why) is not { } rules) return "--rules: " + why;
                    // RulesFiles and RulesSets grow together and must stay aligned: the comparison
                    // pairs a set with its file by index.
                    o.RulesFiles.Add(v!);
                    o.RulesSets.Add(rules);
                    break;
                }
                // The loop goes on after this, so a later bad argument still gives an error, and
                // the last of --version and --help wins.
                case "--version": mode = Mode.Version; break;
                case "--help" or "-h": mode = Mode.Help; break;
                default:
                    return $"unknown argument '{args[i]}'";
            }
        }
        // Help and version need neither --simulate nor --out, so the checks below are skipped.
        if (mode != Mode.Run) return null;
        if (o.Duel != null)
        {
            // The names given are tested rather than the option values, because "--careers 8"
            // would look the same as the default.
            foreach (var n in NotForDuels)
                if (given.Contains(n))
                    return $"{n} shapes single matches and careers; a run of duels (--duel) has none";
            if (o.RulesSets.Count > 1) return "--rules given more than once compares rule sets over single matches; a run of duels takes one";
            // The default number of careers would otherwise remain set for a duel run.
            o.Careers = 0;
        }
        // A single set is an ordinary run, already held in Upgrades, so from here on Sweep is
        // either empty or has at least two sets. The levels are compared as tuples because arrays
        // compare by reference: 1,2,3 given twice leaves one distinct tuple out of two and is
        // refused.
        if (o.Sweep.Count < 2) o.Sweep.Clear();
        else if (o.Sweep.Select(u => (u[0], u[1], u[2])).Distinct().Count() < o.Sweep.Count) return "--upgrades names the same levels twice in one sweep";
        if (matches == null) return o.Duel != null ? "--simulate N is needed: how many duels to play" : "--simulate N is needed: how many single matches to play";
        if (outDir == null) return "--simulate needs --out DIR for its results";
        // A duel cannot get here with a sweep, since --upgrades was refused above.
        if (o.Sweep.Count > 1 && matches == 0) return "--upgrades given more than once sweeps the single matches, and --simulate 0 plays none";
        // Matches and Out are assigned only once every check has passed.
        o.Matches = matches.Value;
        o.Out = outDir;
        return null;
    }

    /// <summary>
    /// Null means some piece was not a plain non-negative int. Empty pieces are dropped before
    /// counting, so "5,,0,2" gives three numbers and "," gives an empty array.
    /// </summary>
    private static int[]? IntList(string v)
    {
        var parts = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var r = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out r[i])) return null;
        return r;
    }
}
