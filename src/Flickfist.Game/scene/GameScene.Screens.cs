using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.Icons;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>
/// The screens: one canvas with the menu (and its settings), matchmaking, coin toss, the HUD and the
/// result screen, plus the screen manager that moves between them. The menu is the one screen visible at
/// load; the others wait hidden until the match calls for them.
/// <para>
/// Every screen lays its content out in a portrait column 1080 reference pixels wide, centred: a tall
/// phone gets the column's full width with room above and below, a landscape window gets the column with
/// the scene at its sides. Edge-anchored content sits at the column's edges, so nothing drifts apart.
/// </para>
/// </summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly ScreensRefs Screens = new();
    }

    /// <summary>The one canvas the screens share and the manager that moves between them.</summary>
    public sealed class ScreensRefs
    {
        public Canvas Canvas = null!;
        public UIMgr Manager = null!;
    }

    private static void BuildScreens(Refs r)
    {
        var canvas = Canvas.Create("Canvas");
        r.Screens.Canvas = canvas;
        var root = canvas.RectTransform;

        var menu = BuildMenu(root, r.Menu);
        BuildSettings(root, r.Settings);
        var finding = BuildFindingEnemy(root, r.Matchmaking);
        var toss = BuildCoinToss(root, r.CoinToss);
        var hud = BuildHud(root, r.Hud);
        var end = BuildEnd(root, r.Result);

        var ui = canvas.GameObject.AddComponent<UIMgr>();
        ui.MenuUI = menu;
        ui.FindingEnemyPanel = finding;
        ui.CoinTossUI = toss;
        ui.GameUI = hud;
        ui.EndUI = end;
        r.Screens.Manager = ui;

        // The menu opens its settings; the settings close themselves.
        var settings = r.Settings.Modal;
        r.Menu.SettingsButton.OnClick.AddListener(settings.Open);
        r.Settings.CloseButton.OnClick.AddListener(settings.Close);
        r.Settings.DoneButton.OnClick.AddListener(settings.Close);
    }

    // ----- the league manager's and the upgrade manager's widgets -----

    /// <summary>
    /// Moves the progression widgets into their places on the menu and the result card; they are built with
    /// their managers, after the screens.
    /// </summary>
    private static void PlaceProgression(Refs r)
    {
        var ranks = r.Managers.Ranks;
        Adopt(ranks.MenuLeague.RectTransform, r.Menu.LeagueArea).Stretch();
        Adopt(ranks.EndPanelLeague.RectTransform, r.Result.LeagueArea).Stretch();
        ranks.EndPanelLeague.GameObject.SetActive(true);
        r.Menu.Screen.LeagueText = ranks.MenuLeague;

        var board = r.Menu.Leaderboard.ParentRect;
        if (board != null) Adopt(board, r.Menu.LeaderboardArea).Stretch();
        // Six rows between the league's name and the upgrade cards.
        var layout = r.Menu.Leaderboard.GameObject.GetComponent<LeaderboardLayout>();
        if (layout != null)
        {
            layout.RowHeight = 80;
            layout.Spacing = 8;
            layout.Arrange();
        }

        var cards = r.Menu.Upgrades;
        for (var i = 0; i < cards.Length; i++) StyleUpgradeCard(cards[i], r.Menu.UpgradeArea, i, cards.Length);

        // What is left of the first placing holds nothing now; the rank-up panel covers every screen.
        if (r.ProgressionMenu.Transform.ChildCount == 0) r.ProgressionMenu.GameObject.SetActive(false);
        r.RankUp.Panel.Transform.SetSiblingIndex(int.MaxValue);
        var rankCard = r.RankUp.Panel.Transform.Find("Card");
        if (rankCard != null)
        {
            var cardImage = rankCard.GameObject.GetComponent<Image>();
            if (cardImage != null) cardImage.Color = ScreenPalette.NavyDeep with { A = 0.98f };
            rankCard.GameObject.AddComponent<PopOnEnable>().Peak = 1.15f;
        }
    }

    private static RectTransform Adopt(RectTransform child, RectTransform parent)
    {
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>An upgrade card in its slot: a shadow for its edge, an icon, the price on a dark pill, a dip when pressed.</summary>
    private static void StyleUpgradeCard(UpgradeButton button, RectTransform area, int index, int count)
    {
        const float width = 300, height = 290, gap = 30;
        var x = (index - (count - 1) * 0.5f) * (width + gap);
        var card = button.GameObject.GetComponent<RectTransform>()!;

        var shadow = UiImage(card.GameObject.Name + "Edge", area, new Color(0, 0, 0, 0.45f), ImageShape.RoundedRect);
        shadow.RaycastTarget = false;
        shadow.CornerRadius = 32;
        shadow.RectTransform.Centre(Middle(), new Vector2(x, -14), new Vector2(width, height));
        Adopt(card, area).Centre(Middle(), new Vector2(x, 0), new Vector2(width, height));

        // Title at the top, the icon under it, the level, then the price at the bottom.
        button.DescText.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0.5f), new(0, 112), new(-20, 48));
        button.DescText.FontSize = 38;
        var priceBack = UiImage("PriceBack", card, new Color(0.03f, 0.05f, 0.12f, 0.55f), ImageShape.Pill);
        priceBack.RaycastTarget = false;
        priceBack.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 18), new(-36, 70));
        priceBack.Transform.SetSiblingIndex(button.CostText.Transform.GetSiblingIndex());
        button.CostText.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 22), new(-20, 62));
        button.CostText.FontSize = 46;

        var iconAt = new Vector2(0, 30);
        switch (button.Type)
        {
            case UpgradeType.Strength: DumbbellIcon(card, iconAt, 100); break;
            case UpgradeType.Accuracy: TargetIcon(card, iconAt, 96); break;
            default: CoinStackIcon(card, iconAt, 96); break;
        }
        var dip = card.GameObject.AddComponent<PressDip>();
        dip.Face = card;
        dip.Depth = 12;
        dip.Rest();
    }
}
