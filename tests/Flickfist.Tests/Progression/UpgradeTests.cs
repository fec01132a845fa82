/*
 * Checks upgrade prices, purchases and button colours against a loaded progress scene. Most tests
 * load a scene with a chosen balance, find a button by its kind, tap it through the host's pointer
 * and then read the account, the save, the logged events and the button's texts. The scene's
 * account and references are static, so the helpers work only while a scene is loaded. The last
 * test builds a manager and two buttons by hand, to control the order in which they come to exist.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>Upgrade prices, purchases through the menu's buttons, and the buttons' looks.</summary>
public class UpgradeTests
{
    /// <summary>
    /// The exact tint expected on a button whose price is above the balance.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Single throws when no button or more than one has the kind, so a menu with a missing or
    /// doubled button fails here.
    /// </summary>
    private static UpgradeButton ButtonFor(UpgradeType type) => ProgressScene.Refs.Menu.Upgrades.Single(b => b.Type == type);

    /// <summary>
    /// Taps the button's rectangle instead of calling the purchase, so the button's own wiring is
    /// tested too.
    /// </summary>
    private static void Press(ProgressScene scene, UpgradeType type) =>
        Pointer.Tap(scene.Host, ButtonFor(type).GetComponent<RectTransform>()!);

    /// <summary>
    /// The index in each array is the level already owned. Strength grows by 1.15 a level, Accuracy
    /// by 1.1 and Earnings by 1.05, rounded to the nearest whole: Strength at level 2 is 100 ×
    /// 1.3225 = 132.25, so 132.
    /// </summary>
    public static TheoryData<UpgradeType, int[]> PriceTables => new()
    {
        { UpgradeType.Strength, [100, 115, 132, 152, 175, 201, 231, 266, 306, 352, 405] },
        { UpgradeType.Accuracy, [100, 110, 121, 133, 146, 161, 177, 195, 214, 236, 259] },
        // Level 1 costs 52: 50 × 1.05 in single precision falls just below 52.5.
        { UpgradeType.Earnings, [50, 52, 55, 58, 61, 64, 67, 70, 74, 78, 81] },
    };

    [Theory]
    [MemberData(nameof(PriceTables))]
    public void Prices_grow_geometrically_from_each_kinds_base(UpgradeType type, int[] prices)
    {
        using var scene = ProgressScene.Load();
        for (var level = 0; level < prices.Length; level++)
        {
            // The level is written straight into the account, so the price is read without any
            // purchase or balance playing a part.
            ProgressScene.Account.Upgrades[type] = level;
            Assert.Equal(prices[level], scene.Upgrades.GetCost(type));
        }
    }

    [Fact]
    public void A_new_account_sees_the_base_prices_at_level_0_greyed_without_money()
    {
        using var scene = ProgressScene.Load(a => a.Currency = 0);
        foreach (var (type, price) in new[] { (UpgradeType.Strength, 100), (UpgradeType.Accuracy, 100), (UpgradeType.Earnings, 50) })
        {
            var button = ButtonFor(type);
            Assert.Equal("level 0", button.DescText.Value);
            Assert.Equal("$ " + price, button.CostText.Value);
            Assert.Equal(Grey, button.Image.Color);
            // If the original colour were grey itself, the check above would pass on a button that
            // had never been greyed.
            Assert.NotEqual(Grey, button.OrgColor);
        }
    }

    [Fact]
    public void Exactly_enough_money_buys_the_level_and_saves_and_logs_it()
    {
        using var scene = ProgressScene.Load(a => a.Currency = 100);
        var strength = ButtonFor(UpgradeType.Strength);
        // A balance equal to the price counts as enough, so the button keeps its own colour.
        Assert.Equal(strength.OrgColor, strength.Image.Color);

        Press(scene, UpgradeType.Strength);

        Assert.Equal(0, ProgressScene.Account.Currency);
        Assert.Equal(1, ProgressScene.Account.Upgrades[UpgradeType.Strength]);
        // The account is read back from the save, to show that the purchase was stored and not
        // only changed in memory.
        var saved = ProgressScene.Saved();
        Assert.Equal(0, saved.Currency);
        Assert.Equal(1, saved.Upgrades[UpgradeType.Strength]);
        Assert.Equal("level 1", strength.DescText.Value);
        Assert.Equal("$ 115", strength.CostText.Value);
        // The next level costs 115 and nothing is left, so the same purchase greys the button it
        // came from.
        Assert.Equal(Grey, strength.Image.Color);
        var e = Assert.Single(scene.Events, x => x.Name.EndsWith("Upgrade Purchased", StringComparison.Ordinal));
        Assert.Equal("StrengthUpgrade Purchased", e.Name);
        // The event carries a single parameter, the level reached by the purchase (1) and not the
        // level before it (0).
        Assert.Equal(1, Assert.Single(e.Parameters!).Value);
        Assert.Equal("fb_level", e.Parameters!.Keys.Single());
    }

    [Fact]
    public void One_short_of_the_price_the_button_is_grey_and_pressing_it_changes_nothing()
    {
        using var scene = ProgressScene.Load(a => a.Currency = 49);
        var earnings = ButtonFor(UpgradeType.Earnings);
        Assert.Equal(Grey, earnings.Image.Color);
        // Taken before the press so that the whole save can be compared byte for byte afterwards;
        // a refused purchase must not alter it.
        var before = ProgressScene.SavedBytes();

        Press(scene, UpgradeType.Earnings);

        Assert.Equal(49, ProgressScene.Account.Currency);
        Assert.Equal(0, ProgressScene.Account.Upgrades[UpgradeType.Earnings]);
        Assert.Equal(before, ProgressScene.SavedBytes());
        Assert.DoesNotContain(scene.Events, x => x.Name.EndsWith("Upgrade Purchased", StringComparison.Ordinal));
        Assert.Equal("$ 50", earnings.CostText.Value);
    }

    [Fact]
    public void Buying_accuracy_at_level_2_costs_121_and_shows_the_next_price()
    {
        using var scene = ProgressScene.Load(a =>
        {
            a.Currency = 300;
            ProgressScene.SetLevels(a, 0, 2, 0);
        });
        var accuracy = ButtonFor(UpgradeType.Accuracy);
        Assert.Equal("$ 121", accuracy.CostText.Value);

        Press(scene, UpgradeType.Accuracy);

        // 300 − 121 = 179: the price charged is the one for level 2, shown before the press, not
        // the 133 shown after it.
        Assert.Equal(179, ProgressScene.Account.Currency);
        Assert.Equal(3, ProgressScene.Account.Upgrades[UpgradeType.Accuracy]);
        Assert.Equal("level 3", accuracy.DescText.Value);
        Assert.Equal("$ 133", accuracy.CostText.Value);
        var e = Assert.Single(scene.Events, x => x.Name == "AccuracyUpgrade Purchased");
        Assert.Equal(3, e.Parameters!["fb_level"]);
    }

    [Fact]
    public void A_purchase_greys_at_once_every_kind_the_rest_cannot_pay_for()
    {
        using var scene = ProgressScene.Load(a => a.Currency = 160);
        // With 160 all three are affordable at first (100, 100 and 50), so any grey seen later
        // comes from the purchase.
        Assert.All(ProgressScene.Refs.Menu.Upgrades, b => Assert.Equal(b.OrgColor, b.Image.Color));

        Press(scene, UpgradeType.Accuracy);

        // 160 − 100 leaves 60, which is below Strength's 100 and Accuracy's new 110 but still
        // covers Earnings at 50.
        Assert.Equal(60, ProgressScene.Account.Currency);
        Assert.Equal(Grey, ButtonFor(UpgradeType.Strength).Image.Color);
        Assert.Equal(Grey, ButtonFor(UpgradeType.Accuracy).Image.Color);
        var earnings = ButtonFor(UpgradeType.Earnings);
        Assert.Equal(earnings.OrgColor, earnings.Image.Color);

        // A grey button stays pressable, and its purchase refuses.
        Press(scene, UpgradeType.Strength);
        Assert.Equal(60, ProgressScene.Account.Currency);
        Press(scene, UpgradeType.Earnings);
        // 60 − 50 leaves 10, short of the 52 that Earnings costs at level 1.
        Assert.Equal(10, ProgressScene.Account.Currency);
        Assert.Equal(Grey, earnings.Image.Color);
    }

    [Fact]
    public void The_manager_refreshes_correctly_even_when_it_starts_before_its_buttons()
    {
        Fresh.Engine();
        // 120 pays for Strength at level 0 (100) but is one short of Accuracy at level 2 (121), so
        // one button must keep its colour and the other turn grey.
        AccountMgr.AccountData.Currency = 120;
        var canvas = Canvas.Create();
        var manager = new GameObject("UpgradeMgr").AddComponent<UpgradeMgr>();
        var colour = new Color(0.2f, 0.4f, 0.9f);
        var strength = GameScene.BuildUpgradeButton(canvas.RectTransform, UpgradeType.Strength, "STRENGTH", colour);
        var accuracy = GameScene.BuildUpgradeButton(canvas.RectTransform, UpgradeType.Accuracy, "ACCURACY", colour);
        AccountMgr.AccountData.Upgrades[UpgradeType.Accuracy] = 2;
        // The buttons are handed over after the manager was added but before the first frame runs,
        // which is the order under test.
        manager.Buttons = [strength, accuracy];
        new HeadlessHost().RunFrame();

        Assert.Equal(colour, strength.OrgColor);
        Assert.Equal(colour, strength.Image.Color);
        Assert.Equal("$ 121", accuracy.CostText.Value);
        // The original colour must be the built one even on the greyed button; had grey been
        // recorded as the original, the button could not get its colour back.
        Assert.Equal(colour, accuracy.OrgColor);
        Assert.Equal(Grey, accuracy.Image.Color);
        // One listener means that one press makes one purchase; a second would buy twice.
        Assert.Equal(1, strength.Button.OnClick.ListenerCount);
    }
}
