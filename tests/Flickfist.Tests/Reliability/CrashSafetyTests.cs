using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// The built game killed outright (SIGKILL: no handler, no finally, no flush) at random moments of an
/// autoplayed run, again and again on one data folder: the save is always a whole account, the old one or
/// the new one, and every start goes on from it.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Fresh.TempDir();

    public void Dispose()
    {
        AccountMgr.Reset();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private AccountData? ReadSave(string when)
    {
        Application.PersistentDataPath = _folder;
        if (!File.Exists(AccountMgr.FullPath)) return null;
        Assert.True(AccountMgr.TryReadSave(out var account, out var error), when + ": " + error);
        return account;
    }

    [Fact]
    [Trait("Category", "Long")]
    public void Killed_at_fifty_random_moments_the_save_always_loads_and_each_run_goes_on_from_it()
    {
        Fresh.Engine();
        AccountMgr.Reset();
        var random = new Random(20261223);
        string[] run = ["--headless", "--autoplay", "--data-dir", _folder];
        AccountData? last = null;
        var killedAfterSaving = 0;
        var midSave = 0;
        var temporary = Path.Combine(_folder, "SaveData_Marblefen.qor.tmp");
        for (var kill = 1; kill <= 50; kill++)
        {
            // From inside the start-up (the first save of a new account) to a few matches in; every fifth
            // kill waits for a save to be under way (its temporary file on disk) and strikes then.
            var moment = TimeSpan.FromMilliseconds(random.Next(50, 2000));
            var duringSave = kill % 5 == 0;
            using (var game = GameExecutable.Start([.. run, "--seed", kill.ToString()]))
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                if (duringSave)
                {
                    while (clock.Elapsed < TimeSpan.FromSeconds(5) && !File.Exists(temporary)) Thread.SpinWait(50);
                    if (File.Exists(temporary)) midSave++;
                }
                else
                {
                    Thread.Sleep(moment);
                }
                Assert.False(game.HasExited, $"run {kill} ended by itself before the kill: {game.Stderr}");
                game.Kill();
                moment = clock.Elapsed;
            }

            var when = $"after kill {kill} at {moment.TotalMilliseconds:0} ms";
            var now = ReadSave(when);
            if (last != null)
            {
                // Once there is a save there always is one, and it never goes back.
                Assert.True(now != null, when + ": the save file is gone");
                Assert.True(now!.Games >= last.Games, $"{when}: {now.Games} games after {last.Games}");
                // Trophies start again at every league's target; the league and the upgrades only ever rise.
                Assert.True(now.Rank >= last.Rank, $"{when}: league {now.Rank} after league {last.Rank}");
                foreach (var (type, level) in last.Upgrades)
                    Assert.True(now.Upgrades[type] >= level, $"{when}: {type} at level {now.Upgrades[type]} after {level}");
                Assert.Equal(last.Name, now.Name);
                if (now.Games > last.Games) killedAfterSaving++;
            }
            last = now ?? last;
            // A start that found a broken file would have moved it aside.
            Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
        }
        Assert.NotNull(last);
        Assert.True(killedAfterSaving >= 10, $"only {killedAfterSaving} of the runs got as far as saving a played match");
        output.WriteLine($"{last!.Games} games over 50 killed runs; {killedAfterSaving} runs saved a match before the kill; {midSave} of 10 kills struck during a save");

        // A run left to finish picks up exactly where the last kill left the save.
        var (code, stdout, stderr) = GameExecutable.Run([.. run, "--seed", "51", "--matches", "3"]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var final = ReadSave("after the last, unkilled run")!;
        Assert.Equal(last.Name, final.Name);
        Assert.Equal(last.Games + 3, final.Games);
        Assert.Contains("<color=green>Save File Loaded</color>", stderr);
        Assert.DoesNotContain("[error]", stderr);
        Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
        Assert.Contains("\"matches\":3", stdout);
    }
}
