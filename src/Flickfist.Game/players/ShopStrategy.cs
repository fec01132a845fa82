using System.Globalization;

namespace Flickfist.Game;

/// <summary>
/// What a player model buys on the menu before each match, reading the upgrade cards and the currency as
/// a player does: the cheapest card it can pay for (what the shop invites, and the default), Earnings
/// first and then the cheapest of the others, one upgrade only, or nothing.
/// </summary>
public sealed class ShopStrategy
{
    public static readonly ShopStrategy Cheapest = new("cheapest", null, false);
    public static readonly ShopStrategy EarningsFirst = new("earnings-first", UpgradeType.Earnings, false);
    public static readonly ShopStrategy OnlyStrength = new("one:strength", UpgradeType.Strength, true);
    public static readonly ShopStrategy OnlyAccuracy = new("one:accuracy", UpgradeType.Accuracy, true);
    public static readonly ShopStrategy OnlyEarnings = new("one:earnings", UpgradeType.Earnings, true);
    public static readonly ShopStrategy None = new("none", null, true);

    public static readonly ShopStrategy[] All = [Cheapest, EarningsFirst, OnlyStrength, OnlyAccuracy, OnlyEarnings, None];

    private readonly UpgradeType? _first;
    private readonly bool _only;

    private ShopStrategy(string name, UpgradeType? first, bool only)
    {
        Name = name;
        _first = first;
        _only = only;
    }

    /// <summary>As the lab's --shop names it.</summary>
    public string Name { get; }

    public static ShopStrategy? ByName(string name) => Array.Find(All, s => s.Name == name);

    /// <summary>The card to press next on the menu, or null when this player buys nothing more now.</summary>
    public UpgradeButton? Pick()
    {
        if (_first is { } first && Affordable(first) is { } preferred) return preferred;
        return _only ? null : Affordable(null);
    }

    // The card of that kind (any kind for null) with the lowest price it can pay for, as the cards read.
    private static UpgradeButton? Affordable(UpgradeType? kind)
    {
        var buttons = UpgradeMgr.Instance?.Buttons;
        if (buttons == null) return null;
        // What the player has to spend is what the menu's currency badge says, as for the cards' prices.
        if (UIMgr.Instance?.MenuUI?.CurrencyTotalText is not { } shown || Dollars(shown.Value) is not { } money) return null;
        UpgradeButton? best = null;
        var bestCost = int.MaxValue;
        foreach (var b in buttons)
        {
            if (b == null || b.Button == null || !b.Button.IsInteractable()) continue;
            if (kind != null && b.Type != kind) continue;
            if (Dollars(b.CostText.Value) is not { } cost) continue;
            if (cost <= money && cost < bestCost)
            {
                best = b;
                bestCost = cost;
            }
        }
        return best;
    }

    // A drawn amount, "$ 120"; anything else (a label between states, say) is no amount.
    private static int? Dollars(string text) =>
        text.StartsWith("$ ", StringComparison.Ordinal) &&
        int.TryParse(text.AsSpan(2), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
