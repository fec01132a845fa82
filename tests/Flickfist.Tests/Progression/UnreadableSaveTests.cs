using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>
/// A save that cannot be opened is not a damaged one: it may hold a whole account. It is tried again for
/// a moment, and if it stays shut it is left exactly as it is, the log and the menu say why, and the run
/// plays on without ever writing over it.
/// </summary>
public class UnreadableSaveTests
{
    /// <summary>Holds the file the way another program can: open with no sharing (flock on Unix, a share lock on Windows).</summary>
    private static FileStream HoldLocked(string path) => new(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

    [Fact]
    public void A_lock_held_for_a_moment_only_delays_the_load()
    {
        using var folder = new SaveFolder();
        var account = Accounts.Sample(places: 4);
        File.WriteAllBytes(folder.SavePath, Accounts.Bytes(account));
        var holder = HoldLocked(folder.SavePath);
        // A thread of its own: with the tests running side by side the pool may be too busy to let go in time.
        var release = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(1));
            holder.Dispose();
        });
        release.Start();

        AccountMgr.Load();
        release.Join();

        Accounts.AssertSame(account, AccountMgr.AccountData);
        Assert.Equal(1, folder.Log.Count("<color=green>Save File Loaded</color>"));
        Assert.Empty(folder.Errors);
        Assert.Null(AccountMgr.SaveProblem);
    }

    [Fact]
    public void A_save_that_stays_locked_is_left_alone_and_never_written_over()
    {
        using var folder = new SaveFolder();
        var bytes = Accounts.Bytes(Accounts.Sample(places: 4));
        File.WriteAllBytes(folder.SavePath, bytes);
        // Shortens the wait, since this lock outlasts any retry.
        AccountMgr.ReadRetryFor = TimeSpan.FromMilliseconds(300);

        using (HoldLocked(folder.SavePath))
        {
            AccountMgr.Load();

            // The run plays on an account in memory; its changes and the next scene start save nothing.
            Assert.NotNull(AccountMgr.AccountData.Name);
            Assert.False(TutorialMgr.ActivateTutorial);
            AccountMgr.AccountData.Currency = 999;
            AccountMgr.Save();
            AccountMgr.Load();
        }
        // The lock is gone here, so a write could now succeed. It still must not happen, because
        // the account in memory never came from this file.
        AccountMgr.Save();

        Assert.Equal(bytes, File.ReadAllBytes(folder.SavePath));
        Assert.Equal(["SaveData_Marblefen.qor"], folder.FilesInFolder());
        Assert.Equal(999, AccountMgr.AccountData.Currency);
        Assert.Equal(0, folder.Log.Count("<color=green>New Game Started</color>"));
        // Two loads and two saves together log a single error.
        var error = Assert.Single(folder.Errors);
        Assert.StartsWith(folder.SavePath + ": the save file could not be read: ", error);
        Assert.EndsWith("; progress is not being saved.", error);
        // SaveProblem carries the same reason as the log line, but without the path in front or
        // the full stop at the end.
        Assert.StartsWith("the save file could not be read: ", AccountMgr.SaveProblem);
        Assert.EndsWith("; progress is not being saved", AccountMgr.SaveProblem);
    }

    [Fact]
    public void The_menu_says_that_progress_is_not_being_saved_and_only_then()
    {
        var folder = Flickfist.Tests.TestSupport.Fresh.TempDir();
        var path = Path.Combine(folder, "SaveData_Marblefen.qor");
        File.WriteAllBytes(path, Accounts.Bytes(Accounts.Sample(places: 2)));
        try
        {
            using (HoldLocked(path))
            {
                Flickfist.Tests.TestSupport.Fresh.Game(dataDir: folder, beforeFirstFrame: () => AccountMgr.ReadRetryFor = TimeSpan.Zero);
                var line = GameScene.Last.Menu.SaveProblem;
                Assert.True(line.GameObject.ActiveInHierarchy);
                Assert.StartsWith("The save file could not be read: ", line.Value);
                Assert.EndsWith("; progress is not being saved.", line.Value);
                Assert.DoesNotContain(folder, line.Value);
            }

            // Readable again: a new run says nothing.
            Flickfist.Tests.TestSupport.Fresh.Game(dataDir: folder);
            Assert.False(GameScene.Last.Menu.SaveProblem.GameObject.ActiveInHierarchy);
        }
        finally
        {
            OutsideServices.Shutdown();
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_the_player_may_not_read_is_left_alone()
    {
        Skip.If(OperatingSystem.IsWindows(), "file rights are set with Unix permissions here");
        Skip.If(Environment.IsPrivilegedProcess, "running as root, which permissions do not stop (the lock covers the unreadable save)");
        using var folder = new SaveFolder();
        var bytes = Accounts.Bytes(Accounts.Sample(places: 2));
        File.WriteAllBytes(folder.SavePath, bytes);
        File.SetUnixFileMode(folder.SavePath, UnixFileMode.None);
        AccountMgr.ReadRetryFor = TimeSpan.Zero;

        AccountMgr.Load();
        AccountMgr.Save();

        // Rights come back before the comparison, because ReadAllBytes would be refused just as
        // the game was.
        File.SetUnixFileMode(folder.SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(bytes, File.ReadAllBytes(folder.SavePath));
        Assert.Equal(["SaveData_Marblefen.qor"], folder.FilesInFolder());
        Assert.Contains("could not be read", Assert.Single(folder.Errors));
    }

    [Fact]
    public void A_folder_where_the_save_should_be_is_left_alone_at_once()
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.SavePath);
        // ReadRetryFor keeps its default here, as it is the limit the elapsed time is measured
        // against.
        var clock = System.Diagnostics.Stopwatch.StartNew();

        AccountMgr.Load();
        AccountMgr.Save();

        // Nothing to wait for: a folder does not turn into a file in a second.
        Assert.True(clock.Elapsed < AccountMgr.ReadRetryFor, $"{clock.Elapsed} spent on a folder");
        Assert.True(Directory.Exists(folder.SavePath));
        Assert.Equal(folder.SavePath + ": the save file could not be read: it is a folder, not a file; progress is not being saved.",
            Assert.Single(folder.Errors));
    }

    [Fact]
    public void Print_save_says_the_file_could_not_be_read_rather_than_that_it_is_not_an_account()
    {
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.SavePath, Accounts.Bytes(Accounts.Sample()));
        // Declared after the folder, so it is disposed first and the file is closed by the time
        // the folder is deleted.
        using var held = HoldLocked(folder.SavePath);

        Assert.False(AccountMgr.TryReadSave(out _, out var error));

        Assert.StartsWith($"The save file {folder.SavePath} could not be read: ", error);
    }
}
