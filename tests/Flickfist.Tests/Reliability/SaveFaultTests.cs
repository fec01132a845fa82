using System.Text.Json;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Screens;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// The save before everything else: one that cannot be written is said on the menu and written at the
/// next save point, the replays give it their room on a full disk, and a data folder deleted under the
/// game gets the account back.
/// </summary>
public sealed class SaveFaultTests
{
    private const int MatchFrames = 60 * 400;

    private static bool ProblemShown => Menu.SaveProblemText!.Transform.Parent!.GameObject.ActiveInHierarchy;

    [SkippableFact]
    public void A_full_disk_costs_the_oldest_replays_and_never_a_save_and_leaves_no_half_replay()
    {
        // 64 KB: room for the save, the log and analytics and a replay or two, not for ten matches' replays.
        using var disk = SmallDisk.TryMake(64, out var why);
        Skip.If(disk == null, why);

        var (code, stdout, err) = GameExecutable.Run(["--headless", "--autoplay", "--matches", "10", "--seed", "5", "--data-dir", disk.Folder]);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal(10, JsonDocument.Parse(stdout.Trim().Split('\n').Last()).RootElement.GetProperty("matches").GetInt32());
        var printed = GameExecutable.Run(["--print-save", "--data-dir", disk.Folder]);
        Assert.True(printed.Code == 0, printed.Err);
        Assert.Equal(10, JsonDocument.Parse(printed.Out).RootElement.GetProperty("Games").GetInt32());
        Assert.Contains("was dropped to make room for the save", err);
        Assert.DoesNotContain("Cannot save", err);
        Assert.Empty(Directory.GetFiles(disk.Folder, "*.tmp", SearchOption.AllDirectories));
    }

    [SkippableFact]
    public void A_save_that_cannot_be_written_is_said_on_the_menu_and_written_at_the_next_save_point()
    {
        using var s = new ScreensScene(11);
        var games = Saved().Games;
        using var log = new Fresh.LogCapture();
        var readOnly = ReadOnlyFolder.TryMake(Application.PersistentDataPath, out var why);
        Skip.If(readOnly == null, why);
        s.Host.BeforeFrame = new Autoplayer().BeforeFrame;
        try
        {
            Assert.False(ProblemShown);
            s.Until(() => MatchStats.PaidOut >= 2 && Shown(Menu), MatchFrames * 2, "two matches played, back on the menu");
            s.Frames(2); // the new scene's screens start
            Assert.True(ProblemShown, "the menu does not say that the save failed");
            Assert.StartsWith("The save file could not be written: ", Menu.SaveProblemText!.Value);
            Assert.EndsWith("; progress is not being saved.", Menu.SaveProblemText.Value);
            Assert.Equal(games, Saved().Games);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Cannot save the account", StringComparison.Ordinal));
        }
        finally
        {
            readOnly!.Dispose();
        }

        // The folder takes writes again: the next save point writes the account the run kept.
        s.Until(() => MatchStats.PaidOut >= 3 && Shown(Menu), MatchFrames, "a third match played, back on the menu");
        s.Frames(2);
        Assert.Equal(games + 3, Saved().Games);
        Assert.Equal(AccountMgr.AccountData.Name, Saved().Name);
        Assert.False(ProblemShown, "the menu still says the save fails");
    }

    [Fact]
    public void A_data_folder_deleted_mid_run_gets_the_account_in_memory_back_not_a_new_game()
    {
        using var s = new ScreensScene(12);
        s.Host.BeforeFrame = new Autoplayer().BeforeFrame;
        // Paid and saved, on the result screen: the next scene's load is the next time the save is read.
        s.Until(() => MatchStats.PaidOut >= 1, MatchFrames, "a first match paid");
        var before = Saved();
        using var log = new Fresh.LogCapture();

        Directory.Delete(Application.PersistentDataPath, recursive: true);
        s.Until(() => MatchStats.PaidOut >= 2 && Shown(Menu), MatchFrames, "a second match played");

        Assert.True(File.Exists(AccountMgr.FullPath));
        var after = Saved();
        Assert.Equal(before.Name, after.Name);
        Assert.Equal(before.Games + 1, after.Games);
        Assert.False(TutorialMgr.ActivateTutorial);
        Assert.Equal(0, log.Count("<color=green>New Game Started</color>"));
    }
}
