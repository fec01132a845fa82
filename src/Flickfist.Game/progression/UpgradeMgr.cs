using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Prices and purchases of the three upgrades, and the menu buttons that offer them.</summary>
public class UpgradeMgr : Singleton<UpgradeMgr>
{
    /// <summary>Every upgrade button on the menu (scene data).</summary>
    public UpgradeButton[] Buttons = [];

    // Indexed by the upgrade kind's value: Strength, Accuracy, Earnings.
    private static readonly float[] BasePrice = [100f, 100f, 50f];
    private static readonly float[] Growth = [1.15f, 1.1f, 1.05f];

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
        if (account.Currency < cost) return;
        account.Currency -= cost;
        GameAudio.UpgradeBought();
        var level = Level(type) + 1;
        account.Upgrades[type] = level;
        AccountMgr.Save();
        UIMgr.Instance?.UpdateCurrencyTotalText();
        RefreshButtons();
        SdkMgr.LogEvent(type + "Upgrade Purchased", new Dictionary<string, object> { ["fb_level"] = level });
    }

    /// <summary>Price of the next level: the base price grown geometrically with the level, in single precision.</summary>
    internal int GetCost(UpgradeType type)
    {
        var k = (int)type;
        var level = (float)Level(type);
        return MathEx.RoundToInt(BasePrice[k] * MathF.Pow(Growth[k], level));
    }

    internal string GetDescription(UpgradeType type) => "level " + Level(type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal void RefreshButtons()
    {
        foreach (var button in Buttons) button.RefreshButton(GetCost(button.Type), GetDescription(button.Type));
    }

    private static int Level(UpgradeType type) =>
        AccountMgr.AccountData.Upgrades.TryGetValue(type, out var level) ? level : 0;
}
