/*
 * Checks the two halves of printing a save: AccountJson.Render, which turns an account into text,
 * and SavePrinter.Print, which reads the save file, writes to the two writers it is given and
 * returns an exit status. The Print tests create a SaveFolder first, because the account code then
 * finds its file there. A missing or damaged file must give status 1 with a message on the error
 * writer, and leave the folder as it was.
 */
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>"--print-save": the account as indented JSON, and a clear refusal that touches nothing.</summary>
public class PrintSaveTests
{
    [Fact]
    public void The_account_prints_as_indented_json_in_field_map_and_list_order()
    {
        var account = Accounts.Sample(places: 2, name: "Zoë \"the fist\"");
        // Earnings goes in before Strength, and the expected text lists them in that same order.
        account.Upgrades = new Dictionary<UpgradeType, int> { [UpgradeType.Earnings] = 3, [UpgradeType.Strength] = 1 };

        // Line endings are made uniform so the comparison does not depend on the platform's
        // newline.
        var json = AccountJson.Render(account).ReplaceLineEndings("\n");

        Assert.Equal("""
            {
              "Name": "Zoë \"the fist\"",
              "Currency": 1250,
              "Trophy": 37,
              "Games": 12,
              "Vibrate": false,
              "Sound": true,
              "Upgrades": {
                "Earnings": 3,
                "Strength": 1
              },
              "Rank": 2,
              "Leaderboard": [
                {
                  "Name": "Bot0",
                  "Trophy": 100
                },
                {
                  "Name": "Bot1",
                  "Trophy": 93
                }
              ]
            }
            """, json);
    }

    [Fact]
    public void An_empty_leaderboard_prints_as_an_empty_list()
    {
        Assert.Contains("\"Leaderboard\": []", AccountJson.Render(Accounts.Sample(places: 0)));
    }

    [Fact]
    public void A_saved_account_prints_and_exits_zero()
    {
        using var folder = new SaveFolder();
        // The folder starts without a save, so it is this Load that leaves one for Print to read.
        AccountMgr.Load();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var status = SavePrinter.Print(stdout, stderr);

        Assert.Equal(0, status);
        Assert.Equal(AccountJson.Render(AccountMgr.AccountData) + Environment.NewLine, stdout.ToString());
        Assert.Empty(stderr.ToString());
    }

    [Fact]
    public void No_save_exits_one_with_a_message_and_creates_nothing()
    {
        using var folder = new SaveFolder();
        var stderr = new StringWriter();

        var status = SavePrinter.Print(new StringWriter(), stderr);

        Assert.Equal(1, status);
        Assert.Contains("no save file", stderr.ToString());
        Assert.Contains(folder.SavePath, stderr.ToString());
        Assert.Empty(folder.FilesInFolder());
    }

    [Fact]
    public void A_damaged_save_exits_one_and_stays_exactly_where_it_was()
    {
        using var folder = new SaveFolder();
        // The first 50 bytes of a valid save: it starts correctly and then breaks off.
        byte[] damaged = [.. Accounts.Bytes(Accounts.Sample())[..50]];
        File.WriteAllBytes(folder.SavePath, damaged);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var status = SavePrinter.Print(stdout, stderr);

        Assert.Equal(1, status);
        Assert.Empty(stdout.ToString());
        Assert.Contains("cannot be read as an account", stderr.ToString());
        // One file under its old name, with the same bytes below, rules out a rename, a backup
        // copy and a fresh save alike.
        Assert.Equal(["SaveData_Marblefen.qor"], folder.FilesInFolder());
        Assert.Equal(damaged, File.ReadAllBytes(folder.SavePath));
    }
}
