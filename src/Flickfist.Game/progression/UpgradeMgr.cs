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

    /// <summary>
    /// The highest level of each kind: the last one whose price is still a 32-bit integer (Strength 120,
    /// Accuracy 177, Earnings 360). Beyond it the price cannot be paid or even shown, and a level edited far
    /// past it (Strength at a million) drives the physics to NaN.
    /// </summary>
    public static int MaxLevel(UpgradeType type) => MaxLevels[(int)type];

    private static readonly int[] MaxLevels = [HighestPayable(0), HighestPayable(1), HighestPayable(2)];

    private static int HighestPayable(int kind)
    {
        var level = 0;
        while (BasePrice[kind] * MathF.Pow(Growth[kind], level + 1) < int.MaxValue) level++;
        return level;
    }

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

    /// <summary>What the level after <paramref name="level"/> costs: the base price grown geometrically with the level, in single precision.</summary>
    internal static int PriceAt(UpgradeType type, int level)
    {
        var k = (int)type;
        return MathEx.RoundToInt(BasePrice[k] * MathF.Pow(Growth[k], (float)level));
    }

    internal string GetDescription(UpgradeType type) => "level " + Level(type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal void RefreshButtons()
    {
        foreach (var button in Buttons) button.RefreshButton(GetCost(button.Type), GetDescription(button.Type));
    }

    private static int Level(UpgradeType type) =>
        AccountMgr.AccountData.Upgrades.TryGetValue(type, out var level) ? level : 0;
}
