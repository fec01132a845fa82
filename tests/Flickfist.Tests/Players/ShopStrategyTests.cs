using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Players;

/// <summary>A model's shopping reads the menu as it is drawn, not the save behind it.</summary>
public class ShopStrategyTests
{
    [Theory]
    [InlineData("$ 0", false)]
    [InlineData("$ 100000", true)]
    [InlineData("", false)]
    [InlineData("$ lots", false)]
    public void The_shop_spends_what_the_currency_badge_says(string badge, bool buys)
    {
        var host = Fresh.Game(5);
        host.Until(() => UpgradeMgr.Instance != null && UIMgr.Instance?.MenuUI != null, 120, "the menu");
        host.RunFrame();
        // The save can pay for every card; only the badge differs between the cases.
        AccountMgr.AccountData.Currency = 100_000;
        UpgradeMgr.Instance!.RefreshButtons();
        UIMgr.Instance!.MenuUI.CurrencyTotalText.Value = badge;

        Assert.Equal(buys, ShopStrategy.Cheapest.Pick() != null);
    }
}
