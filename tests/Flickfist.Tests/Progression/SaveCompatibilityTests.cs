extern alias reference;
using Flickfist.Engine;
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
        "map never used", "text beyond ASCII", "long name", "name beyond 65,536 characters", "long names on the board",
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
            case "name beyond 65,536 characters": return Accounts.Sample(places: 2, name: new string('Ж', 70_000)); // three-byte prefix
            case "long names on the board":
            {
                var account = Accounts.Sample(places: 3);
                account.Leaderboard[1].Name = new string('y', 100_000);
                return account;
            }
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
    public void Random_accounts_the_formatter_writes_read_back_as_the_formatter_reads_them()
    {
        // Names of any script and length (null among them), boards of any size with spare room, values at the limits.
        var random = new Random(20261224);
        int[] edges = [0, 1, -1, int.MaxValue, int.MinValue, 1000];
        string[] scripts = ["abc", "Ωλβ", "Жизнь", "名前", "🎲✊", "\u0000", " "];
        var longOnes = 0;
        string? Name()
        {
            var roll = random.Next(10);
            if (roll == 0) return null;
            // At most one long name an account: a few of them fill the file's 1 MiB, a bound of its own.
            var length = roll == 1 && longOnes++ == 0 ? random.Next(60_000, 80_000) : random.Next(0, 40);
            var text = new System.Text.StringBuilder();
            while (text.Length < length) text.Append(scripts[random.Next(scripts.Length)]);
            return text.ToString(); // whole pieces: a cut could split a surrogate pair, which no keyboard types
        }
        int Value() => random.Next(3) == 0 ? edges[random.Next(edges.Length)] : random.Next(-5, 5000);
        for (var round = 0; round < 200; round++)
        {
            longOnes = 0;
            var reference = new reference::AccountData
            {
                Name = Name()!, Currency = Value(), Trophy = Value(), Games = Value(), Vibrate = random.Next(2) == 0,
                Sound = random.Next(2) == 0, Rank = random.Next(0, 50),
            };
            var kinds = new[] { 0, 1, 2 }.OrderBy(_ => random.Next()).Take(random.Next(4));
            foreach (var kind in kinds) reference.Upgrades.Add((reference::UpgradeType)kind, Value());
            var places = random.Next(0, 40);
            reference.Leaderboard = new List<reference::Place>(places + random.Next(0, 20));
            for (var i = 0; i < places; i++) reference.Leaderboard.Add(new reference::Place { Name = Name()!, Trophy = Value() });
            var bytes = Reference.Serialize(reference);

            Assert.True(SaveFileReader.TryRead(bytes, out var read, out var error), $"round {round}: {error}");
            var expected = Reference.ToGame(reference);
            expected.Name ??= "";
            foreach (var place in expected.Leaderboard) place.Name ??= "";
            Accounts.AssertSame(expected, read);
        }
    }

    /// <summary>Null names, which the formatter writes without a murmur: the board's as empty, the account's replaced by a new name.</summary>
    public static TheoryData<string> NullNames => new(["the account's name", "a name on the board", "both"]);

    [Theory]
    [MemberData(nameof(NullNames))]
    public void A_file_the_formatter_wrote_with_null_names_loads_the_whole_account(string which)
    {
        using var folder = new SaveFolder();
        var account = Accounts.Sample(places: 3);
        var reference = Reference.From(account);
        if (which != "a name on the board") reference.Name = null!;
        if (which != "the account's name") reference.Leaderboard[1].Name = null!;
        File.WriteAllBytes(folder.SavePath, Reference.Serialize(reference));

        AccountMgr.Load();

        var loaded = AccountMgr.AccountData;
        Assert.Equal(1, folder.Log.Count("<color=green>Save File Loaded</color>"));
        Assert.Empty(folder.Errors);
        Assert.Equal(account.Currency, loaded.Currency);
        Assert.Equal(account.Upgrades.ToList(), loaded.Upgrades.ToList());
        Assert.Equal(which == "the account's name" ? "Bot1" : "", loaded.Leaderboard[1].Name);
        if (which == "a name on the board")
        {
            Assert.Equal(account.Name, loaded.Name);
            return;
        }
        Assert.Matches("^Dorvels#[0-9]{4}$", loaded.Name);
        Assert.Contains(folder.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("a missing name became " + loaded.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_null_entry_on_the_board_reads_as_an_empty_place_and_the_account_loads()
    {
        using var folder = new SaveFolder();
        var account = Accounts.Sample(places: 3);
        var reference = Reference.From(account);
        reference.Leaderboard[1] = null!;
        File.WriteAllBytes(folder.SavePath, Reference.Serialize(reference));

        AccountMgr.Load();

        Assert.Empty(folder.Errors);
        Assert.Equal(1, folder.Log.Count("<color=green>Save File Loaded</color>"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(folder.SavePath)!, "*.corrupt-*"));
        account.Leaderboard[1] = new Place("", 0);
        Accounts.AssertSame(account, AccountMgr.AccountData);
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
