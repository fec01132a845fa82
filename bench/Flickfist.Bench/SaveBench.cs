using System.Diagnostics;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Bench;

/// <summary>
/// What one <see cref="AccountMgr.Save"/> (written, flushed to disk and renamed into place) and one
/// <see cref="AccountMgr.Load"/> cost, for an account with a league's worth of leaderboard.
/// </summary>
public static class SaveBench
{
    /// <summary>A save happens inside a frame; a third of a 60 Hz frame leaves the rest of that frame its room.</summary>
    private const double BudgetMicroseconds = 5_000;

    public static List<BenchRow> Run(int repetitions = 300, int places = 40)
    {
        var echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        var folder = Path.Combine(Path.GetTempPath(), "flickfist-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        try
        {
            AccountMgr.Reset();
            GameRandom.InitState(42);
            AccountMgr.Load(); // a new game, saved once
            for (var i = 0; i < places; i++) AccountMgr.AccountData.Leaderboard.Add(new Place("Bot" + i, 3 * i + 1));

            // Warm up: JIT and the file system's first touches.
            for (var i = 0; i < 20; i++)
            {
                AccountMgr.Save();
                AccountMgr.Load();
            }

            var tick = Stopwatch.Frequency / 1_000_000.0;
            var saves = new double[repetitions];
            var loads = new double[repetitions];
            for (var i = 0; i < repetitions; i++)
            {
                AccountMgr.AccountData.Currency = i; // a change, as every real save follows one
                var t0 = Stopwatch.GetTimestamp();
                AccountMgr.Save();
                var t1 = Stopwatch.GetTimestamp();
                AccountMgr.Load();
                var t2 = Stopwatch.GetTimestamp();
                saves[i] = (t1 - t0) / tick;
                loads[i] = (t2 - t1) / tick;
            }
            if (AccountMgr.AccountData.Currency != repetitions - 1 || AccountMgr.AccountData.Leaderboard.Count != places)
                throw new InvalidOperationException("the benchmark's account did not survive its saves");

            var size = new FileInfo(AccountMgr.FullPath).Length;
            var save = Stats.Of(saves);
            var load = Stats.Of(loads);
            var note = $"{places} leaderboard places, {size} B file, {repetitions} runs in {folder}";
            return
            [
                new BenchRow("save: one AccountMgr.Save(), flushed to disk and renamed", "µs", save.Median, save.P99, BudgetMicroseconds, note),
                new BenchRow("load: one AccountMgr.Load() of that file", "µs", load.Median, load.P99, BudgetMicroseconds, note),
            ];
        }
        finally
        {
            AccountMgr.Reset();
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
}
