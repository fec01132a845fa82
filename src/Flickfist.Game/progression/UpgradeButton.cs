using System.Globalization;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// One upgrade on the menu: shows its level and price, greys out while the player cannot pay, and asks
/// the upgrade manager for the purchase when pressed. It stays pressable when grey; the purchase itself
/// refuses.
/// </summary>
public class UpgradeButton : Behaviour
{
    public UpgradeType Type;
    public Text DescText = null!;
    public Text CostText = null!;
    public Button Button = null!;
    public Image Image = null!;
    public Color OrgColor;

    private static readonly Color Unaffordable = new(0.5f, 0.5f, 0.5f, 1f);

    private bool _initialised;

    public override void Start() => Init();

    /// <summary>
    /// Fetches the button and image, wires the press and remembers the image's own colour. Runs once;
    /// the manager calls it too, so its first refresh never finds a button that has not started.
    /// </summary>
    internal void Init()
    {
        if (_initialised) return;
        _initialised = true;
        Button = GameObject.GetComponent<Button>()!;
        Image = GameObject.GetComponent<Image>()!;
        Button.OnClick.AddListener(OnPressed);
        OrgColor = Image.Color;
    }

    private void OnPressed() => UpgradeMgr.Instance?.PurchaseUpgrade(Type);

    public void RefreshButton(int cost, string desc)
    {
        DescText.Value = desc;
        CostText.Value = "$ " + cost.ToString(CultureInfo.InvariantCulture);
        Image.Color = AccountMgr.AccountData.Currency < cost ? Unaffordable : OrgColor;
    }
}
