using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.Icons;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>The menu (totals, title, name, league, leaderboard, upgrades, the start button).</summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly MenuRefs Menu = new();
    }

    /// <summary>The menu's screen and what a player presses or reads on it.</summary>
    public sealed class MenuRefs
    {
        public MenuUI Screen = null!;
        public Button StartButton = null!;
        public Button SettingsButton = null!;
        public InputField NameField = null!;
        public Text League = null!;
        public Text Version = null!;

        /// <summary>Why progress is not being saved this run; hidden while saving works.</summary>
        public Text SaveProblem = null!;

        /// <summary>The parent of the leaderboard rows and the player's row (it stacks them in sibling order).</summary>
        public RectTransform Leaderboard = null!;

        /// <summary>The simulated players' rows, top row first, and the player's own row.</summary>
        public RankingsUI[] LeaderboardRows = [];
        public RankingsUI PlayerRow = null!;

        public UpgradeButton[] Upgrades = [];

        /// <summary>The block the upgrade cards stand in, placed for the window's shape.</summary>
        public RectTransform UpgradeArea = null!;

        /// <summary>The league's badge above its name, shown where the screen has room for it.</summary>
        public LeagueBadge Badge = null!;
    }

    private static MenuUI BuildMenu(RectTransform root, MenuRefs r, ScreenLayout layout)
    {
        var (screen, panel, column) = ScreenHolder<MenuUI>("MenuUI", root);
        r.Screen = screen;

        // Dark at the top and bottom where the title and the buttons are, the table glowing through between.
        Backdrop(panel, "Shade", ScreenPalette.NavyDeep with { A = 1f }, VerticalShade(0.80f, 0.25f, 0.85f), catchesPointer: false);

        // The menu is laid out in blocks, each placed for the window's shape: a portrait column, taller
        // blocks on a tall phone, and in landscape the league and its board on the left of the table, the
        // totals, name, upgrades and start button on its right.
        var topBar = Block("TopBar", column, Top(), 180);
        var header = Block("Header", column, Top(), 400);
        var nameBlock = Block("NameBlock", column, Top(), 520);
        var boardBlock = Block("BoardBlock", column, Middle(), 860);

        BuildMenuTotals(topBar, screen, r);
        BuildMenuTitle(header, screen, r);
        BuildMenuNameField(nameBlock, screen, r);
        BuildMenuBoard(boardBlock, screen, r);

        var upgrades = RectTransform.Create("UpgradeArea", column).Centre(Bottom(), new Vector2(0, 412), new Vector2(1000, 300));
        r.UpgradeArea = upgrades;
        r.Upgrades =
        [
            UpgradeSlot(upgrades, 0, UpgradeType.Strength, "STRENGTH", ScreenPalette.Strength),
            UpgradeSlot(upgrades, 1, UpgradeType.Accuracy, "ACCURACY", ScreenPalette.Accuracy),
            UpgradeSlot(upgrades, 2, UpgradeType.Earnings, "EARNINGS", ScreenPalette.Earnings),
        ];

        var start = BuildMenuStart(column, screen, r);

        // Above the league's name on screens with room for it, the league's badge.
        r.Badge = BuildLeagueBadge(column, Vector2.Zero, 230f);
        var badge = r.Badge.GameObject.Rt();

        LayOutMenu(layout, topBar, header, nameBlock, boardBlock, badge, upgrades, start.Root);
        layout.Widen(column);

        // The version in the corner, small and faint: what a player quotes in a bug report. Its box is
        // wide enough for a version with its commit at full size, which is 12 pixels tall in a 1280 x 800
        // window, the smallest lettering anywhere; it sits low enough to stay clear of PLAY.
        var version = UiText("Version", column, "v" + Application.Version, 30, new Color(1, 1, 1, 0.55f), TextAnchor.LowerRight);
        version.Effect = TextEffect.None;
        version.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-18, 4), new Vector2(560, 34));
        r.Version = version;
        if (GameRules.Current.IsCustom)
        {
            var mark = CustomRulesMark(column, TextAnchor.LowerLeft);
            mark.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(18, 4), new Vector2(420, 34));
        }

        panel.SetActive(true);
        return screen;
    }

    /// <summary>"CUSTOM RULES", small: a run by a rules file of its own says so on every screen a player looks at.</summary>
    internal static Text CustomRulesMark(RectTransform parent, TextAnchor anchor)
    {
        var mark = UiText("CustomRules", parent, "CUSTOM RULES", 30, ScreenPalette.Gold with { A = 0.85f }, anchor);
        mark.Effect = TextEffect.None;
        return mark;
    }

    // Top row: the totals in pill badges, the settings button in the corner.
    private static void BuildMenuTotals(RectTransform topBar, MenuUI screen, MenuRefs r)
    {
        var trophyBadge = UiPill("TrophyTotal", topBar, ScreenPalette.Navy, Top(), new Vector2(-280, -88), new Vector2(330, 100));
        TrophyIcon(trophyBadge, new Vector2(-165 + 52, 0), 64);
        screen.TrophyTotalText = UiText("Value", trophyBadge, "0", 56, Color.White, TextAnchor.MiddleLeft);
        screen.TrophyTotalText.RectTransform.Set(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(50, 0), new(-120, 0));

        var currencyBadge = UiPill("CurrencyTotal", topBar, ScreenPalette.Navy, Top(), new Vector2(100, -88), new Vector2(380, 100));
        CoinIcon(currencyBadge, new Vector2(-190 + 52, 0), 66);
        screen.CurrencyTotalText = UiText("Value", currencyBadge, "$ 0", 56, ScreenPalette.Gold, TextAnchor.MiddleLeft);
        screen.CurrencyTotalText.RectTransform.Set(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(50, 0), new(-120, 0));

        var settingsButton = UiButton("SettingsButton", topBar, "", ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f },
            Color.White, 0, Top(), new Vector2(420, -88), new Vector2(120, 120), ImageShape.Circle, depth: 10);
        MenuBars(settingsButton.Face, 52);
        r.SettingsButton = settingsButton.Button;
    }

    // The title.
    private static void BuildMenuTitle(RectTransform header, MenuUI screen, MenuRefs r)
    {
        var title = UiText("Title", header, "FLICKFIST", 140, ScreenPalette.Gold);
        title.RectTransform.Centre(Top(), new Vector2(0, -250), new Vector2(1040, 170));
        title.EffectDistance = new Vector2(7, -7);
        var subtitle = UiText("Subtitle", header, "COIN FLICK DUEL", 46, Color.White);
        subtitle.RectTransform.Centre(Top(), new Vector2(0, -352), new Vector2(900, 60));
        screen.SubtitleText = subtitle;

        // In the subtitle's place, only when the save file could not be read: the player must know that
        // nothing of this run is kept.
        var problemBack = UiImage("SaveProblem", header, ScreenPalette.NavyDeep with { A = 0.9f }, ImageShape.RoundedRect);
        problemBack.CornerRadius = 20;
        problemBack.RaycastTarget = false;
        problemBack.RectTransform.Centre(Top(), new Vector2(0, -360), new Vector2(1010, 92));
        var problem = UiText("Text", problemBack.RectTransform, "", 28, ScreenPalette.Red);
        problem.Effect = TextEffect.None;
        problem.Wrap = true;
        problem.MinFontSize = 18;
        problem.RectTransform.Stretch(10);
        problemBack.GameObject.SetActive(false);
        screen.SaveProblemText = problem;
        r.SaveProblem = problem;
    }

    // The player's name, editable.
    private static void BuildMenuNameField(RectTransform nameBlock, MenuUI screen, MenuRefs r)
    {
        var nameBox = RectTransform.Create("PlayerName", nameBlock).Centre(Top(), new Vector2(0, -462), new Vector2(640, 104));
        var nameImage = nameBox.GameObject.AddComponent<Image>();
        nameImage.Color = ScreenPalette.Navy;
        nameImage.Shape = ImageShape.Pill;
        var field = nameBox.GameObject.AddComponent<InputField>();
        var nameText = UiText("Text", nameBox, "", 52, Color.White);
        nameText.MinFontSize = 32;
        nameText.Verbatim = true;
        nameText.RectTransform.Stretch(30);
        var placeholder = UiText("Placeholder", nameBox, "Enter name...", 48, new Color(1, 1, 1, 0.45f));
        placeholder.Effect = TextEffect.None;
        placeholder.RectTransform.Stretch(30);
        field.TextComponent = nameText;
        field.Placeholder = placeholder;
        field.CharacterLimit = 0;
        field.CaretColor = ScreenPalette.Gold;
        field.CaretWidth = 6;
        screen.PlayerNameField = field;
        r.NameField = field;
        field.OnEndEdit.AddListener(_ => screen.UpdateName());
    }

    // The league names the board: it stays just above it however tall the screen.
    private static void BuildMenuBoard(RectTransform boardBlock, MenuUI screen, MenuRefs r)
    {
        var league = UiLabel("MenuLeague", boardBlock, "", 60, ScreenPalette.Gold);
        league.RectTransform.Centre(Middle(), new Vector2(0, 372), new Vector2(960, 80));
        screen.LeagueText = league;
        r.League = league;

        // Six rows between the league's name and the upgrade cards.
        var board = UiImage("Leaderboard", boardBlock, ScreenPalette.Board, ImageShape.RoundedRect);
        board.CornerRadius = 36;
        board.RaycastTarget = false;
        board.RectTransform.Place(Middle(), new Vector2(0, 30), new Vector2(880, 580));
        var rows = RectTransform.Create("Rows", board.RectTransform).Stretch(26);
        (r.LeaderboardRows, r.PlayerRow) = BuildLeaderboardRows(rows, LeaderboardRowCount);
        r.Leaderboard = rows;
    }

    // One big start button at the bottom, within reach of a thumb.
    private static ChunkyButton BuildMenuStart(RectTransform column, MenuUI screen, MenuRefs r)
    {
        var start = UiButton("StartButton", column, "PLAY", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 110,
            Bottom(), new Vector2(0, 138), new Vector2(740, 190), ImageShape.RoundedRect, depth: 18);
        start.Label!.Effect = TextEffect.None;
        start.Root.GameObject.AddComponent<Breathe>();
        start.Button.DefaultFocus = true;
        screen.StartButton = start.Button;
        r.StartButton = start.Button;
        return start;
    }

    /// <summary>An empty block of the column's width, at the top, middle or bottom of its parent, for content placed as in the column.</summary>
    private static RectTransform Block(string name, RectTransform column, Vector2 anchor, float height) =>
        RectTransform.Create(name, column).Set(anchor, anchor, anchor, Vector2.Zero, new Vector2(ColumnWidth, height));

    /// <summary>
    /// The menu's blocks in the tall and landscape layouts (positions in reference pixels; the tall ones
    /// for a 1080 × 2340 canvas, measured from the canvas's centre or edge as the anchor says).
    /// </summary>
    private static void LayOutMenu(ScreenLayout layout, RectTransform topBar, RectTransform header, RectTransform nameBlock,
        RectTransform boardBlock, RectTransform badge, RectTransform upgrades, RectTransform start)
    {
        Vector2 topLeft = new(0, 1), topRight = new(1, 1), right = new(1, 0.5f), bottomRight = new(1, 0), mid = Middle();
        // Tall: the badge opens the gap under the name, the board grows into the rest, the buttons lift a little.
        // Landscape: title, badge and board on the left; totals, name, upgrades and the start button on the right.
        layout.Add(topBar, new Placement(Top(), Top(), Vector2.Zero), new Placement(topRight, Top(), new Vector2(0, 0)));
        layout.Add(header, new Placement(Top(), Top(), Vector2.Zero), new Placement(topLeft, Top(), new Vector2(0, 40)));
        layout.Add(nameBlock, new Placement(Top(), Top(), Vector2.Zero), new Placement(topRight, Top(), new Vector2(0, -80)));
        layout.Add(badge, new Placement(mid, mid, new Vector2(0, 456), 1.15f), new Placement(topLeft, mid, new Vector2(0, -600), 1.3f),
            inPortrait: false);
        layout.Add(boardBlock, new Placement(mid, mid, new Vector2(0, -201), 1.15f), new Placement(topLeft, mid, new Vector2(0, -1300), 1.1f));
        layout.Add(upgrades, new Placement(Bottom(), mid, new Vector2(0, 442)), new Placement(right, mid, new Vector2(0, -70)));
        layout.Add(start, new Placement(Bottom(), mid, new Vector2(0, 168)), new Placement(bottomRight, mid, new Vector2(0, 360)));
    }

    /// <summary>
    /// Leaderboard rows under a parent, which gets a layout that stacks its children top-down in sibling
    /// order: the simulated players' rows first, then the player's own row (the league manager moves it to
    /// the player's place). The parent should hold nothing else.
    /// </summary>
    internal static (RankingsUI[] Rows, RankingsUI Player) BuildLeaderboardRows(RectTransform parent, int count)
    {
        var layout = parent.GameObject.AddComponent<LeaderboardLayout>();
        var rows = new RankingsUI[count];
        for (var i = 0; i < count; i++) rows[i] = BuildRankingsRow(parent, "Row" + (i + 1), ScreenPalette.Row);
        var player = BuildRankingsRow(parent, "PlayerRow", ScreenPalette.PlayerRow);
        layout.Arrange();
        return (rows, player);
    }

    private static RankingsUI BuildRankingsRow(RectTransform parent, string name, Color background)
    {
        var row = RectTransform.Create(name, parent);
        var image = row.GameObject.AddComponent<Image>();
        image.Color = background;
        image.Shape = ImageShape.Pill;
        image.RaycastTarget = false;
        var ui = row.GameObject.AddComponent<RankingsUI>();

        ui.RankText = UiLabel("Rank", row, "", 44, ScreenPalette.Gold);
        ui.RankText.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(96, 0));
        ui.NameText = UiLabel("Name", row, "", 40, Color.White, TextAnchor.MiddleLeft);
        ui.NameText.MinFontSize = 26;
        ui.NameText.Verbatim = true;
        ui.NameText.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(128, 0), new Vector2(-128 - 190, 0));
        ui.TrophyText = UiLabel("Trophies", row, "", 42, Color.White, TextAnchor.MiddleRight);
        ui.TrophyText.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(170, 0));
        return ui;
    }

    private const float UpgradeCardWidth = 300, UpgradeCardHeight = 290, UpgradeCardGap = 30;

    /// <summary>The index-th of the three upgrade cards, in a row across the area, on its shadow.</summary>
    private static UpgradeButton UpgradeSlot(RectTransform area, int index, UpgradeType type, string title, Color colour)
    {
        var at = new Vector2((index - 1) * (UpgradeCardWidth + UpgradeCardGap), 0);
        var size = new Vector2(UpgradeCardWidth, UpgradeCardHeight);
        var shadow = UiImage(type + "UpgradeEdge", area, ScreenPalette.CardShadow, ImageShape.RoundedRect);
        shadow.RaycastTarget = false;
        shadow.CornerRadius = 32;
        shadow.RectTransform.Centre(Middle(), at + new Vector2(0, -14), size);
        return BuildUpgradeButton(area, type, title, colour, at);
    }

    /// <summary>
    /// An upgrade card centred on a point of its parent: the title at the top, the icon under it, the level,
    /// then the price on a dark pill at the bottom, over a coloured card that greys when unaffordable and
    /// dips when pressed.
    /// </summary>
    internal static UpgradeButton BuildUpgradeButton(RectTransform parent, UpgradeType type, string title, Color colour, Vector2 at = default)
    {
        var card = RectTransform.Create(type + "Upgrade", parent).Centre(Middle(), at, new Vector2(UpgradeCardWidth, UpgradeCardHeight));
        var image = card.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.Shape = ImageShape.RoundedRect;
        image.CornerRadius = 32;
        card.GameObject.AddComponent<Button>();
        var button = card.GameObject.AddComponent<UpgradeButton>();
        button.Type = type;

        var titleText = UiLabel("Title", card, title, 40, Color.White);
        titleText.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(-20, 50));
        button.DescText = UiLabel("Level", card, "", 38, Color.White);
        button.DescText.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0.5f), new(0, 112), new(-20, 48));
        var priceBack = UiImage("PriceBack", card, ScreenPalette.PriceBack, ImageShape.Pill);
        priceBack.RaycastTarget = false;
        priceBack.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 18), new(-36, 70));
        button.CostText = UiLabel("Cost", card, "", 46, ScreenPalette.Gold);
        button.CostText.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 22), new(-20, 62));

        var iconAt = new Vector2(0, 30);
        switch (type)
        {
            case UpgradeType.Strength: DumbbellIcon(card, iconAt, 100); break;
            case UpgradeType.Accuracy: TargetIcon(card, iconAt, 96); break;
            default: CoinStackIcon(card, iconAt, 96); break;
        }
        var dip = card.GameObject.AddComponent<PressDip>();
        dip.Face = card;
        dip.Depth = 12;
        dip.Rest();
        return button;
    }
}
