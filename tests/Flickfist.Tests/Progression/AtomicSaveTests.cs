using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>A save that fails, at any point, never costs the previous save or the live account.</summary>
public class AtomicSaveTests
{
    [Fact]
    public void A_failure_between_writing_the_new_file_and_the_rename_leaves_the_old_save_loadable()
    {
        using var folder = new SaveFolder();
        var old = Accounts.Sample(places: 4);
        AccountMgr.AccountData = old;
        AccountMgr.Save();
        var oldBytes = File.ReadAllBytes(folder.SavePath);

        var changed = Accounts.Sample(places: 9, name: "Renamed");
        changed.Currency = 5;
        AccountMgr.AccountData = changed;
        string? written = null;
        AccountMgr.BeforeReplace = temporary =>
        {
            // The new file is complete and flushed by now; then the disk gives out.
            written = temporary;
            Assert.Equal(Accounts.Bytes(changed), File.ReadAllBytes(temporary));
            throw new IOException("No space left on device");
        };

        AccountMgr.Save();

        Assert.NotNull(written);
        Assert.Equal(Path.GetDirectoryName(folder.SavePath), Path.GetDirectoryName(written));
        Assert.Equal(oldBytes, File.ReadAllBytes(folder.SavePath));
        Assert.Equal(["SaveData_Marblefen.qor"], folder.FilesInFolder()); // the half-done file is cleaned away
        Assert.Same(changed, AccountMgr.AccountData);
        var error = Assert.Single(folder.Errors);
        Assert.Contains(folder.SavePath, error);
        Assert.Contains("No space left on device", error);

        // What is on disk is still the old account, whole.
        Assert.True(SaveFileReader.TryReadFile(folder.SavePath, out var onDisk, out _));
        Accounts.AssertSame(old, onDisk);
    }

    [Fact]
    public void The_next_save_after_a_failure_writes_the_live_account()
    {
        using var folder = new SaveFolder();
        AccountMgr.AccountData = Accounts.Sample(places: 1);
        AccountMgr.BeforeReplace = _ => throw new IOException("disk full");
        AccountMgr.Save();
        AccountMgr.BeforeReplace = null;
        AccountMgr.AccountData.Currency = 777;

        AccountMgr.Save();

        Assert.True(SaveFileReader.TryReadFile(folder.SavePath, out var onDisk, out _));
        Accounts.AssertSame(AccountMgr.AccountData, onDisk);
    }

    [Fact]
    public void A_scene_start_after_a_failed_save_keeps_the_live_account_rather_than_the_older_file()
    {
        using var folder = new SaveFolder();
        AccountMgr.AccountData = Accounts.Sample(places: 2);
        AccountMgr.Save();
        var live = AccountMgr.AccountData;
        live.Games++;
        AccountMgr.BeforeReplace = _ => throw new IOException("disk full");
        AccountMgr.Save();
        AccountMgr.BeforeReplace = null;

        AccountMgr.Load();

        Assert.Same(live, AccountMgr.AccountData);
        Assert.Equal(0, folder.Log.Count("<color=green>Save File Loaded</color>"));
        // ... and it took the chance to save again, which worked this time.
        Assert.True(SaveFileReader.TryReadFile(folder.SavePath, out var onDisk, out _));
        Accounts.AssertSame(live, onDisk);
        AccountMgr.Load();
        Assert.Equal(1, folder.Log.Count("<color=green>Save File Loaded</color>"));
    }

    [Fact]
    public void An_unwritable_data_folder_logs_the_reason_and_the_game_goes_on_with_one_account()
    {
        using var folder = new SaveFolder();
        // A data folder under a plain file cannot be created by anyone, root included.
        var blocker = Path.Combine(folder.Folder, "blocker");
        File.WriteAllText(blocker, "");
        Application.PersistentDataPath = Path.Combine(blocker, "data");
        var path = AccountMgr.FullPath;

        AccountMgr.Load();
        var account = AccountMgr.AccountData;
        TutorialMgr.ActivateTutorial = false;
        account.Currency = 90;
        AccountMgr.Save();
        AccountMgr.Load(); // the next scene start

        Assert.Same(account, AccountMgr.AccountData);
        Assert.Equal(90, account.Currency);
        Assert.False(TutorialMgr.ActivateTutorial); // no second new game, no second tutorial
        Assert.Equal(1, folder.Log.Count("<color=green>New Game Started</color>"));
        Assert.NotEmpty(folder.Errors);
        Assert.All(folder.Errors, e => Assert.Contains(path, e));
        Assert.False(File.Exists(path));
    }
}
