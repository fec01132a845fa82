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
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The line each start of the scene writes: the first comes with the run, each later one after a match.</summary>
    private const string SceneStarted = "OnSceneLoaded: Game";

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
        var random = new Random(20261223);
        string[] run = ["--headless", "--autoplay", "--data-dir", _folder];
        AccountData? last = null;
        var killedAfterSaving = 0;
        var midSave = 0;
        var afterLaterStart = 0;
        var temporary = Path.Combine(_folder, "SaveData_Marblefen.qor.tmp");
        for (var kill = 1; kill <= 50; kill++)
        {
            // From inside the start-up (the first save of a new account) to a few matches in. The delay runs
            // from a point the run has shown it reached: the process's start, or the first, second or third
            // start of the scene (from the second on, each comes after a match was saved). A slow machine
            // then strikes at the same places in the play, only later, instead of striking before the play.
            // Every fifth kill waits for a save to be under way (its temporary file on disk) and strikes then.
            var scenes = random.Next(4);
            var delay = TimeSpan.FromMilliseconds(scenes == 0 ? random.Next(50, 900) : random.Next(0, 400));
            var duringSave = kill % 5 == 0;
            TimeSpan moment;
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
                    if (scenes > 0)
                        Assert.True(game.WaitForStderrLines(SceneStarted, scenes, TimeSpan.FromSeconds(60)),
                            $"run {kill} did not start the scene {scenes} times: {game.Stderr}");
                    Thread.Sleep(delay);
                }
                Assert.False(game.HasExited, $"run {kill} ended by itself before the kill: {game.Stderr}");
                game.Kill();
                moment = clock.Elapsed;
            }

            var when = duringSave
                ? $"after kill {kill} at {moment.TotalMilliseconds:0} ms, during a save"
                : $"after kill {kill} at {moment.TotalMilliseconds:0} ms, {delay.TotalMilliseconds:0} ms after " +
                  (scenes == 0 ? "the process started" : $"start {scenes} of the scene");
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
                // A second or later start of the scene comes after a match was counted and saved.
                if (!duringSave && scenes >= 2)
                {
                    Assert.True(now.Games > last.Games, $"{when}: the match before it is not in the save ({now.Games} games)");
                    afterLaterStart++;
                }
            }
            last = now ?? last;
            // A start that found a broken file would have moved it aside.
            Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
        }
        Assert.NotNull(last);
        Assert.True(killedAfterSaving >= 10, $"only {killedAfterSaving} of the runs got as far as saving a played match");
        output.WriteLine($"{last!.Games} games over 50 killed runs; {killedAfterSaving} runs saved a match before the kill ({afterLaterStart} of them killed after a later start of the scene); {midSave} of 10 kills struck during a save");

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
