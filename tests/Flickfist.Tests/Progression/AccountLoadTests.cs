/*
 * Checks the account's cycle of loading and saving: what a start without a save creates, what a
 * start with one reads back, and which values survive the file. Each test opens a SaveFolder first
 * and then works through the static AccountMgr, whose AccountData is the live account. Tests edit
 * or replace that record, save it, and read it back through Load or directly through
 * SaveFileReader. The log and the tutorial flag tell a new game from a loaded one.
 */
using System.Text.RegularExpressions;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>The first start makes a new game and saves it; every later start reads back what was saved.</summary>
public class AccountLoadTests
{
    [Fact]
    public void A_first_start_makes_a_new_game_saves_it_and_turns_the_tutorial_on()
    {
        using var folder = new SaveFolder();

        AccountMgr.Load();

        var account = AccountMgr.AccountData;
        // The number has four digits and no leading zero, so it runs from 1000 to 9999.
        Assert.Matches(new Regex("^Dorvels#[1-9][0-9]{3}$"), account.Name);
        Assert.Equal((0, 0, 0, 0), (account.Currency, account.Trophy, account.Games, account.Rank));
        Assert.True(account.Vibrate);
        Assert.True(account.Sound);
        Assert.Equal([UpgradeType.Strength, UpgradeType.Accuracy, UpgradeType.Earnings], account.Upgrades.Keys);
        Assert.All(account.Upgrades.Values, level => Assert.Equal(0, level));
        Assert.Empty(account.Leaderboard);
        Assert.True(TutorialMgr.ActivateTutorial);
        Assert.Equal(1, folder.Log.Count("<color=green>New Game Started</color>"));
        Assert.Equal(0, folder.Log.Count("<color=green>Save File Loaded</color>"));
        Assert.Equal(["SaveData_Marblefen.qor"], folder.FilesInFolder());
        // The file is compared with the finished account's encoding, so a save made before the
        // last field was set would fail here.
        Assert.Equal(Accounts.Bytes(account), File.ReadAllBytes(folder.SavePath));
    }

    [Fact]
    public void The_new_games_name_comes_from_the_shared_generator()
    {
        using (new SaveFolder(seed: 77))
        {
            AccountMgr.Load();
            var first = AccountMgr.AccountData.Name;
            // The second folder is empty too, so Load makes another new game. With the same seed
            // the name can be relied on to repeat only if it is drawn from the seeded generator.
            using (new SaveFolder(seed: 77))
            {
                AccountMgr.Load();
                Assert.Equal(first, AccountMgr.AccountData.Name);
            }
        }
    }

    [Fact]
    public void A_second_start_reads_the_saved_account_and_leaves_the_tutorial_flag_alone()
    {
        using var folder = new SaveFolder();
        AccountMgr.Load();
        var saved = AccountMgr.AccountData;
        saved.Currency = 340;
        saved.Upgrades[UpgradeType.Accuracy] = 2;
        saved.Leaderboard.Add(new Place("Gristle", 12));
        AccountMgr.Save();
        // The first Load turned the flag on. It is cleared by hand so that a second Load that sets
        // it again would be noticed.
        TutorialMgr.ActivateTutorial = false;
        var before = folder.Log.Lines.Count;

        AccountMgr.Load();

        // A different object with equal contents proves that the account was read from the file
        // and not simply kept in memory.
        Assert.NotSame(saved, AccountMgr.AccountData);
        Accounts.AssertSame(saved, AccountMgr.AccountData);
        Assert.False(TutorialMgr.ActivateTutorial);
        Assert.Equal([(LogLevel.Info, "<color=green>Save File Loaded</color>")], folder.Log.Lines.Skip(before));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(400)]
    public void Saving_then_loading_gives_back_every_field_and_the_leaderboards_order(int places)
    {
        using var folder = new SaveFolder();
        var account = Accounts.Sample(places);
        // Unsorted trophies and repeated names, so order is not something a sort could restore.
        if (places > 2)
        {
            // With more than two places, slot 1 is neither first nor last, so the swap leaves it
            // alone. Of 17 entries, the repeated name ends up in slots 1 and 16.
            account.Leaderboard[1] = new Place(account.Leaderboard[0].Name, 999);
            (account.Leaderboard[0], account.Leaderboard[^1]) = (account.Leaderboard[^1], account.Leaderboard[0]);
        }
        AccountMgr.AccountData = account;
        AccountMgr.Save();

        // The file is read without Load, so the comparison covers the format alone, and the
        // reader's error becomes the failure message.
        Assert.True(SaveFileReader.TryReadFile(folder.SavePath, out var read, out var error), error);
        Accounts.AssertSame(account, read);
    }

    [Fact]
    public void Extreme_values_survive_the_files_round_trip()
    {
        // The format keeps every value whole; bringing them into the range the game plays is Load's
        // business, after reading (EditedSaveTests).
        using var folder = new SaveFolder();
        var account = Accounts.Sample(places: 2, name: "");
        account.Currency = int.MaxValue;
        account.Trophy = int.MinValue;
        account.Games = -1;
        account.Vibrate = true;
        account.Sound = false;
        account.Rank = int.MaxValue;
        // Accuracy is left out on purpose: the file must return the entries it was given and not
        // fill in a missing one.
        account.Upgrades = new Dictionary<UpgradeType, int> { [UpgradeType.Earnings] = int.MaxValue, [UpgradeType.Strength] = int.MinValue };
        // The name mixes characters of different encoded lengths with a zero character; a reader
        // that stopped at the zero would lose the end.
        account.Leaderboard[0].Name = "Ω≈ç√ 🎲 \u0000 end";
        AccountMgr.AccountData = account;
        AccountMgr.Save();

        Assert.True(SaveFileReader.TryReadFile(folder.SavePath, out var read, out var error), error);
        Accounts.AssertSame(account, read);
    }

    [Fact]
    public void A_save_deleted_while_the_game_runs_gives_a_clean_new_game()
    {
        // The live record is a whole account by then; the new game must not build on top of it.
        using var folder = new SaveFolder();
        AccountMgr.AccountData = Accounts.Sample(places: 5);
        AccountMgr.Save();
        AccountMgr.Load();
        // The last save succeeded, so a missing file now means a new game. After a failed save,
        // Load keeps the live account instead.
        File.Delete(folder.SavePath);

        AccountMgr.Load();

        var account = AccountMgr.AccountData;
        Assert.StartsWith("Dorvels#", account.Name);
        Assert.Equal(0, account.Currency);
        Assert.Equal(3, account.Upgrades.Count);
        Assert.All(account.Upgrades.Values, level => Assert.Equal(0, level));
        Assert.Empty(account.Leaderboard);
        // The new game is written at once, without a separate call to Save.
        Assert.True(File.Exists(folder.SavePath));
    }
}
