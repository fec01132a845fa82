/*
 * Tests the lab at two levels: as a program, through its arguments, exit status, output streams
 * and the files it leaves, and in process, through LabRunner, LabReport, LabRow and
 * LabWorstLosses. Most program tests give the lab a fresh folder, then parse matches.csv and
 * compare it with summary.md, the JSON line that ends stdout, or the same job played again by
 * LabRunner.Play. Those comparisons rest on a job giving the same rows whenever it is played,
 * whatever the number of workers.
 */
using System.Text.Json;
using Flickfist.Lab;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Flickfist.Tests.Window;
using Xunit;

namespace Flickfist.Tests.Players;

/// <summary>The balance lab: its rows are the matches that made them, its charts are pictures, its seeds repeat.</summary>
public class LabTests
{
    /// <summary>
    /// Plays 24 single matches over leagues 0, 3 and 7 and one career of three matches for each
    /// skill. Extra arguments go at the end of the command line; stderr is returned too, because
    /// the progress bar is written there.
    /// </summary>
    private static (string Dir, JsonElement Summary, string Err) Simulate(int workers, params string[] more)
    {
        var dir = Fresh.TempDir();
        var (code, stdout, err) = GameExecutable.Run(
            ["--simulate", "24", "--out", dir, "--careers", "1", "--career-matches", "3", "--leagues", "0,3,7", "--workers", workers.ToString(), .. more],
            timeout: TimeSpan.FromMinutes(4), program: GameExecutable.Lab);
        Assert.True(code == 0, $"exit {code}: {err}");
        var last = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        return (dir, JsonDocument.Parse(last).RootElement.Clone(), err);
    }

    [Fact]
    public void A_small_run_writes_rows_that_replay_as_the_same_matches_charts_that_are_images_and_repeats_on_the_same_seeds()
    {
        var (dir, summary, err) = Simulate(3);
        var csv = File.ReadAllLines(Path.Combine(dir, "matches.csv"));
        Assert.Equal(LabRunner.Header, csv[0]);
        var rows = csv.Skip(1).Select(LabRow.Parse).ToList();
        // The summary counts careers as well: 24 single matches and three career matches for each
        // of four skills make 36 rows.
        Assert.Equal(rows.Count, summary.GetProperty("matches").GetInt32());
        Assert.True(summary.GetProperty("wallSeconds").GetDouble() > 0);
        Assert.Contains("matches, ", err); // the progress bar

        // Every skill in every chosen league, eight skill-and-league cells of 24 matches: 2 each.
        var singles = rows.Where(r => !r.Career).ToList();
        Assert.Equal(24, singles.Count);
        // Three leagues and four skills make twelve cells, so 24 matches spread evenly leave 2 in
        // each.
        foreach (var skill in LabRunner.Skills)
            foreach (var league in new[] { 0, 3, 7 })
                Assert.Equal(2, singles.Count(r => r.Skill == skill && r.League == league));
        Assert.All(rows, r => Assert.True(r.Decided, $"seed {r.Seed} ({r.Skill}) did not finish"));
        // Careers: one a skill, three matches each, in order.
        foreach (var skill in LabRunner.Skills)
            Assert.Equal([1, 2, 3], rows.Where(r => r.Career && r.Skill == skill).Select(r => r.Match));

        // A row is the match its seed, skill, league and upgrades make, played again here.
        foreach (var r in new[] { singles[0], singles[^1], rows.First(r => r.Career && r.Match == 3) })
        {
            var job = new LabJob(r.Career, r.Seed, r.Skill, r.League, r.Strength, r.Accuracy, r.Earnings, r.CareerId, r.Career ? 3 : 0);
            // A career's row carries the league and levels reached by that match, but the career
            // itself starts from zero. To arrive at match 3 again the job must start there too and
            // play all three matches.
            if (r.Career) job = job with { Strength = 0, Accuracy = 0, Earnings = 0, League = 0 };
            var again = new List<string>();
            LabRunner.Play(job, again.Add);
            // The header shifts the table by one, hence the + 1. Play gives a row for each match
            // of the job, so a career's third match is again[2], while a single match has only
            // again[0].
            Assert.Equal(csv[rows.IndexOf(r) + 1], again[r.Match - 1]);
        }

        foreach (var chart in new[] { LabReport.WinRateChart, LabReport.ClimbChart })
        {
            var png = Png.Read(Path.Combine(dir, chart));
            Assert.True(png.Width >= 400 && png.Height >= 300, chart);
            // Lines and text on a white ground: not a blank picture.
            var dark = 0;
            // Looks at every fourth pixel both ways, one in sixteen. Even the smallest size
            // accepted above, 400 by 300, gives 7500 samples, of which more than 100 must be dark.
            for (var y = 0; y < png.Height; y += 4)
                for (var x = 0; x < png.Width; x += 4)
                    if (png.Pixel(x, y).R < 0.5f) dark++;
            Assert.True(dark > 100, $"{chart} looks empty");
        }
        var md = File.ReadAllText(Path.Combine(dir, "summary.md"));
        Assert.Contains("## Win rate by skill and league", md);
        Assert.Contains("## The climb", md);
        // The worst losses kept as replays, each named in the summary and a file the game can play.
        var kept = System.Text.RegularExpressions.Regex.Matches(md, @"\]\((replays/[^)]+)\)").Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(kept);
        Assert.Equal(kept.Count, Directory.GetFiles(Path.Combine(dir, "replays")).Length);
        foreach (var file in kept) Flickfist.Replays.ReplayFile.Read(Path.Combine(dir, file));

        // The same seeds in one process give the same file, byte for byte.
        var (again1, _, _) = Simulate(1);
        // The first run had three workers and this one has one, so equal bytes also show that the
        // order of the rows does not depend on which worker finishes first.
        Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "matches.csv")), File.ReadAllBytes(Path.Combine(again1, "matches.csv")));
    }

    /// <summary>
    /// Each case gives the start of the expected message, then the command line that earns it. Some
    /// turn on position or form: the repeated levels are not next to each other, --careers is
    /// refused with --duel even when it comes first and is 0, and one pair is given as
    /// --duel=a,b,c.
    /// </summary>
    [Theory]
    [InlineData("--simulate needs --out DIR for its results", "--simulate", "10")]
    [InlineData("--simulate N is needed: how many single matches to play", "--out", "x")]
    [InlineData("--simulate needs a number of matches, got 'many'", "--simulate", "many", "--out", "x")]
    [InlineData("--skills takes beginner, average, expert and perfect, got 'wizard'", "--simulate", "4", "--out", "x", "--skills", "average,wizard")]
    [InlineData("--leagues takes league indexes from 0 to 7, got '8'", "--simulate", "4", "--out", "x", "--leagues", "8")]
    [InlineData("--upgrades needs three levels STRENGTH,ACCURACY,EARNINGS (0 to 1000), got '1,2'", "--simulate", "4", "--out", "x", "--upgrades", "1,2")]
    [InlineData("unknown argument '--autoplay'", "--simulate", "4", "--out", "x", "--autoplay")]
    [InlineData("--upgrades names the same levels twice in one sweep", "--simulate", "4", "--out", "x", "--upgrades", "1,2,3", "--upgrades", "4,5,6", "--upgrades", "1,2,3")]
    [InlineData("--shop takes cheapest, earnings-first, one:strength, one:accuracy, one:earnings, none, got 'one:luck'", "--simulate", "4", "--out", "x", "--shop", "one:luck")]
    [InlineData("--duel takes a pair of models A,B, each beginner, average or expert (average,average say), got 'foo'", "--simulate", "4", "--out", "x", "--duel", "foo")]
    [InlineData("--duel takes a pair of models A,B, each beginner, average or expert (average,average say), got 'average'", "--simulate", "4", "--out", "x", "--duel", "average")]
    [InlineData("--duel takes a pair of models A,B, each beginner, average or expert (average,average say), got 'average,perfect'", "--simulate", "4", "--out", "x", "--duel", "average,perfect")]
    [InlineData("--duel takes a pair of models A,B, each beginner, average or expert (average,average say), got 'a,b,c'", "--simulate", "4", "--out", "x", "--duel=a,b,c")]
    [InlineData("--duel needs a value", "--simulate", "4", "--out", "x", "--duel")]
    [InlineData("--duel is given twice: one pair a run", "--simulate", "4", "--out", "x", "--duel", "average,average", "--duel", "expert,beginner")]
    [InlineData("--skills shapes single matches and careers; a run of duels (--duel) has none", "--simulate", "4", "--out", "x", "--duel", "average,average", "--skills", "average")]
    [InlineData("--careers shapes single matches and careers; a run of duels (--duel) has none", "--simulate", "4", "--out", "x", "--careers", "0", "--duel", "average,expert")]
    [InlineData("--upgrades shapes single matches and careers; a run of duels (--duel) has none", "--simulate", "4", "--out", "x", "--duel", "average,expert", "--upgrades", "1,2,3")]
    [InlineData("--simulate N is needed: how many duels to play", "--out", "x", "--duel", "average,expert")]
    public void A_bad_lab_argument_is_named_with_status_2(string message, params string[] args)
    {
        var (code, stdout, err) = GameExecutable.Run(args, program: GameExecutable.Lab);
        Assert.Equal(2, code);
        Assert.StartsWith("flickfist-lab: " + message, err);
        Assert.Contains("Usage: Flickfist.Lab", err);
        // Stdout is where a finished run puts its JSON summary, so a refused one must leave it
        // empty.
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("--simulate", "10", "--out", "x")]
    [InlineData("--simulate=10")]
    public void The_game_sends_a_lab_run_to_the_lab_with_status_2(params string[] args)
    {
        // With no program named, Run starts the game and not the lab. The second case has no
        // --out, so the game must point to the lab on seeing --simulate alone, in either spelling,
        // without checking the rest.
        var (code, stdout, err) = GameExecutable.Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("flickfist: the balance lab is a tool of its own: run Flickfist.Lab --simulate N --out DIR", err);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void The_players_game_carries_no_chart_library()
    {
        // The lab's charts (ScottPlot and its native Skia) stay out of what a player downloads.
        var refs = typeof(Flickfist.Program).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        // The list holds the assemblies that the game's own assembly refers to directly.
        // AssemblyName.Name may be null, hence the check before StartsWith.
        Assert.DoesNotContain(refs, n => n != null && (n.StartsWith("ScottPlot", StringComparison.Ordinal) || n.StartsWith("SkiaSharp", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_output_folder_that_cannot_be_made_is_refused_with_status_2()
    {
        // A path below an ordinary file can never become a folder, whatever rights the user has,
        // so this case needs no permissions set up and no skip.
        var file = Path.Combine(Fresh.TempDir(), "a-file");
        File.WriteAllText(file, "");
        var (code, _, err) = GameExecutable.Run(["--simulate", "4", "--out", Path.Combine(file, "sub")], program: GameExecutable.Lab);
        Assert.Equal(2, code);
        Assert.Contains("cannot use the output folder", err);
    }

    /// <summary>
    /// The second value is the name to occupy with a folder inside the output folder, so that no
    /// file can be written under it. An empty name stands for the case where the output folder
    /// itself is read-only.
    /// </summary>
    public static TheoryData<string, string> UnwritableOutputs => new()
    {
        { "matches.csv is a folder", "matches.csv" },
        { "summary.md is a folder", "summary.md" },
        { "a chart is a folder", LabReport.ClimbChart },
        { "the folder is read-only", "" },
    };

    [SkippableTheory]
    [MemberData(nameof(UnwritableOutputs))]
    public void An_output_that_cannot_be_written_is_refused_with_status_2_before_any_match_is_played(string why, string folderNamed)
    {
        var dir = Fresh.TempDir();
        var cannot = "";
        // TryMake returns null and puts the reason in cannot where a read-only folder can't be
        // had, and the test is then skipped. In the other cases readOnly is null as well, which
        // using accepts, and the skip is held off by the test on folderNamed.
        using var readOnly = folderNamed == "" ? ReadOnlyFolder.TryMake(dir, out cannot) : null;
        Skip.If(folderNamed == "" && readOnly == null, cannot);
        if (folderNamed != "") Directory.CreateDirectory(Path.Combine(dir, folderNamed));

        // Far more matches than the test would wait for: a refusal that came only after playing them times out.
        var (code, stdout, err) = GameExecutable.Run(["--simulate", "100000", "--careers", "0", "--out", dir, "--workers", "1"],
            timeout: TimeSpan.FromSeconds(60), program: GameExecutable.Lab);

        Assert.True(code == 2, $"{why}: exit {code}: {err}");
        Assert.Contains($"cannot use the output folder '{dir}'", err);
        // The progress bar's text is the sign of play: the first test finds the same words in
        // stderr after a normal run.
        Assert.DoesNotContain("matches, ", err); // no progress bar: nothing was played
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// The heap limit is hexadecimal: 0x20000000 bytes are 512 MiB. The run asks for int.MaxValue
    /// matches, about 2.1 billion, so even one byte kept for each would not fit. The lab must
    /// therefore make its jobs as it goes and stream its rows to the file.
    /// </summary>
    [SkippableTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_signal_ends_an_endless_run_in_a_small_memory_with_its_finished_rows_and_a_partial_summary(int signal, string name)
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are sent with kill(2)");
        var dir = Fresh.TempDir();
        // The largest run there is, in a heap far smaller than a list of its jobs or rows would need.
        using var lab = GameExecutable.Start(
            ["--simulate", int.MaxValue.ToString(), "--careers", "0", "--skills", "average", "--out", dir, "--workers", "2"],
            new Dictionary<string, string?> { ["DOTNET_GCHeapHardLimit"] = "0x20000000" }, GameExecutable.Lab);
        var csv = Path.Combine(dir, "matches.csv");
        // Waits for six rows, but gives up when the lab exits or two minutes pass. The two asserts
        // after the loop tell these apart: the first reports a lab that ended by itself, the
        // second one that ran on without writing.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (RowsIn(csv) < 6 && !lab.HasExited && clock.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(100);
        Assert.False(lab.HasExited, "the lab ended by itself: " + lab.Stderr);
        Assert.True(RowsIn(csv) >= 6, "no rows streamed: " + lab.Stderr);
        // Its jobs play in a scratch folder of the process's, in memory where the system has a file system there.
        var scratch = new[] { "/dev/shm", Path.GetTempPath() }.Select(root => Path.Combine(root, "flickfist-lab-" + lab.Id)).ToList();
        // Either root will do here, as the choice is the lab's. The folder carries the process id,
        // so it has to be looked for while the process is known to be running; after the exit
        // neither root may hold it.
        Assert.Contains(scratch, Directory.Exists);

        lab.Signal(signal);
        var code = lab.WaitForExit(TimeSpan.FromSeconds(60));

        // Being stopped by a signal counts as a normal end, so the status is 0 and the summary
        // alone marks the run as partial.
        Assert.True(code == 0, $"exit {code}: {lab.Stderr}");
        // A stopped run keeps no replays, and its scratch folder goes all the same.
        Assert.DoesNotContain(scratch, Directory.Exists);
        var lines = File.ReadAllLines(csv);
        Assert.Equal(LabRunner.Header, lines[0]);
        var rows = lines.Skip(1).Select(LabRow.Parse).ToList();
        Assert.True(rows.Count >= 6);
        // The rows are whole and in their jobs' order; only the jobs in play when the signal came (one
        // a worker) may be missing among them.
        var seeds = rows.Select(r => r.Seed).ToList();
        // Sorting and removing duplicates changes nothing only if the seeds already rise strictly,
        // so this one line checks both order and uniqueness.
        Assert.Equal(seeds.Order().Distinct(), seeds);
        // Seeds start at 1, so the last seed less the number of rows is the number of gaps. Seeds
        // 1, 2, 3, 5, 6, 8 give 8 - 6 = 2, for the missing 4 and 7, which is the most that two
        // workers may leave.
        Assert.InRange(seeds[^1] - seeds.Count, 0, 2);
        var summary = JsonDocument.Parse(lab.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last()).RootElement;
        Assert.True(summary.GetProperty("partial").GetBoolean());
        Assert.Equal(rows.Count, summary.GetProperty("matches").GetInt32());
        var md = File.ReadAllText(Path.Combine(dir, "summary.md"));
        Assert.Contains($"**Partial run:** stopped by {name} after {rows.Count} of {int.MaxValue} matches.", md);
        Assert.Contains("## Win rate by skill and league", md);
        Assert.True(Png.Read(Path.Combine(dir, LabReport.WinRateChart)).Width >= 400);
    }

    /// <summary>
    /// Counts the rows below the header while the lab may still be writing. A file not yet created
    /// counts as 0, so the caller can poll from the moment it starts the process.
    /// </summary>
    private static int RowsIn(string csv)
    {
        try
        {
            // The lab holds the file open for writing, so the reader must share write access or
            // the open can fail on Windows.
            using var s = new FileStream(csv, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var r = new StreamReader(s);
            // Starting at -1 leaves out the header: a header and six rows give 6. An empty file
            // stays at -1, which Max turns into 0.
            var n = -1;
            while (r.ReadLine() != null) n++;
            return Math.Max(0, n);
        }
        catch (FileNotFoundException)
        {
            return 0;
        }
    }

    [Fact]
    public void Wilson_intervals_hold_the_rate_and_narrow_with_more_matches()
    {
        // The bounds fit a 95% interval, z = 1.96: for 5 of 10 it is 0.5 give or take 0.263, or
        // about 0.237 to 0.763. For 500 of 1000 the margin shrinks to about 0.031.
        var (lo, hi) = LabReport.Wilson(5, 10);
        Assert.InRange(lo, 0.23, 0.24);
        Assert.InRange(hi, 0.76, 0.77);
        var (lo2, hi2) = LabReport.Wilson(500, 1000);
        Assert.True(hi2 - lo2 < hi - lo);
        Assert.Equal(0, LabReport.Wilson(0, 20).Lo);
        // With no losses the upper end is 1 in exact arithmetic; six decimal places leave room for
        // floating-point rounding.
        Assert.Equal(1, LabReport.Wilson(20, 20).Hi, 6);
    }

    [Fact]
    public void A_careers_rows_name_the_bot_it_played_even_when_the_match_raised_the_league()
    {
        // The bot each match was played against, as it stood while the coin was in play.
        var seen = new List<(int Strength, int Accuracy, int Wins)>();
        // The match last seen, kept only to compare references: a different GameMgr object means
        // that a new match has begun.
        Game.GameMgr? match = null;
        var rows = new List<string>();
        var job = new LabJob(Career: true, Seed: 31, Skill: "perfect", League: 0, Strength: 0, Accuracy: 0, Earnings: 0, CareerId: 1, CareerMatches: 9);
        LabRunner.Play(job, rows.Add, makePlayer: _ =>
        {
            var autoplayer = new Game.Autoplayer();
            return () =>
            {
                autoplayer.BeforeFrame();
                var gm = Game.GameMgr.Instance;
                // Nothing is noted in the menu or once the match has ended, so the entry keeps the
                // bot as it was in play, before the result can raise the league.
                if (gm == null || gm.MatchEnded || gm.CurrentStage == Game.States.Menu) return;
                // Adds an empty entry for the new match; the line that writes seen[^1] then
                // overwrites it on each frame of play, so one match leaves one entry however long
                // it lasts.
                if (!ReferenceEquals(gm, match)) seen.Add(default);
                match = gm;
                var bot = (Game.Enemy)gm.Enemy;
                seen[^1] = (bot.Strength, bot.Accuracy, bot.Wins);
            };
        });

        var parsed = rows.Select(LabRow.Parse).ToList();
        // Without a match that raised the league the comparison below would pass and prove
        // nothing, so the seed and the nine matches must yield at least one.
        Assert.Contains(parsed, r => r.LeagueAfter > r.League);
        Assert.Equal(parsed.Count, seen.Count);
        for (var i = 0; i < parsed.Count; i++)
            Assert.True(seen[i] == (parsed[i].BotStrength, parsed[i].BotAccuracy, parsed[i].BotWins),
                $"match {i + 1} (league {parsed[i].League} to {parsed[i].LeagueAfter}): the row says {parsed[i].BotStrength}/{parsed[i].BotAccuracy}/{parsed[i].BotWins}, the bot was {seen[i]}");
    }

    [Theory]
    [InlineData(false, "beginner", 4)]
    [InlineData(true, "average", 4)]
    public void A_lab_match_recorded_as_a_replay_plays_back_in_the_game_as_it_was_played(bool career, string skill, int league)
    {
        var file = Path.Combine(Fresh.TempDir(), "lab.flkreplay");
        var rows = new List<string>();
        // The career starts from zero and plays four matches into one file. The single match is
        // given levels of its own, so the replay has to carry the starting levels as well as the
        // input.
        var job = career
            ? new LabJob(true, 1_000_003, skill, 0, 0, 0, 0, 1, CareerMatches: 4)
            : new LabJob(false, 77, skill, league, 12, 18, 47, 0, 0);
        LabRunner.Play(job, rows.Add, recordTo: file);

        var replay = Flickfist.Replays.ReplayFile.Read(file);
        // A career's file is watched from its last match, the one it was kept for.
        Assert.Equal(career ? 4 : 0, replay.FocusMatch);
        var (code, stdout, err) = GameExecutable.Run(["--replay", file, "--headless"]);
        Assert.True(code == 0, $"exit {code}: {err}");
        var json = JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last()).RootElement;
        Assert.Equal("verified", json.GetProperty("replay").GetString());
        // The count is of career matches: 4 for the career, 0 for a single match.
        Assert.Equal(career ? 4 : 0, json.GetProperty("matches").GetInt32());
        // Recording changes nothing the lab writes.
        var again = new List<string>();
        LabRunner.Play(job, again.Add);
        Assert.Equal(again, rows);
    }

    /// <summary>
    /// Two losses are kept for each skill. Of average's losses, seeds 5 and 3 landed no hit and 5
    /// was quicker, so they come in that order; seed 6 was the quickest but landed one, and hits
    /// are compared first. Seeds 2 and 4 landed none either, but a win and a stuck match are no
    /// losses. Expert has a single loss to keep, and beginner, with no rows, adds nothing.
    /// </summary>
    [Fact]
    public void The_worst_losses_kept_are_each_skills_fewest_hits_landed_then_the_quickest()
    {
        static LabRow Row(string skill, string result, int landed, double seconds, int seed) =>
            new() { Skill = skill, Result = result, HitsByPlayer = landed, HitsByBot = 3, GameSeconds = seconds, Seed = seed, League = 1 };
        var worst = new LabWorstLosses(2);
        foreach (var r in new[]
        {
            Row("average", "loss", 2, 30, 1), Row("average", "win", 0, 10, 2), Row("average", "loss", 0, 40, 3),
            Row("average", "stuck", 0, 400, 4), Row("average", "loss", 0, 25, 5), Row("average", "loss", 1, 20, 6),
            Row("expert", "loss", 2, 50, 7),
        })
            worst.Add(r);
        var folder = Fresh.TempDir();
        var kept = worst.Record(folder, ["beginner", "average", "expert"]);
        Assert.Equal([("average", 5), ("average", 3), ("expert", 7)], kept.Select(k => (k.Row.Skill, k.Row.Seed)));
        Assert.Equal(3, Directory.GetFiles(folder).Length);
    }

    [Theory]
    [InlineData("cheapest", true, true, true)]
    [InlineData("earnings-first", true, true, true)]
    [InlineData("one:strength", true, false, false)]
    [InlineData("one:accuracy", false, true, false)]
    [InlineData("one:earnings", false, false, true)]
    [InlineData("none", false, false, false)]
    public void A_careers_shop_strategy_decides_which_upgrades_it_buys(string shop, bool strength, bool accuracy, bool earnings)
    {
        var rows = new List<string>();
        LabRunner.Play(new LabJob(true, 1_030_001, "perfect", 0, 0, 0, 0, 1, CareerMatches: 12, Shop: shop), rows.Add);
        // Upgrades carry over from match to match, so the last row is enough to show which of the
        // three were ever bought.
        var end = LabRow.Parse(rows[^1]);
        Assert.Equal((strength, accuracy, earnings), (end.Strength > 0, end.Accuracy > 0, end.Earnings > 0));
        // Earnings first buys it whenever it can: it ends above what the cheapest-first shopper has.
        if (shop == "earnings-first")
        {
            // The same seed, skill and length, with Shop left at its default, so that only the
            // shopping differs between the two careers.
            var cheapest = new List<string>();
            LabRunner.Play(new LabJob(true, 1_030_001, "perfect", 0, 0, 0, 0, 1, CareerMatches: 12), cheapest.Add);
            Assert.True(end.Earnings > LabRow.Parse(cheapest[^1]).Earnings, $"earnings-first ended at Earnings {end.Earnings}");
        }
    }

    /// <summary>
    /// The hits that matter are the winner's: those landed for a win, those taken for a loss. If
    /// they reach hitsToWin the match ended on hits, otherwise on the clock. A win at 3 to 1 is
    /// therefore on hits when 3 decide and on the clock when 5 do. A stuck result is its own
    /// ending, whatever the hits.
    /// </summary>
    [Theory]
    [InlineData("win", 3, 1, 3, LabRow.OnHits)]
    [InlineData("loss", 0, 3, 3, LabRow.OnHits)]
    [InlineData("win", 2, 1, 3, LabRow.Clock)]
    [InlineData("loss", 0, 0, 3, LabRow.Clock)]
    [InlineData("stuck", 1, 1, 3, LabRow.Stuck)]
    [InlineData("win", 1, 0, 1, LabRow.OnHits)]
    [InlineData("win", 3, 1, 5, LabRow.Clock)] // three is not enough when five decide
    [InlineData("loss", 2, 5, 5, LabRow.OnHits)]
    public void A_match_ended_on_its_deciding_hit_on_the_clock_or_stuck(string result, int landed, int taken, int hitsToWin, string ending) =>
        Assert.Equal(ending, new LabRow { Result = result, HitsByPlayer = landed, HitsByBot = taken, HitsToWin = hitsToWin }.Ending);

    [Fact]
    public void A_run_without_careers_or_levels_is_warned_about_and_its_summary_says_its_options()
    {
        var dir = Fresh.TempDir();
        var (code, _, err) = GameExecutable.Run(["--simulate", "4", "--careers", "0", "--skills", "average", "--leagues", "0,5", "--shop", "none", "--out", dir, "--workers", "1"],
            program: GameExecutable.Lab);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("warning: every league's single matches are played at upgrade levels 0, 0, 0", err);
        var md = File.ReadAllText(Path.Combine(dir, "summary.md"));
        // The summary writes out the options in force, not the command line as typed: --seed 1 and
        // --career-matches 120 were not given and appear with their defaults, while --out is left
        // out.
        Assert.Contains("Options: `--simulate 4 --seed 1 --skills average --leagues 0,5 --careers 0 --career-matches 120 --workers 1 --shop none`", md);
        Assert.Contains("**No careers and no --upgrades:**", md);
        Assert.Contains("## How the matches ended", md);
        // Levels given, there is nothing to warn about.
        var (code2, _, err2) = GameExecutable.Run(["--simulate", "2", "--careers", "0", "--skills", "average", "--leagues", "0", "--upgrades", "1,2,3", "--out", Fresh.TempDir(), "--workers", "1"],
            program: GameExecutable.Lab);
        Assert.Equal(0, code2);
        Assert.DoesNotContain("warning", err2);
    }

    /// <summary>
    /// The number after --simulate holds for each set of levels, so 6 matches and two sets give 12
    /// rows, written set by set in the order of the command line.
    /// </summary>
    [Fact]
    public void An_upgrade_sweep_plays_the_same_single_matches_at_each_set_and_compares_them()
    {
        var dir = Fresh.TempDir();
        var (code, _, err) = GameExecutable.Run(["--simulate", "6", "--careers", "0", "--skills", "average", "--leagues", "2", "--upgrades", "5,7,27",
            "--upgrades", "5,27,27", "--out", dir, "--workers", "2"], program: GameExecutable.Lab);
        Assert.True(code == 0, $"exit {code}: {err}");
        var rows = File.ReadAllLines(Path.Combine(dir, "matches.csv")).Skip(1).Select(LabRow.Parse).ToList();
        Assert.Equal(12, rows.Count);
        var first = rows.Take(6).ToList();
        var second = rows.Skip(6).ToList();
        Assert.All(first, r => Assert.Equal((5, 7, 27), (r.Strength, r.Accuracy, r.Earnings)));
        Assert.All(second, r => Assert.Equal((5, 27, 27), (r.Strength, r.Accuracy, r.Earnings)));
        // Both sets play the same seeds, so a difference between them comes from the levels and
        // not from a luckier draw.
        Assert.Equal(first.Select(r => r.Seed), second.Select(r => r.Seed));
        // The rules draw the bot's Accuracy from the player's: the second set meets sharper bots.
        Assert.True(second.Average(r => r.BotAccuracy) > first.Average(r => r.BotAccuracy));

        var md = File.ReadAllText(Path.Combine(dir, "summary.md"));
        Assert.Contains("## Upgrade sweep", md);
        Assert.Contains("| 5, 7, 27 | ", md);
        Assert.Contains("| 5, 27, 27 | ", md);
        Assert.Contains("12 matches (12 single matches", md);
    }
}
