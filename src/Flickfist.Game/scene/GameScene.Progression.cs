using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The progression in the scene: the league table, the upgrade, league and scene-loading managers, and
/// their widgets (upgrade cards, leaderboard rows, league labels, rank-up panel). The builders below make
/// one widget each under a given parent, so the menu's layout can place them where it wants.
/// </summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly RankUpRefs RankUp = new();

        /// <summary>
        /// The menu's progression widgets as first placed. Built inactive; the menu screen takes its
        /// children into its own places.
        /// </summary>
        internal RectTransform ProgressionMenu = null!;
    }

    /// <summary>The panel that announces a league rise over every screen.</summary>
    public sealed class RankUpRefs
    {
        public GameObject Panel = null!;
        public Text League = null!;
    }

    /// <summary>Rows for simulated players on the leaderboard.</summary>
    public const int LeaderboardRowCount = 5;

    /// <summary>
    /// The leagues, first to last. Every league's table holds at least Needed / 10 × (index + 1) players,
    /// rounded, which must be at least <see cref="LeaderboardRowCount"/>: a player in the top rows then
    /// always has enough players to show above and below.
    /// </summary>
    internal static Ranks[] LeagueTable() =>
    [
        new("Copper Knuckle", new Color(0.78f, 0.46f, 0.26f), 50),
        new("Bronze Thumb", new Color(0.80f, 0.55f, 0.24f), 80),
        new("Silver Flick", new Color(0.78f, 0.80f, 0.84f), 120),
        new("Gold Spin", new Color(1.00f, 0.80f, 0.20f), 170),
        new("Platinum Fist", new Color(0.70f, 0.90f, 0.92f), 230),
        new("Diamond Strike", new Color(0.55f, 0.85f, 1.00f), 300),
        new("Master Flicker", new Color(0.75f, 0.45f, 1.00f), 400),
        new("Grand Champion", new Color(1.00f, 0.35f, 0.30f), 500),
    ];

    private static readonly Color ProgressNavy = new(0.07f, 0.10f, 0.22f, 0.82f);
    private static readonly Color ProgressGold = new(1.00f, 0.80f, 0.22f);
    private static readonly Color ProgressGreen = new(0.35f, 0.90f, 0.45f);

    private static void BuildProgression(Refs r)
    {
        var canvas = GameObject.Find("Canvas")?.GetComponent<Canvas>() ?? Canvas.Create();

        var menu = RectTransform.Create("ProgressionMenu", canvas.RectTransform).Stretch();
        r.ProgressionMenu = menu;

        var menuLeague = ProgressLabel("MenuLeague", menu, "", 60, ProgressGold);
        menuLeague.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -400), new Vector2(940, 80));

        var board = RectTransform.Create("Leaderboard", menu).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(840, 580));
        var boardBack = board.GameObject.AddComponent<Image>();
        boardBack.Color = ProgressNavy;
        boardBack.Shape = ImageShape.RoundedRect;
        boardBack.CornerRadius = 36;
        boardBack.RaycastTarget = false;
        var rowsParent = RectTransform.Create("Rows", board).Stretch(26);
        var (rows, playerRow) = BuildLeaderboardRows(rowsParent, LeaderboardRowCount);
        r.Menu.Leaderboard = rowsParent;

        var cards = new[]
        {
            BuildUpgradeButton(menu, UpgradeType.Strength, "STRENGTH", new Color(0.85f, 0.30f, 0.28f)),
            BuildUpgradeButton(menu, UpgradeType.Accuracy, "ACCURACY", new Color(0.25f, 0.55f, 0.95f)),
            BuildUpgradeButton(menu, UpgradeType.Earnings, "EARNINGS", new Color(0.30f, 0.75f, 0.40f)),
        };
        for (var i = 0; i < cards.Length; i++)
            cards[i].GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2((i - 1) * 330, 430), new Vector2(300, 270));
        r.Menu.Upgrades = cards;

        // The result panel's league label, out of sight until a result panel takes it (or brings its own).
        var endLeague = ProgressLabel("EndPanelLeague", canvas.RectTransform, "", 52, ProgressGold);
        endLeague.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(900, 70));
        endLeague.GameObject.SetActive(false);

        // Out of sight until the menu screen takes the group into its panel: on its own it would cover the
        // table and catch the drag control's pointer during a match.
        menu.GameObject.SetActive(false);

        var (panel, newLeague) = BuildRankUpPanel(canvas.RectTransform);
        r.RankUp.Panel = panel;
        r.RankUp.League = newLeague;
        r.Menu.League = menuLeague;
        r.Result.League = endLeague;

        var managers = r.Managers.Root;
        var upgrades = new GameObject("UpgradeMgr", managers).AddComponent<UpgradeMgr>();
        upgrades.Buttons = cards;
        r.Managers.Upgrades = upgrades;

        var ranks = new GameObject("RankMgr", managers).AddComponent<RankMgr>();
        ranks.Ranks = LeagueTable();
        ranks.MenuLeague = menuLeague;
        ranks.EndPanelLeague = endLeague;
        ranks.RankingsUI = rows;
        ranks.PlayerUI = playerRow;
        ranks.NewPanel = panel;
        ranks.NewLeague = newLeague;
        r.Managers.Ranks = ranks;

        var loader = new GameObject("LevelLoader", managers).AddComponent<LevelLoader>();
        loader.Canvas = canvas;
        r.Managers.Loader = loader;
    }

    /// <summary>
    /// Leaderboard rows under a parent, which gets a layout that stacks its children top-down in sibling
    /// order: the simulated players' rows first, then the player's own row (the league manager moves it to
    /// the player's place). The parent should hold nothing else.
    /// </summary>
    internal static (RankingsUI[] Rows, RankingsUI Player) BuildLeaderboardRows(RectTransform parent, int count)
    {
        var layout = parent.GameObject.AddComponent<LeaderboardLayout>();
        layout.RowHeight = 86;
        layout.Spacing = 10;
        var rows = new RankingsUI[count];
        for (var i = 0; i < count; i++) rows[i] = BuildRankingsRow(parent, "Row" + (i + 1), new Color(1, 1, 1, 0.10f), Color.White);
        var player = BuildRankingsRow(parent, "PlayerRow", new Color(ProgressGold.R, ProgressGold.G, ProgressGold.B, 0.40f), Color.White);
        layout.Arrange();
        return (rows, player);
    }

    private static RankingsUI BuildRankingsRow(RectTransform parent, string name, Color background, Color textColor)
    {
        var row = RectTransform.Create(name, parent);
        var image = row.GameObject.AddComponent<Image>();
        image.Color = background;
        image.Shape = ImageShape.Pill;
        image.RaycastTarget = false;
        var ui = row.GameObject.AddComponent<RankingsUI>();

        ui.RankText = ProgressLabel("Rank", row, "", 44, ProgressGold, TextAnchor.MiddleCenter);
        ui.RankText.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(96, 0));
        ui.NameText = ProgressLabel("Name", row, "", 40, textColor, TextAnchor.MiddleLeft);
        ui.NameText.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(128, 0), new Vector2(-128 - 190, 0));
        ui.TrophyText = ProgressLabel("Trophies", row, "", 42, textColor, TextAnchor.MiddleRight);
        ui.TrophyText.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(170, 0));
        return ui;
    }

    /// <summary>An upgrade card under a parent: title, level and price over a coloured card that greys when unaffordable.</summary>
    internal static UpgradeButton BuildUpgradeButton(RectTransform parent, UpgradeType type, string title, Color colour)
    {
        var card = RectTransform.Create(type + "Upgrade", parent);
        card.SizeDelta = new Vector2(300, 270);
        var image = card.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.Shape = ImageShape.RoundedRect;
        image.CornerRadius = 32;
        card.GameObject.AddComponent<Button>();
        var button = card.GameObject.AddComponent<UpgradeButton>();
        button.Type = type;

        var titleText = ProgressLabel("Title", card, title, 40, Color.White);
        titleText.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(-20, 50));
        button.DescText = ProgressLabel("Level", card, "", 40, Color.White);
        button.DescText.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(-20, 50));
        button.CostText = ProgressLabel("Cost", card, "", 48, ProgressGold);
        button.CostText.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(-20, 60));
        return button;
    }

    /// <summary>
    /// The rank-up panel under a parent, hidden: a dimmed screen with the new league's name and a button
    /// that closes it. Build it after the screens it should cover, or move it to the last sibling.
    /// </summary>
    internal static (GameObject Panel, Text League) BuildRankUpPanel(RectTransform parent)
    {
        var panel = RectTransform.Create("RankUpPanel", parent).Stretch();
        var dim = panel.GameObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.6f); // takes the pointer, so nothing behind is pressed by mistake

        var card = RectTransform.Create("Card", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(880, 720));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Color = ProgressNavy with { A = 0.95f };
        cardImage.Shape = ImageShape.RoundedRect;
        cardImage.CornerRadius = 48;

        var title = ProgressLabel("Title", card, "NEW LEAGUE!", 96, ProgressGreen);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(840, 120));
        var caption = ProgressLabel("Caption", card, "You have been promoted to", 40, Color.White);
        caption.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(840, 60));
        var league = ProgressLabel("NewLeague", card, "", 76, ProgressGold);
        league.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(840, 100));

        var close = RectTransform.Create("CloseButton", card).Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(460, 140));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Color = ProgressGold;
        closeImage.Shape = ImageShape.Pill;
        var closeButton = close.GameObject.AddComponent<Button>();
        var panelObject = panel.GameObject;
        closeButton.OnClick.AddListener(() => panelObject.SetActive(false));
        var closeLabel = ProgressLabel("Label", close, "GREAT!", 60, new Color(0.12f, 0.10f, 0.20f));
        closeLabel.Effect = TextEffect.None;
        closeLabel.RectTransform.Stretch();

        panelObject.SetActive(false);
        return (panelObject, league);
    }

    /// <summary>A bold outlined label, centred unless told otherwise.</summary>
    private static Text ProgressLabel(string name, RectTransform parent, string value, float size, Color colour,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create(name, parent);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Bold = true;
        text.Alignment = alignment;
        text.Effect = TextEffect.Outline;
        text.EffectColor = new Color(0.03f, 0.04f, 0.10f, 0.85f);
        return text;
    }
}
