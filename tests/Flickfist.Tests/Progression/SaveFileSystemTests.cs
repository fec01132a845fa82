using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>
/// What can stand in the folder beside the save, or at its place: a link or a folder at a temporary
/// file's name, leftovers of a crashed save, a save that is itself a link. None of them is followed
/// where it should not be, and none of them stops the game from saving.
/// </summary>
public class SaveFileSystemTests
{
    private const string OldTemporaryName = "SaveData_Marblefen.qor.tmp";

    [SkippableFact]
    public void A_link_at_a_temporary_files_name_is_never_followed()
    {
        Skip.If(OperatingSystem.IsWindows(), "links need rights on Windows");
        using var folder = new SaveFolder();
        var outside = Path.Combine(Path.GetTempPath(), "flickfist-tests", "outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "not yours");
        try
        {
            File.CreateSymbolicLink(Path.Combine(folder.Folder, OldTemporaryName), outside);
            AccountMgr.AccountData = Accounts.Sample(places: 3);

            AccountMgr.Save();
            AccountMgr.Load();

            Assert.Equal("not yours", File.ReadAllText(outside));
            Assert.Empty(folder.Errors);
            Accounts.AssertSame(Accounts.Sample(places: 3), AccountMgr.AccountData);
            // Someone else's link is not ours to clean away either.
            Assert.NotNull(new FileInfo(Path.Combine(folder.Folder, OldTemporaryName)).LinkTarget);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_folder_at_a_temporary_files_name_does_not_stop_the_saves()
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(Path.Combine(folder.Folder, OldTemporaryName));
        var account = Accounts.Sample(places: 2);
        AccountMgr.AccountData = account;

        AccountMgr.Save();
        account.Currency = 77;
        AccountMgr.Save();

        Assert.Empty(folder.Errors);
        Assert.True(SaveFileReader.TryReadFile(folder.SavePath, out var onDisk, out var why), why);
        Assert.Equal(77, onDisk.Currency);
        Assert.True(Directory.Exists(Path.Combine(folder.Folder, OldTemporaryName)));
    }

    [Fact]
    public void Only_regular_leftovers_of_our_own_naming_are_cleaned_away()
    {
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.SavePath, Accounts.Bytes(Accounts.Sample()));
        string[] ours = [OldTemporaryName, "SaveData_Marblefen.qor.0123456789abcdef0123456789abcdef.tmp"];
        string[] notOurs = ["SaveData_Marblefen.qor.notes.tmp", "SaveData_Marblefen.qor.0123456789ABCDEF0123456789ABCDEF.tmp", "other.tmp"];
        foreach (var name in ours.Concat(notOurs)) File.WriteAllText(Path.Combine(folder.Folder, name), "x");

        AccountMgr.Load();

        Assert.Equal(["SaveData_Marblefen.qor", .. notOurs.Order(StringComparer.Ordinal)], folder.FilesInFolder());
    }

    [SkippableFact]
    public void A_save_that_is_a_link_is_written_through_to_its_target()
    {
        Skip.If(OperatingSystem.IsWindows(), "links need rights on Windows");
        using var folder = new SaveFolder();
        var elsewhere = Path.Combine(folder.Folder, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "account.qor");
        File.WriteAllBytes(target, Accounts.Bytes(Accounts.Sample(places: 1)));
        File.CreateSymbolicLink(folder.SavePath, target);

        AccountMgr.Load();
        AccountMgr.AccountData.Currency = 4242;
        AccountMgr.Save();

        Assert.Equal(target, new FileInfo(folder.SavePath).LinkTarget);
        Assert.True(SaveFileReader.TryReadFile(target, out var onDisk, out var why), why);
        Assert.Equal(4242, onDisk.Currency);
        // The new file was made beside the target and renamed there: nothing is left in either folder.
        Assert.Equal(["account.qor"], Directory.GetFiles(elsewhere).Select(Path.GetFileName));
        Assert.Equal(["SaveData_Marblefen.qor"], folder.FilesInFolder());
    }
}
