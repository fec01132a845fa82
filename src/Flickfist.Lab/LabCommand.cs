using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Lab;

/// <summary>What <c>--simulate</c> is asked to play.</summary>
public sealed class LabOptions
{
    public int Matches;
    public string Out = "";
    public string[] Skills = LabRunner.Skills;
    public int[]? Leagues;
    public int[]? Upgrades;
    /// <summary>Every --upgrades given, in order, when there are two or more: the same single matches are played at each.</summary>
    public List<int[]> Sweep = new();
    public int Careers = 8;
    public int CareerMatches = 120;
    public int? Workers;
    public int Seed = 1;
    public string Shop = ShopStrategy.Cheapest.Name;
    /// <summary>Every --rules given, in order, with the set each file holds.</summary>
    public List<string> RulesFiles = new();
    public List<GameRules> RulesSets = new();

    /// <summary>The pair of models a run of duels sets against each other (--duel A,B); null for single matches and careers.</summary>
    public (string A, string B)? Duel;

    /// <summary>These options for one rule set of a comparison, its results in a folder of its own.</summary>
    internal LabOptions ForSet(int set, string outDir)
    {
        var o = (LabOptions)MemberwiseClone();
        o.Out = outDir;
        o.RulesFiles = [RulesFiles[set]];
        o.RulesSets = [RulesSets[set]];
        return o;
    }
}

/// <summary>What one rule set's run came to: the comparison reads these.</summary>
/// <remarks><paramref name="Sweep"/> holds a tally for each set of levels of an upgrade sweep, in order; empty without one.</remarks>
internal sealed record LabSetResult(string Name, GameRules Rules, LabTally Grid, List<LabRow> Careers, int[][] Levels, long Played, double Seconds, string? Partial,
    List<LabTally> Sweep);

/// <summary>
/// <c>--simulate N --out DIR</c>: the balance lab. Each job plays in an engine world of its own, so the
/// matches run on threads in this one process, one thread per worker (a core each by default), each
/// playing whole jobs as it takes them; the rows are gathered, put in the jobs' order and written.
/// </summary>
public static class LabCommand
{
    public static int Run(LabOptions o)
    {
        try
        {
            if (o.Duel != null) return SimulateDuels(o);
            if (o.RulesSets.Count < 2)
            {
                var status = Simulate(o, out var one);
                if (one != null) PrintResult(o, one.Played, one.Seconds, one.Partial != null, Math.Max(1, o.Workers ?? Environment.ProcessorCount));
                return status;
            }
            return Compare(o);
        }
        catch (LabFailed e)
        {
            Console.Error.WriteLine();
            Console.Error.WriteLine("flickfist-lab: the lab stopped: " + e.Message);
            return 1;
        }
    }

    private sealed class LabFailed(string message) : Exception(message);

    /// <summary>A job given up because the run was stopped.</summary>
    internal sealed class LabJobStopped() : Exception("the run was stopped");

    /// <summary>The worst-lost matches of each skill kept as replays.</summary>
    private const int WorstLossesKept = 3;

    /// <summary>
    /// Several rule sets: the same seeds under each, one after the other, each set's results in
    /// DIR/NAME/ as a run of its own would write them, and DIR/comparison.md beside them.
    /// </summary>
    private static int Compare(LabOptions o)
    {
        var names = LabCompare.SetNames(o.RulesFiles);
        var results = new List<LabSetResult>();
        try
        {
            Directory.CreateDirectory(o.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"flickfist-lab: cannot use the output folder '{o.Out}': {e.Message}");
            return 2;
        }
        for (var i = 0; i < o.RulesSets.Count; i++)
        {
            Console.Error.WriteLine($"flickfist-lab: rules {i + 1} of {o.RulesSets.Count}: {o.RulesFiles[i]}");
            var status = Simulate(o.ForSet(i, Path.Combine(o.Out, names[i])), out var result);
            if (status != 0 || result == null) return status;
            results.Add(result with { Name = names[i] });
            if (result.Partial != null) break;
        }
        LabCompare.Write(Path.Combine(o.Out, LabCompare.FileName), o, results);
        PrintResult(o, results.Sum(r => r.Played), results.Sum(r => r.Seconds), results.Any(r => r.Partial != null), Math.Max(1, o.Workers ?? Environment.ProcessorCount));
        return 0;
    }

    private static void PrintResult(LabOptions o, long played, double seconds, bool partial, int workers)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(inv,
            $"{{\"matches\":{played},\"wallSeconds\":{seconds:0.###},\"matchesPerMinute\":{played / Math.Max(seconds, 1e-9) * 60:0},\"workers\":{workers},\"partial\":{(partial ? "true" : "false")},\"out\":\"{o.Out.Replace("\\", "\\\\").Replace("\"", "\\\"")}\"}}"));
    }

    /// <summary>
    /// <c>--duel A,B</c>: N duels of the two models, each in a world of its own on the worker threads,
    /// written to matches.csv in the duels' order and summed for the summary.
    /// </summary>
    private static int SimulateDuels(LabOptions o)
    {
        var rules = o.RulesSets.Count == 1 ? o.RulesSets[0] : GameRules.Default;
        var wall = Stopwatch.StartNew();
        var problem = LabOutput.Open(o.Out, out var output, DuelRow.Header, charts: false);
        if (problem != null)
        {
            Console.Error.WriteLine($"flickfist-lab: cannot use the output folder '{o.Out}': {problem}");
            return 2;
        }
        using var table = output!;
        var workers = Math.Max(1, o.Workers ?? Environment.ProcessorCount);
        var (a, b) = o.Duel!.Value;
        var progress = new Progress(o.Matches);
        using var stop = new LabStop();
        using var pool = new WorkerPool(workers, progress, stop, rules);
        var tally = new DuelTally();
        pool.RunAll(o.Matches, i => LabDuelRunner.Describe(o.Seed + i, a, b),
            (i, row, stopRequested) => LabDuelRunner.Play(o.Seed + i, a, b, row, stopRequested, rules), row =>
            {
                table.Write(row);
                tally.Add(DuelRow.Parse(row, rules.HitsToWin));
            });
        progress.Done();
        table.Close();
        var seconds = wall.Elapsed.TotalSeconds;
        var partial = stop.Requested ? $"stopped by {stop.Signal} after {tally.Count} of {o.Matches} duels." : null;
        // The summary reads the clock and the hits of the set it describes.
        GameRules.Use(rules);
        File.WriteAllText(Path.Combine(o.Out, LabOutput.SummaryName), DuelReport.Summary(o, tally, seconds, workers, partial));
        PrintResult(o, tally.Count, seconds, partial != null, workers);
        return 0;
    }

    private static int Simulate(LabOptions o, out LabSetResult? result)
    {
        result = null;
        var rules = o.RulesSets.Count == 1 ? o.RulesSets[0] : GameRules.Default;
        var wall = Stopwatch.StartNew();
        // Every file the run ends with is tried before the first match: a run of hours must not be
        // played only to find its folder read-only or its table's name taken by a folder.
        var problem = LabOutput.Open(o.Out, out var output);
        if (problem != null)
        {
            Console.Error.WriteLine($"flickfist-lab: cannot use the output folder '{o.Out}': {problem}");
            return 2;
        }
        using var table = output!;
        // The worst losses' replays go beside the table; a folder that cannot take them is found now too.
        var replays = Path.Combine(o.Out, LabWorstLosses.FolderName);
        try
        {
            Directory.CreateDirectory(replays);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"flickfist-lab: cannot use the output folder '{o.Out}': {e.Message}");
            return 2;
        }
        var worst = new LabWorstLosses(WorstLossesKept);
        if (o.Careers == 0 && o.Upgrades == null && o.Matches > 0) Console.Error.WriteLine("flickfist-lab: warning: " + LabReport.NoLevelsWarning);
        var leagues = o.Leagues ?? Enumerable.Range(0, LabRunner.LeagueCount).ToArray();
        var workers = Math.Max(1, o.Workers ?? Environment.ProcessorCount);

        // First the careers (they tell which upgrades a player has on reaching each league), then the
        // single matches in every league for every skill.
        var careerJobs = new List<LabJob>();
        for (var si = 0; si < o.Skills.Length; si++)
            for (var c = 0; c < o.Careers; c++)
                careerJobs.Add(new LabJob(true, o.Seed + 1_000_000 + si * 10_000 + c, o.Skills[si], 0, 0, 0, 0, c + 1, o.CareerMatches, o.Shop));
        var sets = Math.Max(1, o.Sweep.Count);
        var total = (long)careerJobs.Count * o.CareerMatches + (long)o.Matches * sets;
        var progress = new Progress(total);
        using var stop = new LabStop();
        using var pool = new WorkerPool(workers, progress, stop, rules);

        // The careers are few (they set the upgrades, so they are kept); the single matches may be any
        // number and are only summed.
        var careerRows = new List<LabRow>();
        pool.RunAll(careerJobs.Count, i => careerJobs[i], row =>
        {
            table.Write(row);
            var parsed = LabRow.ParsePlayedTo(row, rules.HitsToWin);
            careerRows.Add(parsed);
            worst.Add(parsed);
        });
        var levels = UpgradesByLeague(careerRows, o.Upgrades);
        var cells = o.Skills.Length * leagues.Length;
        var grid = new LabTally();
        // A sweep plays the same seeds once for each set of levels, one set after the other; the tables
        // by league are the first set's, and the sweep's own table sets them side by side.
        var sweep = o.Sweep.Select(_ => new LabTally()).ToList();
        if (!stop.Requested)
            pool.RunAll((int)Math.Min(int.MaxValue, (long)o.Matches * sets), n =>
            {
                var i = n % Math.Max(1, o.Matches);
                var cell = i % cells;
                var league = leagues[cell % leagues.Length];
                var l = sets > 1 ? o.Sweep[n / o.Matches] : levels[league];
                return new LabJob(false, o.Seed + i, o.Skills[cell / leagues.Length], league, l[0], l[1], l[2], 0, 0, o.Shop);
            }, row =>
            {
                table.Write(row);
                var parsed = LabRow.ParsePlayedTo(row, rules.HitsToWin);
                if (sets > 1)
                {
                    var set = o.Sweep.FindIndex(u => u[0] == parsed.Strength && u[1] == parsed.Accuracy && u[2] == parsed.Earnings);
                    sweep[set].Add(parsed);
                    if (set == 0) grid.Add(parsed);
                }
                else
                {
                    grid.Add(parsed);
                }
                worst.Add(parsed);
            });
        progress.Done();
        table.Close();

        var played = (sets > 1 ? sweep.Sum(t => t.Count) : grid.Count) + careerRows.Count;
        string? partial = null;
        if (stop.Requested)
            partial = $"stopped by {stop.Signal} after {played} of {total} matches.";
        var seconds = wall.Elapsed.TotalSeconds;
        // Played again here, after the timed run: a stopped run is left without them.
        var kept = partial == null ? worst.Record(replays, o.Skills, o.Shop, rules) : [];
        // The summary reads the clock and the league targets of the set it describes.
        GameRules.Use(rules);
        LabReport.Write(o, leagues, levels, grid, careerRows, seconds, workers, partial, kept, sweep);
        result = new LabSetResult(o.Out, rules, grid, careerRows, levels, played, seconds, partial, sweep);
        return 0;
    }

    /// <summary>
    /// The upgrade levels a player has in each league: the median over the careers' first match there;
    /// a league no career reached takes the last one reached. <paramref name="given"/> sets them all.
    /// </summary>
    internal static int[][] UpgradesByLeague(List<LabRow> careerRows, int[]? given)
    {
        var n = LabRunner.LeagueCount;
        var result = new int[n][];
        if (given != null)
        {
            for (var i = 0; i < n; i++) result[i] = given;
            return result;
        }
        var firsts = careerRows
            .GroupBy(r => (r.Skill, r.Career, r.League))
            .Select(g => g.OrderBy(r => r.Match).First())
            .ToList();
        int[] last = [0, 0, 0];
        for (var i = 0; i < n; i++)
        {
            var here = firsts.Where(r => r.League == i).ToList();
            if (here.Count > 0)
                last = [Median(here.Select(r => r.Strength)), Median(here.Select(r => r.Accuracy)), Median(here.Select(r => r.Earnings))];
            result[i] = last;
        }
        return result;
    }

    private static int Median(IEnumerable<int> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v[v.Length / 2];
    }

    /// <summary>The worker threads, each taking the next job when it has played the last.</summary>
    private sealed class WorkerPool : IDisposable
    {
        private readonly int _count;
        private readonly Progress _progress;
        private readonly LabStop _stop;
        private readonly bool _echo = Log.EchoToStderr;
        private readonly LogLevel _level = Log.StderrLevel;
        private readonly GameRules _rules;

        public WorkerPool(int count, Progress progress, LabStop stop, GameRules rules)
        {
            _rules = rules;
            _count = count;
            _progress = progress;
            _stop = stop;
            // The matches' own information lines (a singleton made, the pools spawned) would fill the
            // terminal thousands of times over; what is worth a warning still shows.
            Log.StderrLevel = LogLevel.Warning;
        }

        /// <summary>
        /// Plays jobs 0 to count - 1 and hands their rows to <paramref name="inOrder"/> in the jobs' order,
        /// whoever played them, as soon as every job before them is done. No worker runs further ahead of
        /// the oldest unfinished job than a few jobs a worker, so what waits to be handed on stays small
        /// however many jobs there are. On a stop, the jobs already finished are handed on, in order.
        /// </summary>
        public void RunAll(int count, Func<int, LabJob> jobAt, Action<string> inOrder) =>
            RunAll(count, i => jobAt(i).Encode(), (i, row, stop) => LabRunner.Play(jobAt(i), row, stopRequested: stop, rules: _rules), inOrder);

        /// <summary>As above, for any work: <paramref name="play"/> plays piece i, handing on its rows and asking whether to stop.</summary>
        public void RunAll(int count, Func<int, string> describe, Action<int, Action<string>, Func<bool>> play, Action<string> inOrder)
        {
            var window = 4L * _count;
            var finished = new Dictionary<int, List<string>>();
            string? failure = null;
            var next = 0;
            var handedOn = 0;
            var gate = new object();

            void HandOnReady()
            {
                try
                {
                    while (finished.Remove(handedOn, out var rows))
                    {
                        foreach (var r in rows) inOrder(r);
                        handedOn++;
                    }
                }
                catch (IOException e)
                {
                    failure ??= "cannot write the results: " + e.Message;
                }
                Monitor.PulseAll(gate);
            }

            var threads = Enumerable.Range(0, _count).Select(_ => new Thread(() =>
            {
                while (true)
                {
                    int mine;
                    lock (gate)
                    {
                        while (next < count && next - handedOn >= window && failure == null && !_stop.Requested) Monitor.Wait(gate, 200);
                        if (next >= count || failure != null || _stop.Requested) return;
                        mine = next++;
                    }
                    var rows = new List<string>();
                    var given = false;
                    try
                    {
                        play(mine, r =>
                        {
                            rows.Add(r);
                            _progress.Step();
                        }, () => _stop.Requested);
                    }
                    catch (LabJobStopped)
                    {
                        given = true; // a stop gives up the jobs in play: this one is simply not done
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // A job that fails is reported; the rows it played before it failed stand.
                        Log.Warning($"Lab: job '{describe(mine)}' failed: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
                    }
                    lock (gate)
                    {
                        if (given)
                        {
                            Monitor.PulseAll(gate);
                            return;
                        }
                        finished[mine] = rows;
                        HandOnReady();
                    }
                }
            })
            { IsBackground = true }).ToList();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            if (failure != null) throw new LabFailed(failure);
            // Stopped: what finished beyond a job that did not is kept too, still in order.
            foreach (var at in finished.Keys.Order().ToList())
                foreach (var r in finished[at]) inOrder(r);
        }

        public void Dispose()
        {
            Log.StderrLevel = _level;
            Log.EchoToStderr = _echo;
        }
    }

    /// <summary>A bar on stderr: matches played of the total, and the rate.</summary>
    private sealed class Progress(long total)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _done;
        private long _lastDraw;

        public void Step()
        {
            var d = Interlocked.Increment(ref _done);
            var now = _clock.ElapsedMilliseconds;
            if (now - Interlocked.Read(ref _lastDraw) < 250 && d < total) return;
            Interlocked.Exchange(ref _lastDraw, now);
            Draw(d);
        }

        private void Draw(long d)
        {
            const int width = 30;
            var frac = total == 0 ? 1 : Math.Min(1, (double)d / total);
            var bar = new string('#', (int)(frac * width)).PadRight(width, '.');
            var rate = d / Math.Max(_clock.Elapsed.TotalMinutes, 1e-9);
            lock (this) Console.Error.Write(string.Create(CultureInfo.InvariantCulture, $"\r[{bar}] {d}/{total} matches, {rate:0} a minute  "));
        }

        public void Done()
        {
            Draw(Interlocked.Read(ref _done));
            Console.Error.WriteLine();
        }
    }
}
