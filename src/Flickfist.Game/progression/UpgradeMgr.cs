using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Prices and purchases of the three upgrades, and the menu buttons that offer them.</summary>
public class UpgradeMgr : Singleton<UpgradeMgr>
{
    /// <summary>Every upgrade button on the menu (scene data).</summary>
    public UpgradeButton[] Buttons = [];

    /// <summary>The highest level of a kind under the rules in play: see <see cref="GameRules.MaxLevel"/>.</summary>
    public static int MaxLevel(UpgradeType type) => GameRules.Current.MaxLevel(type);

    public override void Start()
    {
        // The first refresh needs each button's image and original colour, whichever started first.
        foreach (var button in Buttons) button.Init();
        RefreshButtons();
    }

    /// <summary>Buys the next level of an upgrade if the player can pay for it; otherwise does nothing.</summary>
    public void PurchaseUpgrade(UpgradeType type)
    {
        var cost = GetCost(type);
        var account = AccountMgr.AccountData;
        if (account.Currency < cost || Level(type) >= MaxLevel(type)) return;
        account.Currency -= cost;
        GameAudio.UpgradeBought();
        var level = Level(type) + 1;
        account.Upgrades[type] = level;
        AccountMgr.Save();
        UIMgr.Instance?.UpdateCurrencyTotalText();
        RefreshButtons();
        SdkMgr.LogEvent(type + "Upgrade Purchased", new Dictionary<string, object> { ["fb_level"] = level });
    }

    /// <summary>Price of the next level: see <see cref="PriceAt"/>.</summary>
    internal int GetCost(UpgradeType type) => PriceAt(type, Level(type));

    /// <summary>What the level after <paramref name="level"/> costs under the rules in play.</summary>
    internal static int PriceAt(UpgradeType type, int level) => GameRules.Current.PriceAt(type, level);

    internal string GetDescription(UpgradeType type) => "level " + Level(type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal void RefreshButtons()
    {
        foreach (var button in Buttons) button.RefreshButton(GetCost(button.Type), GetDescription(button.Type));
    }

    private static int Level(UpgradeType type) =>
        AccountMgr.AccountData.Upgrades.TryGetValue(type, out var level) ? level : 0;
}
