/*
 * Puts out-of-range numbers into a sample account, writes its bytes straight to disk and lets the
 * game load them. The theory takes one bad value at a time through `AccountMgr.Load` and checks
 * the live account, the warning and the rewritten file. A second test ties each upgrade's top
 * level to the 32-bit price limit, and the last plays a whole match from an account already at its
 * limits. The file must be in place before the load or the game start, and results are read from
 * the static `AccountMgr.AccountData`.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>
/// A save edited by hand can hold values normal play never reaches. They are brought into the range the
/// game plays at load, the log says what changed, and the sums of play stop at the 32-bit limit.
/// </summary>
public class EditedSaveTests
{
    /// <summary>
    /// Each row holds a case name, the edit, the check after loading and the exact clause expected
    /// in the warning. A row breaks one value only, because the test expects a single clause
    /// between the fixed opening and the full stop.
    /// </summary>
    public static TheoryData<string, Action<AccountData>, Action<AccountData>, string> Edits => new()
    {
        { "Strength at a million", a => a.Upgrades[UpgradeType.Strength] = 1_000_000, a => Assert.Equal(120, a.Upgrades[UpgradeType.Strength]), "Strength level 1000000 became 120 (0 to 120)" },
        { "Accuracy at the limit", a => a.Upgrades[UpgradeType.Accuracy] = int.MaxValue, a => Assert.Equal(177, a.Upgrades[UpgradeType.Accuracy]), "Accuracy level 2147483647 became 177 (0 to 177)" },
        { "Earnings past its last price", a => a.Upgrades[UpgradeType.Earnings] = 361, a => Assert.Equal(360, a.Upgrades[UpgradeType.Earnings]), "Earnings level 361 became 360 (0 to 360)" },
        { "a negative level", a => a.Upgrades[UpgradeType.Accuracy] = -3, a => Assert.Equal(0, a.Upgrades[UpgradeType.Accuracy]), "Accuracy level -3 became 0 (0 to 177)" },
        { "negative currency", a => a.Currency = -50, a => Assert.Equal(0, a.Currency), "Currency -50 became 0" },
        { "negative games", a => a.Games = int.MinValue, a => Assert.Equal(0, a.Games), "Games -2147483648 became 0" },
        { "negative trophies", a => a.Trophy = -1, a => Assert.Equal(0, a.Trophy), "Trophy -1 became 0" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_value_is_brought_into_range_at_load_and_the_log_says_so(string edit, Action<AccountData> change,
        Action<AccountData> check, string logged)
    {
        // The name only labels the case in test results; the discard marks it as deliberately
        // unused.
        _ = edit;
        using var folder = new SaveFolder();
        var account = Accounts.Sample(places: 2);
        change(account);
        File.WriteAllBytes(folder.SavePath, Accounts.Bytes(account));

        AccountMgr.Load();

        check(AccountMgr.AccountData);
        // Exactly one warning may appear, so a second one fails the case too.
        var warning = Assert.Single(folder.Log.Lines, l => l.Level == LogLevel.Warning).Text;
        Assert.Equal("The save file holds values the game cannot play with; " + logged + ".", warning);
        // And the file holds what the game plays with from now on.
        Assert.True(SaveFileReader.TryReadFile(folder.SavePath, out var onDisk, out _));
        Accounts.AssertSame(AccountMgr.AccountData, onDisk);
    }

    [Fact]
    public void The_highest_levels_still_have_a_price_that_fits_in_32_bits_and_the_next_has_none()
    {
        // Base price and growth per level, as the menu prices them, in single precision.
        (UpgradeType Kind, float Base, float Growth)[] kinds = [(UpgradeType.Strength, 100f, 1.15f), (UpgradeType.Accuracy, 100f, 1.1f), (UpgradeType.Earnings, 50f, 1.05f)];
        // Strength, for example: 100 × 1.15^120 is about 1.92 billion and fits, while level 121
        // costs about 2.21 billion, past the limit of 2,147,483,647. Changing a base or growth
        // here moves the expected top level.
        foreach (var (kind, price, growth) in kinds)
        {
            var max = UpgradeMgr.MaxLevel(kind);
            Assert.True(price * MathF.Pow(growth, max) < int.MaxValue, $"{kind} at {max}");
            Assert.False(price * MathF.Pow(growth, max + 1) < int.MaxValue, $"{kind} at {max + 1}");
        }
    }

    [Fact]
    public void A_save_edited_to_the_limits_plays_a_whole_match_and_its_sums_stop_at_the_limit()
    {
        var folder = Fresh.TempDir();
        var account = Accounts.Sample(places: 0);
        account.Rank = 0;
        account.Upgrades[UpgradeType.Strength] = 1_000_000;
        account.Upgrades[UpgradeType.Accuracy] = -40;
        // Only 5 below the limit, so a larger gain added without a stop would wrap to a negative
        // number, which the checks for zero or more would catch.
        account.Currency = int.MaxValue - 5;
        account.Trophy = int.MaxValue - 1;
        account.Games = int.MaxValue;
        File.WriteAllBytes(Path.Combine(folder, "SaveData_Marblefen.qor"), Accounts.Bytes(account));
        try
        {
            var play = new Autoplay(Fresh.Game(seed: 3, dataDir: folder));
            play.PlayMatches(1);

            var after = AccountMgr.AccountData;
            Assert.Equal(int.MaxValue, after.Games);
            Assert.True(after.Currency >= 0, $"currency {after.Currency}");
            Assert.True(after.Trophy >= 0, $"trophies {after.Trophy}");
            Assert.InRange(after.Upgrades[UpgradeType.Strength], 0, UpgradeMgr.MaxLevel(UpgradeType.Strength));
            Assert.InRange(after.Upgrades[UpgradeType.Accuracy], 0, UpgradeMgr.MaxLevel(UpgradeType.Accuracy));
        }
        finally
        {
            // This folder does not come from `SaveFolder`, so the test deletes it itself, even
            // when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
