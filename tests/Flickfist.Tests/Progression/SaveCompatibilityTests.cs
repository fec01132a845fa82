using Flickfist.Game;
using Xunit;
using GameAccount = Flickfist.Game.AccountData;
using GamePlace = Flickfist.Game.Place;

namespace Flickfist.Tests.Progression;

/// <summary>
/// The save file is the binary formatter's format: our writer's bytes are the formatter's bytes for
/// the same records, a file the formatter writes loads, and the formatter reads what we write.
/// </summary>
public class SaveCompatibilityTests
{
    /// <summary>Accounts that exercise every branch of the writer: nulls in runs of each length, shared instances, text.</summary>
    public static TheoryData<string> Shapes => new(ShapeNames);

    private static readonly string[] ShapeNames =
    [
        "new game", "league of five", "full list", "one place", "300 places", "257 places", "997 empty slots",
        "name shared with a place", "neighbours sharing a name", "one place twice", "one place twice in a row",
        "map never used", "text beyond ASCII", "long name",
    ];

    private static GameAccount Shape(string name)
    {
        switch (name)
        {
            case "new game":
            {
                var account = Accounts.Sample(places: 0);
                account.Name = "Dorvels#1000";
                return account;
            }
            case "league of five": return Accounts.Sample(places: 5); // capacity 8: a run of 3 nulls
            case "full list": return Accounts.Sample(places: 4); // capacity 4: no nulls
            case "one place": return Accounts.Sample(places: 1); // capacity 4
            case "300 places": return Accounts.Sample(places: 300); // capacity 512: 212 nulls
            case "257 places": return Accounts.Sample(places: 257); // capacity 512: 255 nulls, the largest short run
            case "997 empty slots":
            {
                var account = Accounts.Sample(places: 0);
                account.Leaderboard = new List<GamePlace>(1000) { new("A", 1), new("B", 2), new("C", 3) };
                return account;
            }
            case "name shared with a place":
            {
                var account = Accounts.Sample(places: 2);
                account.Leaderboard.Add(new GamePlace(account.Name, 5));
                account.Leaderboard.Add(new GamePlace(account.Leaderboard[0].Name, 6));
                return account;
            }
            case "neighbours sharing a name":
            {
                // The formatter skips its counter for a lookup of the object it looked up just before.
                var account = Accounts.Sample(places: 2);
                account.Leaderboard.Add(new GamePlace(account.Leaderboard[1].Name, 6));
                account.Leaderboard.Add(new GamePlace(account.Leaderboard[0].Name, 7));
                account.Leaderboard.Add(new GamePlace("after", 1)); // a new id after them shows the count
                return account;
            }
            case "one place twice":
            {
                var account = Accounts.Sample(places: 2);
                account.Leaderboard.Add(account.Leaderboard[0]);
                account.Leaderboard.Add(new GamePlace("after", 1));
                return account;
            }
            case "one place twice in a row":
            {
                var account = Accounts.Sample(places: 2);
                account.Leaderboard.Add(account.Leaderboard[1]);
                account.Leaderboard.Add(new GamePlace("after", 1));
                return account;
            }
            case "map never used":
            {
                var account = Accounts.Sample(places: 2);
                account.Upgrades = new Dictionary<Flickfist.Game.UpgradeType, int>();
                return account;
            }
            case "text beyond ASCII": return Accounts.Sample(places: 2, name: "Zoë ✊ 🎲 Łukasz");
            case "long name": return Accounts.Sample(places: 2, name: new string('x', 300)); // two-byte length prefix
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Our_writer_writes_the_formatters_bytes(string shape)
    {
        var account = Shape(shape);
        // The stand-ins live in another library; ours names that one too for the comparison.
        var expected = Reference.Serialize(Reference.From(account));
        var actual = Accounts.Bytes(account, Reference.Library);
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(actual));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_file_the_formatter_wrote_loads_into_the_same_account(string shape)
    {
        using var folder = new SaveFolder();
        var account = Shape(shape);
        // Written under the stand-ins' library, not the game's: any library will do for our classes.
        File.WriteAllBytes(folder.SavePath, Reference.Serialize(Reference.From(account)));

        AccountMgr.Load();

        Assert.Equal(1, folder.Log.Count("<color=green>Save File Loaded</color>"));
        Accounts.AssertSame(account, AccountMgr.AccountData);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_formatter_reads_our_file_into_the_same_values(string shape)
    {
        var account = Shape(shape);
        var read = Reference.Deserialize(Accounts.Bytes(account), out var readToTheEnd);

        Assert.True(readToTheEnd);
        Accounts.AssertSame(account, Reference.ToGame(read));
    }

    [Fact]
    public void A_file_naming_another_library_for_our_classes_loads()
    {
        using var folder = new SaveFolder();
        var account = Accounts.Sample(places: 6);
        File.WriteAllBytes(folder.SavePath, Accounts.Bytes(account, "SomeOtherBuild, Version=9.9.9.9, Culture=neutral, PublicKeyToken=null"));

        AccountMgr.Load();

        Accounts.AssertSame(account, AccountMgr.AccountData);
    }
}
