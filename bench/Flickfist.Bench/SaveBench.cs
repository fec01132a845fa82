/*
 * Builds one account in a temporary folder, then times saving and reading it through AccountMgr,
 * SaveFileReader and the binary formatter. Run does the warm part in a single loop, where each
 * repetition takes one sample of all five operations, so a slow spell of the machine touches them
 * alike. For the cold part ColdReads starts this executable again for each sample; Child launches
 * it and parses the number that ColdChild prints. The account file has to stay in place until the
 * last child has exited, and Run's cleanup deletes it afterwards.
 */
using System.Diagnostics;
using System.Globalization;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Bench;

/// <summary>
/// What one <see cref="AccountMgr.Save"/> (written, flushed to disk and renamed into place) and one
/// <see cref="AccountMgr.Load"/> cost, for an account with a league's worth of leaderboard, held against the
/// binary formatter on the same account in the same run: warm, interleaved with ours, and cold (the first
/// read in a new process, where the reader's code is loaded and compiled).
/// </summary>
public static class SaveBench
{
    /// <summary>A save happens inside a frame; a third of a 60 Hz frame leaves the rest of that frame its room.</summary>
    private const double BudgetMicroseconds = 5_000;

    /// <summary>
    /// Program looks for this as the first of exactly three arguments, the other two being the
    /// reader's name and the file's path. Child must pass them in that order.
    /// </summary>
    public const string ColdLoadArgument = "--cold-load";

    /// <summary>
    /// With the default 300 repetitions the median is the 150th smallest sample and the p99 the
    /// 297th, so the three slowest lie above the reported p99.
    /// </summary>
    public static List<BenchRow> Run(int repetitions = 300, int places = 40, int coldLaunches = 12)
    {
        // The echo setting is shared by the whole process, so it is kept here and put back in the
        // finally block for the benches that follow.
        var echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        var folder = Path.Combine(Path.GetTempPath(), "flickfist-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        EngineWorld.Bound?.Dispose();
        EngineWorld.Begin();
        // The path is set before the first Load, so that the account is created in the temporary
        // folder.
        Application.PersistentDataPath = folder;
        try
        {
            GameRandom.InitState(42);
            AccountMgr.Load(); // a new game, saved once
            for (var i = 0; i < places; i++) AccountMgr.AccountData.Leaderboard.Add(new Place("Bot" + i, 3 * i + 1));
            AccountMgr.Save();
            // The formatter reads the file AccountMgr has just saved, so both sides start from the
            // same data. This object is what the formatter writes from here on, to a path of its
            // own.
            var theirs = FormatterAccount.Read(AccountMgr.FullPath); // the same account, read by the formatter
            var theirPath = Path.Combine(folder, "formatter.qor");

            // Warm up: JIT and the file system's first touches.
            for (var i = 0; i < 20; i++)
            {
                AccountMgr.Save();
                AccountMgr.Load();
                SaveFileReader.TryReadFile(AccountMgr.FullPath, out _, out _);
                FormatterAccount.Write(theirPath, theirs);
                FormatterAccount.Read(AccountMgr.FullPath);
            }

            // Stopwatch ticks per microsecond; dividing a tick difference by it gives
            // microseconds.
            var tick = Stopwatch.Frequency / 1_000_000.0;
            var saves = new double[repetitions];
            var loads = new double[repetitions];
            var reads = new double[repetitions];
            var formatterSaves = new double[repetitions];
            var formatterReads = new double[repetitions];
            for (var i = 0; i < repetitions; i++)
            {
                // Both accounts get the same new value outside the timed spans. The check after
                // the loop relies on it being the loop index.
                AccountMgr.AccountData.Currency = i; // a change, as every real save follows one
                FormatterAccount.SetCurrency(theirs, i);
                // Each timestamp ends one operation and starts the next, so nothing else may be
                // put between them. Save comes first because the three reads after it open the
                // file it wrote.
                var t0 = Stopwatch.GetTimestamp();
                AccountMgr.Save();
                var t1 = Stopwatch.GetTimestamp();
                AccountMgr.Load();
                var t2 = Stopwatch.GetTimestamp();
                SaveFileReader.TryReadFile(AccountMgr.FullPath, out _, out _);
                var t3 = Stopwatch.GetTimestamp();
                FormatterAccount.Write(theirPath, theirs);
                var t4 = Stopwatch.GetTimestamp();
                var back = FormatterAccount.Read(AccountMgr.FullPath);
                var t5 = Stopwatch.GetTimestamp();
                // Checked after the last timestamp, so it costs no measured time. It also makes
                // use of the object that was read.
                if (FormatterAccount.Places(back) != places) throw new InvalidOperationException("the formatter read another account");
                saves[i] = (t1 - t0) / tick;
                loads[i] = (t2 - t1) / tick;
                reads[i] = (t3 - t2) / tick;
                formatterSaves[i] = (t4 - t3) / tick;
                formatterReads[i] = (t5 - t4) / tick;
            }
            // Load ran in every repetition, so the account in memory has been through the file
            // each time. After 300 repetitions the currency must be 299, the last index written.
            if (AccountMgr.AccountData.Currency != repetitions - 1 || AccountMgr.AccountData.Leaderboard.Count != places)
                throw new InvalidOperationException("the benchmark's account did not survive its saves");

            var size = new FileInfo(AccountMgr.FullPath).Length;
            var theirSize = new FileInfo(theirPath).Length;
            var save = Stats.Of(saves);
            var load = Stats.Of(loads);
            var read = Stats.Of(reads);
            var fSave = Stats.Of(formatterSaves);
            var fRead = Stats.Of(formatterReads);
            // Called inside the try block because the children open the account file by its path,
            // and the finally block deletes the folder.
            var (coldOurs, coldTheirs) = ColdReads(AccountMgr.FullPath, coldLaunches);
            var inv = CultureInfo.InvariantCulture;
            var note = $"{places} leaderboard places, {size} B file, {repetitions} runs in {folder}";
            return
            [
                new BenchRow("save: one AccountMgr.Save(), flushed to disk and renamed", "µs", save.Median, save.P99, BudgetMicroseconds,
                    string.Create(inv, $"{note}; {save.Median / fSave.Median:0.00} x the formatter's median")),
                new BenchRow("save: the binary formatter, the same account, flushed and renamed (reference)", "µs", fSave.Median, fSave.P99, null,
                    $"{theirSize} B file; interleaved with ours"),
                new BenchRow("load: one AccountMgr.Load() of that file", "µs", load.Median, load.P99, BudgetMicroseconds, note),
                new BenchRow("read: SaveFileReader.TryReadFile, the file to an account", "µs", read.Median, read.P99, null,
                    string.Create(inv, $"{read.Median / fRead.Median:0.00} x the formatter's median, {read.P99 / fRead.P99:0.00} x its p99")),
                new BenchRow("read: the binary formatter, the same file to its account (reference)", "µs", fRead.Median, fRead.P99, null, "interleaved with ours"),
                new BenchRow("cold read: the first read in a new process, ours", "µs", coldOurs.Median, coldOurs.P99, null,
                    string.Create(inv, $"{coldLaunches} processes; {coldOurs.Median / coldTheirs.Median:0.00} x the formatter's median")),
                new BenchRow("cold read: the first read in a new process, the binary formatter (reference)", "µs", coldTheirs.Median, coldTheirs.P99, null,
                    $"{coldLaunches} processes, alternating with ours"),
            ];
        }
        finally
        {
            EngineWorld.Bound?.Dispose();
            Log.EchoToStderr = echo;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The first read of the file in a fresh bench process, ours and the formatter's in turn.</summary>
    private static (Stats Ours, Stats Theirs) ColdReads(string path, int launches)
    {
        // The child must be this same executable, since Program's argument check is what leads to
        // ColdChild.
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the bench cannot find its own executable");
        var ours = new List<double>();
        var theirs = new List<double>();
        for (var i = 0; i < launches; i++)
        {
            // Taking turns spreads a drift in the machine's load over both readers. With the
            // default 12 launches the p99 is simply the slowest one.
            ours.Add(Child(self, "ours", path));
            theirs.Add(Child(self, "formatter", path));
        }
        return (Stats.Of(ours), Stats.Of(theirs));
    }

    private static double Child(string self, string which, string path)
    {
        // Redirecting the streams requires UseShellExecute to be false. Standard output carries
        // the measurement, and standard error is kept for the exception message.
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ColdLoadArgument, which, path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the bench could not start itself");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the cold read ({which}) failed: {error}");
        // The child formats with the invariant culture too, so a locale with a decimal comma
        // cannot change the number. Any other text on its standard output would make the parse
        // throw.
        return double.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>In the child process: times the process's first read of the file and prints microseconds.</summary>
    public static int ColdChild(string which, string path)
    {
        // The clock starts before either reader is touched, so loading and compiling its code
        // counts, while the runtime's own start does not.
        var t0 = Stopwatch.GetTimestamp();
        bool ok;
        // Only the chosen reader runs in this process, so neither can warm up code for the other.
        // Any name except "ours" selects the formatter.
        if (which == "ours") ok = SaveFileReader.TryReadFile(path, out _, out _);
        else ok = FormatterAccount.Places(FormatterAccount.Read(path)) >= 0;
        var us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        // A failed read prints no figure, and the exit code of 1 makes Child throw instead of
        // recording a sample.
        if (!ok) return 1;
        Console.WriteLine(us.ToString("0.#", CultureInfo.InvariantCulture));
        return 0;
    }
}
