using System.Numerics;
using Flickfist.Engine;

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
        public Canvas Canvas = null!;
        public UIMgr UIMgr = null!;
        public MenuUI MenuUI = null!;
        public SettingsUI SettingsUI = null!;
        public FindingEnemyUI FindingEnemyUI = null!;
        public CoinTossUI CoinTossUI = null!;
        public GameUI GameUI = null!;
        public EndUI EndUI = null!;
        public Button SettingsButton = null!;
        public Button SettingsCloseButton = null!;

        /// <summary>Where the league manager's label, leaderboard and upgrade cards go on the menu.</summary>
        public RectTransform MenuLeagueArea = null!;
        public RectTransform MenuLeaderboardArea = null!;
        public RectTransform MenuUpgradeArea = null!;

        /// <summary>Where the league name goes on the result card.</summary>
        public RectTransform EndLeagueArea = null!;
    }

    /// <summary>Width of the portrait column every screen lays out in, reference pixels.</summary>
    internal const float ColumnWidth = 1080f;

    private static void BuildScreens(Refs r)
    {
        var canvas = Canvas.Create("Canvas");
        r.Canvas = canvas;
        var root = canvas.RectTransform;

        var menu = BuildMenu(root, r);
        var settings = BuildSettings(root, r);
        var finding = BuildFindingEnemy(root, r);
        var toss = BuildCoinToss(root, r);
        var hud = BuildHud(root, r);
        var end = BuildEnd(root, r);

        var ui = canvas.GameObject.AddComponent<UIMgr>();
        ui.MenuUI = menu;
        ui.FindingEnemyPanel = finding;
        ui.CoinTossUI = toss;
        ui.GameUI = hud;
        ui.EndUI = end;
        r.UIMgr = ui;

        // The menu opens its settings; the settings close themselves. Both with a short fade and pop.
        r.SettingsButton.OnClick.AddListener(() => OpenModal(settings));
        r.SettingsCloseButton.OnClick.AddListener(() => CloseModal(settings));
    }

    // ----- the menu -----

    private static MenuUI BuildMenu(RectTransform root, Refs r)
    {
        var (screen, panel, column) = Screen<MenuUI>("MenuUI", root);
        r.MenuUI = screen;

        // Dark at the top and bottom where the title and the buttons are, the table glowing through between.
        Backdrop(panel, "Shade", ScreenPalette.NavyDeep with { A = 1f }, VerticalShade(0.80f, 0.25f, 0.85f), catchesPointer: false);

        // Top row: the totals in pill badges, the settings button in the corner.
        var trophyBadge = UiPill("TrophyTotal", column, ScreenPalette.Navy, Top(), new Vector2(-280, -88), new Vector2(330, 100));
        TrophyIcon(trophyBadge, new Vector2(-165 + 52, 0), 64);
        screen.TrophyTotalText = UiText("Value", trophyBadge, "0", 56, Color.White, TextAnchor.MiddleLeft);
        screen.TrophyTotalText.RectTransform.Set(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(50, 0), new(-120, 0));

        var currencyBadge = UiPill("CurrencyTotal", column, ScreenPalette.Navy, Top(), new Vector2(100, -88), new Vector2(380, 100));
        CoinIcon(currencyBadge, new Vector2(-190 + 52, 0), 66);
        screen.CurrencyTotalText = UiText("Value", currencyBadge, "$ 0", 56, ScreenPalette.Gold, TextAnchor.MiddleLeft);
        screen.CurrencyTotalText.RectTransform.Set(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(50, 0), new(-120, 0));

        var settingsButton = UiButton("SettingsButton", column, "", ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f },
            Color.White, 0, Top(), new Vector2(420, -88), new Vector2(120, 120), ImageShape.Circle, depth: 10);
        MenuBars(settingsButton.Face, 52);
        r.SettingsButton = settingsButton.Button;

        // The title.
        var title = UiText("Title", column, "FLICKFIST", 140, ScreenPalette.Gold);
        title.RectTransform.Centre(Top(), new Vector2(0, -250), new Vector2(1040, 170));
        title.EffectDistance = new Vector2(7, -7);
        var subtitle = UiText("Subtitle", column, "COIN FLICK DUEL", 46, Color.White);
        subtitle.RectTransform.Centre(Top(), new Vector2(0, -352), new Vector2(900, 60));

        // The player's name, editable.
        var nameBox = RectTransform.Create("PlayerName", column).Centre(Top(), new Vector2(0, -462), new Vector2(640, 104));
        var nameImage = nameBox.GameObject.AddComponent<Image>();
        nameImage.Color = ScreenPalette.Navy;
        nameImage.Shape = ImageShape.Pill;
        var field = nameBox.GameObject.AddComponent<InputField>();
        var nameText = UiText("Text", nameBox, "", 52, Color.White);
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
        field.OnEndEdit.AddListener(_ => screen.UpdateName());

        // Places for the league manager's widgets.
        // The league names the board: it stays just above it however tall the screen.
        r.MenuLeagueArea = RectTransform.Create("LeagueArea", column).Centre(Middle(), new Vector2(0, 372), new Vector2(960, 80));
        r.MenuLeaderboardArea = RectTransform.Create("LeaderboardArea", column).Place(Middle(), new Vector2(0, 30), new Vector2(880, 580));
        r.MenuUpgradeArea = RectTransform.Create("UpgradeArea", column).Centre(Bottom(), new Vector2(0, 412), new Vector2(1000, 300));

        // One big start button at the bottom, within reach of a thumb.
        var start = UiButton("StartButton", column, "PLAY", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 110,
            Bottom(), new Vector2(0, 138), new Vector2(740, 190), ImageShape.RoundedRect, depth: 18);
        start.Label!.Effect = TextEffect.None;
        start.Root.GameObject.AddComponent<Breathe>();
        screen.StartButton = start.Button;

        panel.SetActive(true);
        return screen;
    }

    private static SettingsUI BuildSettings(RectTransform root, Refs r)
    {
        var (screen, panel, column) = Screen<SettingsUI>("SettingsUI", root);
        r.SettingsUI = screen;
        Backdrop(panel, "Dim", ScreenPalette.Dim, null, catchesPointer: true);

        var card = UiCard("Card", column, Middle(), new Vector2(0, 40), new Vector2(880, 760));
        var title = UiText("Title", card, "SETTINGS", 84, Color.White);
        title.RectTransform.Centre(Top(), new Vector2(0, -90), new Vector2(800, 110));

        var rowBack = UiImage("VibrationRow", card, new Color(1, 1, 1, 0.08f), ImageShape.RoundedRect);
        rowBack.RaycastTarget = false;
        rowBack.CornerRadius = 30;
        rowBack.RectTransform.Place(Middle(), new Vector2(0, 20), new Vector2(760, 170));
        var label = UiText("Label", rowBack.RectTransform, "VIBRATION", 58, Color.White, TextAnchor.MiddleLeft);
        label.RectTransform.Set(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-80, 0), new(-220, 0));

        // The toggle: a black pill on a white frame, solid while vibration is on and see-through while off.
        var frame = UiImage("ToggleFrame", rowBack.RectTransform, Color.White, ImageShape.Pill);
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(236, 112));
        var toggleRt = RectTransform.Create("VibrateToggle", frame.RectTransform).Place(Middle(), Vector2.Zero, new Vector2(216, 92));
        var toggleImage = toggleRt.GameObject.AddComponent<Image>();
        toggleImage.Color = Color.Black;
        toggleImage.Shape = ImageShape.Pill;
        var toggle = toggleRt.GameObject.AddComponent<Button>();
        var state = UiText("State", toggleRt, "ON", 52, Color.White);
        state.Effect = TextEffect.None;
        state.RectTransform.Stretch();
        screen.VibrateToggle = toggle;
        screen.VibrateStateText = state;

        var done = UiButton("DoneButton", card, "DONE", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 68,
            Bottom(), new Vector2(0, 120), new Vector2(460, 140), ImageShape.RoundedRect, depth: 14);
        done.Label!.Effect = TextEffect.None;
        var close = UiButton("CloseButton", card, "X", ScreenPalette.Red, ScreenPalette.RedEdge, Color.White, 60,
            new Vector2(1, 1), new Vector2(-36, -36), new Vector2(110, 110), ImageShape.Circle, depth: 10);
        r.SettingsCloseButton = close.Button;
        done.Button.OnClick.AddListener(() => CloseModal(screen));

        panel.SetActive(false);
        return screen;
    }

    private static void OpenModal(BaseUI screen)
    {
        screen.Show();
        screen.Panel.Alpha = 0f;
        screen.Panel.TweenAlpha(1f, 0.15f);
        var card = screen.Panel.Transform.FindDeep("Card");
        if (card == null) return;
        card.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        card.TweenScale(1f, 0.15f);
    }

    private static void CloseModal(BaseUI screen)
    {
        if (!screen.Panel.GameObject.ActiveSelf) return;
        // Not pressable while it fades, so a second press cannot close it twice.
        screen.Panel.Interactable = false;
        screen.Panel.TweenAlpha(0f, 0.12f).OnComplete(() =>
        {
            screen.Hide();
            screen.Panel.Alpha = 1f;
            screen.Panel.Interactable = true;
        });
    }

    // ----- matchmaking -----

    private static FindingEnemyUI BuildFindingEnemy(RectTransform root, Refs r)
    {
        var (screen, panel, column) = Screen<FindingEnemyUI>("FindingEnemyUI", root);
        r.FindingEnemyUI = screen;
        Backdrop(panel, "Backdrop", ScreenPalette.NavyDeep, VerticalShade(0.95f, 0.78f, 0.95f), catchesPointer: true);

        var header = UiText("Header", column, "MATCHMAKING", 72, Color.White);
        header.RectTransform.Centre(Top(), new Vector2(0, -150), new Vector2(1000, 100));

        screen.PlayerStats = StatBlock("PlayerStats", column, new Vector2(0, 430), ScreenPalette.Blue, "YOU");

        var vs = UiText("Versus", column, "VS", 150, ScreenPalette.Gold);
        vs.RectTransform.Place(Middle(), new Vector2(0, 0), new Vector2(400, 180));
        vs.EffectDistance = new Vector2(7, -7);

        var searching = RectTransform.Create("SearchingPanel", column).Place(Middle(), new Vector2(0, -430), new Vector2(900, 560));
        var searchCard = UiImage("Card", searching, ScreenPalette.Navy, ImageShape.RoundedRect);
        searchCard.CornerRadius = 44;
        searchCard.RaycastTarget = false;
        searchCard.RectTransform.Stretch();
        var searchText = UiText("Text", searching, "FINDING OPPONENT", 62, Color.White);
        searchText.RectTransform.Place(Middle(), new Vector2(0, 70), new Vector2(860, 80));
        var dots = searching.GameObject.AddComponent<SearchingDots>();
        dots.Dots = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var dot = UiImage("Dot" + i, searching, ScreenPalette.Gold, ImageShape.Circle);
            dot.RaycastTarget = false;
            dot.RectTransform.Place(Middle(), new Vector2((i - 1) * 90, -60), new Vector2(54, 54));
            dots.Dots[i] = dot.Transform;
        }
        screen.SearchingPanel = searching.GameObject;

        var found = RectTransform.Create("FoundPanel", column).Place(Middle(), new Vector2(0, -430), new Vector2(900, 560));
        var foundGroup = found.GameObject.AddComponent<CanvasGroup>();
        foundGroup.Alpha = 0f;
        screen.FoundPanel = foundGroup;
        screen.EnemyStats = StatBlock("EnemyStats", found, Vector2.Zero, ScreenPalette.Red, "OPPONENT");

        var ready = UiText("StartingText", column, "GET READY!", 120, ScreenPalette.Gold);
        ready.RectTransform.Centre(Bottom(), new Vector2(0, 150), new Vector2(1040, 150));
        ready.EffectDistance = new Vector2(6, -6);
        ready.GameObject.AddComponent<PopOnEnable>();
        ready.GameObject.SetActive(false);
        screen.StartingText = ready;

        panel.SetActive(false);
        return screen;
    }

    /// <summary>A player's card: an avatar, the name, and three stat rows.</summary>
    private static StatUI StatBlock(string name, RectTransform parent, Vector2 position, Color accent, string tag)
    {
        var block = RectTransform.Create(name, parent).Place(Middle(), position, new Vector2(900, 560));
        var stat = block.GameObject.AddComponent<StatUI>();
        var card = UiImage("Card", block, ScreenPalette.Navy, ImageShape.RoundedRect);
        card.CornerRadius = 44;
        card.RaycastTarget = false;
        card.RectTransform.Stretch();
        var band = UiImage("Band", block, accent with { A = 0.9f }, ImageShape.RoundedRect);
        band.CornerRadius = 44;
        band.RaycastTarget = false;
        band.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150));

        var avatarRing = UiImage("AvatarRing", block, Color.White, ImageShape.Circle);
        avatarRing.RaycastTarget = false;
        avatarRing.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -22), new Vector2(150, 150));
        var avatar = UiImage("Avatar", avatarRing.RectTransform, accent, ImageShape.Circle);
        avatar.RaycastTarget = false;
        avatar.RectTransform.Stretch(10);
        PersonIcon(avatar.RectTransform, new Vector2(0, -4), 92, Color.White);

        var tagText = UiText("Tag", block, tag, 36, Color.White, TextAnchor.MiddleLeft);
        tagText.Effect = TextEffect.None;
        tagText.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new(220, -20), new(-250, 44));
        stat.NameText = UiText("Name", block, "???", 70, Color.White, TextAnchor.MiddleLeft);
        stat.NameText.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new(220, -62), new(-250, 84));

        stat.StrengthStat = StatRow(block, "STRENGTH", -215);
        stat.AccuracyStat = StatRow(block, "ACCURACY", -325);
        stat.WinStat = StatRow(block, "TROPHIES", -435);
        return stat;
    }

    private static Text StatRow(RectTransform block, string label, float y)
    {
        var row = UiImage(label + "Row", block, new Color(1, 1, 1, 0.07f), ImageShape.Pill);
        row.RaycastTarget = false;
        row.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, y), new(-80, 92));
        var name = UiText("Label", row.RectTransform, label, 44, new Color(0.72f, 0.80f, 1f), TextAnchor.MiddleLeft);
        name.Effect = TextEffect.None;
        name.RectTransform.Stretch(36);
        var value = UiText("Value", row.RectTransform, "-", 52, Color.White, TextAnchor.MiddleRight);
        value.RectTransform.Stretch(36);
        return value;
    }

    /// <summary>
    /// A full-screen layer behind a screen's column. A dim catches presses so nothing behind a card reacts;
    /// a see-through shade lets them pass to the drag control.
    /// </summary>
    private static Image Backdrop(GameObject panel, string name, Color color, Texture2D? shade, bool catchesPointer)
    {
        var image = UiImage(name, panel.Rt(), color, ImageShape.Rect);
        image.RectTransform.Stretch();
        image.Transform.SetSiblingIndex(0); // behind the column
        if (shade != null) image.Texture = shade;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    // ----- coin toss -----

    private static CoinTossUI BuildCoinToss(RectTransform root, Refs r)
    {
        var (screen, panel, column) = Screen<CoinTossUI>("CoinTossUI", root);
        r.CoinTossUI = screen;
        Backdrop(panel, "Shade", ScreenPalette.NavyDeep with { A = 1f }, VerticalShade(0.7f, 0f, 0.55f), catchesPointer: false);

        screen.Title = UiText("Title", column, "COIN TOSS", 120, Color.White);
        screen.Title.RectTransform.Centre(Top(), new Vector2(0, -300), new Vector2(1000, 150));
        screen.Title.EffectDistance = new Vector2(6, -6);
        var hint = UiText("Hint", column, "who flicks first?", 50, new Color(0.80f, 0.86f, 1f));
        hint.RectTransform.Centre(Top(), new Vector2(0, -410), new Vector2(1000, 70));

        screen.ResultsText = UiText("ResultsText", column, "", 100, ScreenPalette.Gold);
        screen.ResultsText.RectTransform.Centre(Bottom(), new Vector2(0, 640), new Vector2(1040, 260));
        screen.ResultsText.EffectDistance = new Vector2(6, -6);
        screen.ResultsText.GameObject.SetActive(false);

        panel.SetActive(false);
        return screen;
    }

    // ----- the HUD -----

    private static GameUI BuildHud(RectTransform root, Refs r)
    {
        var (screen, panel, column) = Screen<GameUI>("GameUI", root);
        r.GameUI = screen;
        // Nothing on the HUD takes the pointer: presses reach the drag control under it everywhere.
        Backdrop(panel, "Shade", ScreenPalette.NavyDeep with { A = 1f }, VerticalShade(0.55f, 0f, 0f), catchesPointer: false);

        var clock = UiPill("Clock", column, ScreenPalette.Navy, Top(), new Vector2(0, -90), new Vector2(300, 124));
        screen.TimerText = UiText("TimerText", clock, "30.00", 80, Color.White);
        screen.TimerText.RectTransform.Stretch();

        (screen.PlayerName, screen.PlayerDamageText, screen.PlayerHitCounter) = HudCorner("Player", column, left: true, ScreenPalette.Blue);
        (screen.EnemyName, screen.EnemyDamageText, screen.EnemyHitCounter) = HudCorner("Enemy", column, left: false, ScreenPalette.Red);

        screen.DamageGradient = Gradient.Even(Color.White, ScreenPalette.Gold, new Color(1f, 0.5f, 0.15f), new Color(1f, 0.16f, 0.12f));

        var note = UiText("NotificationText", column, "", 110, Color.White);
        note.RectTransform.Place(Middle(), new Vector2(0, 180), new Vector2(1040, 150));
        note.EffectDistance = new Vector2(6, -6);
        note.Alpha = 0f;
        note.GameObject.SetActive(false);
        screen.NotificationText = note;

        var promptHolder = RectTransform.Create("TapToDrop", column).Centre(Bottom(), new Vector2(0, 560), new Vector2(1000, 110));
        promptHolder.GameObject.AddComponent<Breathe>().Amount = 0.06f;
        var prompt = UiText("TapToDropText", promptHolder, "TAP TO DROP YOUR FIST!", 58, ScreenPalette.Gold);
        prompt.RectTransform.Stretch();
        prompt.EffectDistance = new Vector2(5, -5);
        prompt.GameObject.AddComponent<PopOnEnable>();
        prompt.GameObject.SetActive(false);
        screen.TapToDropText = prompt.GameObject;

        panel.SetActive(false);
        return screen;
    }

    /// <summary>One side's corner: name, damage and three hit markers on a panel.</summary>
    private static (Text Name, Text Damage, Transform Markers) HudCorner(string side, RectTransform column, bool left, Color accent)
    {
        var x = left ? 0f : 1f;
        var sign = left ? 1f : -1f;
        var align = left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        var corner = RectTransform.Create(side + "Corner", column).Place(new Vector2(x, 1), new Vector2(sign * 24, -24), new Vector2(330, 280));
        var back = UiImage("Back", corner, ScreenPalette.Navy, ImageShape.RoundedRect);
        back.CornerRadius = 36;
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var stripe = UiImage("Accent", corner, accent, ImageShape.Pill);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Set(new(x, 0), new(x, 1), new(x, 0.5f), new(sign * 14, 0), new(12, -60));

        var name = UiText(side + "Name", corner, "", 44, Color.White, align);
        name.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(sign * 8, -24), new(-70, 56));
        var damage = UiText(side + "DamageText", corner, "0.0%", 84, Color.White, align);
        damage.RectTransform.Set(new(x, 1), new(x, 1), new(x, 0.5f), new(sign * 38, -130), new(250, 96));
        damage.EffectDistance = new Vector2(5, -5);

        // White rings behind, the markers that fill red on top: the counter's children are the markers alone.
        var slots = RectTransform.Create(side + "HitSlots", corner).Place(new Vector2(x, 0), new Vector2(sign * 38, 30), new Vector2(230, 62));
        var markers = RectTransform.Create(side + "HitCounter", corner).Place(new Vector2(x, 0), new Vector2(sign * 38, 30), new Vector2(230, 62));
        for (var i = 0; i < 3; i++)
        {
            // Counted from the outer edge inward, so the first hit fills the marker nearest the corner.
            var at = new Vector2(sign * (31 + i * 84), 0);
            var ring = UiImage("Slot" + i, slots, Color.White, ImageShape.Circle);
            ring.RaycastTarget = false;
            ring.RectTransform.Centre(new Vector2(x, 0.5f), at, new Vector2(62, 62));
            var marker = UiImage("Hit" + i, markers, ScreenPalette.MarkerEmpty, ImageShape.Circle);
            marker.RaycastTarget = false;
            marker.RectTransform.Centre(new Vector2(x, 0.5f), at, new Vector2(48, 48));
        }
        return (name, damage, markers.Transform);
    }

    // ----- the result screen -----

    private static EndUI BuildEnd(RectTransform root, Refs r)
    {
        var (screen, panel, column) = Screen<EndUI>("EndUI", root);
        r.EndUI = screen;
        Backdrop(panel, "Dim", ScreenPalette.Dim, null, catchesPointer: true);

        var card = UiCard("Card", column, Middle(), new Vector2(0, 0), new Vector2(900, 1040));
        screen.ResultsText = UiText("ResultsText", card, "", 130, ScreenPalette.Green);
        screen.ResultsText.RectTransform.Centre(Top(), new Vector2(0, -125), new Vector2(880, 160));
        screen.ResultsText.EffectDistance = new Vector2(7, -7);

        r.EndLeagueArea = RectTransform.Create("LeagueArea", card).Centre(Top(), new Vector2(0, -245), new Vector2(820, 70));

        var trophyRow = UiImage("TrophyRow", card, new Color(1, 1, 1, 0.08f), ImageShape.RoundedRect);
        trophyRow.RaycastTarget = false;
        trophyRow.CornerRadius = 36;
        trophyRow.RectTransform.Place(Middle(), new Vector2(0, 110), new Vector2(760, 180));
        TrophyIcon(trophyRow.RectTransform, new Vector2(-380 + 100, 0), 110);
        var trophyLabel = UiText("Label", trophyRow.RectTransform, "TROPHIES", 44, new Color(0.72f, 0.80f, 1f), TextAnchor.MiddleLeft);
        trophyLabel.Effect = TextEffect.None;
        trophyLabel.RectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new(190, 0), new(280, 0));
        screen.TrophyRewardText = UiText("TrophyRewardText", trophyRow.RectTransform, "+0", 92, Color.White, TextAnchor.MiddleRight);
        screen.TrophyRewardText.RectTransform.Stretch(44);

        var coinRow = UiImage("CurrencyRow", card, new Color(1, 1, 1, 0.08f), ImageShape.RoundedRect);
        coinRow.RaycastTarget = false;
        coinRow.CornerRadius = 36;
        coinRow.RectTransform.Place(Middle(), new Vector2(0, -95), new Vector2(760, 180));
        CoinIcon(coinRow.RectTransform, new Vector2(-380 + 100, 0), 110);
        var coinLabel = UiText("Label", coinRow.RectTransform, "COINS", 44, new Color(0.72f, 0.80f, 1f), TextAnchor.MiddleLeft);
        coinLabel.Effect = TextEffect.None;
        coinLabel.RectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new(190, 0), new(280, 0));
        screen.CurrencyRewardText = UiText("CurrencyRewardText", coinRow.RectTransform, "+0", 92, ScreenPalette.Gold, TextAnchor.MiddleRight);
        screen.CurrencyRewardText.RectTransform.Stretch(44);

        var cont = UiButton("ContinueButton", card, "CONTINUE", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 84,
            Bottom(), new Vector2(0, 135), new Vector2(680, 180), ImageShape.RoundedRect, depth: 18);
        cont.Label!.Effect = TextEffect.None;
        cont.Button.OnClick.AddListener(screen.ResetTemp);
        cont.Root.GameObject.SetActive(false);
        screen.ContinueButton = cont.Button;

        panel.SetActive(false);
        return screen;
    }

    // ----- the league manager's and the upgrade manager's widgets -----

    /// <summary>
    /// Moves the progression widgets into their places on the menu and the result card; they are built with
    /// their managers, after the screens.
    /// </summary>
    private static void PlaceProgression(Refs r)
    {
        var ranks = r.RankMgr;
        Adopt(ranks.MenuLeague.RectTransform, r.MenuLeagueArea).Stretch();
        Adopt(ranks.EndPanelLeague.RectTransform, r.EndLeagueArea).Stretch();
        ranks.EndPanelLeague.GameObject.SetActive(true);
        r.MenuUI.LeagueText = ranks.MenuLeague;

        var board = r.LeaderboardRows.ParentRect;
        if (board != null) Adopt(board, r.MenuLeaderboardArea).Stretch();
        // Six rows between the league's name and the upgrade cards.
        var layout = r.LeaderboardRows.GameObject.GetComponent<LeaderboardLayout>();
        if (layout != null)
        {
            layout.RowHeight = 80;
            layout.Spacing = 8;
            layout.Arrange();
        }

        var cards = r.UpgradeButtons;
        for (var i = 0; i < cards.Length; i++) StyleUpgradeCard(cards[i], r.MenuUpgradeArea, i, cards.Length);

        // What is left of the first placing holds nothing now; the rank-up panel covers every screen.
        if (r.ProgressionMenu.Transform.ChildCount == 0) r.ProgressionMenu.GameObject.SetActive(false);
        r.RankUpPanel.Transform.SetSiblingIndex(int.MaxValue);
        var rankCard = r.RankUpPanel.Transform.Find("Card");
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

    /// <summary>A dumbbell: a bar with two plates at each end.</summary>
    private static void DumbbellIcon(RectTransform parent, Vector2 centre, float size)
    {
        var icon = RectTransform.Create("DumbbellIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        var iron = new Color(0.22f, 0.24f, 0.30f);
        Part(icon, "Bar", Color.White, ImageShape.Pill, Vector2.Zero, new Vector2(0.96f, 0.12f));
        Part(icon, "PlateL", iron, ImageShape.RoundedRect, new Vector2(-0.27f, 0), new Vector2(0.16f, 0.64f), 0.05f);
        Part(icon, "PlateR", iron, ImageShape.RoundedRect, new Vector2(0.27f, 0), new Vector2(0.16f, 0.64f), 0.05f);
        Part(icon, "CapL", iron, ImageShape.RoundedRect, new Vector2(-0.40f, 0), new Vector2(0.10f, 0.42f), 0.04f);
        Part(icon, "CapR", iron, ImageShape.RoundedRect, new Vector2(0.40f, 0), new Vector2(0.10f, 0.42f), 0.04f);
    }

    /// <summary>A target: rings of red and white round a red bull's-eye.</summary>
    private static void TargetIcon(RectTransform parent, Vector2 centre, float size)
    {
        var icon = RectTransform.Create("TargetIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        Part(icon, "Ring0", Color.White, ImageShape.Circle, Vector2.Zero, new Vector2(1f, 1f));
        Part(icon, "Ring1", ScreenPalette.RedEdge, ImageShape.Circle, Vector2.Zero, new Vector2(0.76f, 0.76f));
        Part(icon, "Ring2", Color.White, ImageShape.Circle, Vector2.Zero, new Vector2(0.52f, 0.52f));
        Part(icon, "Eye", ScreenPalette.RedEdge, ImageShape.Circle, Vector2.Zero, new Vector2(0.28f, 0.28f));
    }

    /// <summary>Three gold coins stacked edge on.</summary>
    private static void CoinStackIcon(RectTransform parent, Vector2 centre, float size)
    {
        var icon = RectTransform.Create("CoinStackIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        for (var i = 0; i < 3; i++)
        {
            var y = -0.30f + i * 0.24f;
            Part(icon, "Edge" + i, ScreenPalette.GoldEdge, ImageShape.Pill, new Vector2(0, y - 0.04f), new Vector2(0.9f, 0.28f));
            Part(icon, "Face" + i, ScreenPalette.Gold, ImageShape.Pill, new Vector2(0, y + 0.02f), new Vector2(0.9f, 0.22f));
        }
    }

    // ----- building blocks -----

    private static Vector2 Top() => new(0.5f, 1f);
    private static Vector2 Bottom() => new(0.5f, 0f);
    private static Vector2 Middle() => new(0.5f, 0.5f);

    /// <summary>
    /// A screen: an always-active holder with the screen's component, its panel (a canvas group, the
    /// thing shown and hidden) filling the canvas, and the portrait column inside the panel.
    /// </summary>
    private static (T Screen, GameObject Panel, RectTransform Column) Screen<T>(string name, RectTransform root) where T : BaseUI, new()
    {
        var holder = RectTransform.Create(name, root).Stretch();
        var screen = holder.GameObject.AddComponent<T>();
        var panel = RectTransform.Create("Panel", holder).Stretch();
        screen.Panel = panel.GameObject.AddComponent<CanvasGroup>();
        var column = RectTransform.Create("Column", panel)
            .Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ColumnWidth, 0));
        return (screen, panel.GameObject, column);
    }

    private static RectTransform Rt(this GameObject go) => go.GetComponent<RectTransform>()!;

    /// <summary>Places an element by its centre, at an offset from one anchor point of its parent.</summary>
    private static RectTransform Centre(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size) =>
        rt.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A bold label with a dark outline, so it reads over the scene.</summary>
    internal static Text UiText(string name, RectTransform parent, string value, float size, Color colour,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Bold = true;
        text.Alignment = alignment;
        text.Effect = TextEffect.Outline;
        text.EffectColor = ScreenPalette.Outline;
        text.EffectDistance = new Vector2(MathF.Max(2f, size / 20f), -MathF.Max(2f, size / 20f));
        return text;
    }

    internal static Image UiImage(string name, RectTransform parent, Color colour, ImageShape shape)
    {
        var rt = RectTransform.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.Shape = shape;
        return image;
    }

    /// <summary>A navy card that takes the pointer, so presses on it never reach what lies behind.</summary>
    private static RectTransform UiCard(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiImage(name, parent, ScreenPalette.NavyDeep with { A = 0.98f }, ImageShape.RoundedRect);
        image.CornerRadius = 56;
        var rt = image.RectTransform.Place(anchor, position, size);
        var rim = UiImage("Rim", rt, new Color(1, 1, 1, 0.10f), ImageShape.RoundedRect);
        rim.RaycastTarget = false;
        rim.CornerRadius = 56;
        rim.RectTransform.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 10));
        return rt;
    }

    private static RectTransform UiPill(string name, RectTransform parent, Color colour, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiImage(name, parent, colour, ImageShape.Pill);
        image.RaycastTarget = false;
        return image.RectTransform.Centre(anchor, position, size);
    }

    internal sealed record ChunkyButton(RectTransform Root, RectTransform Face, Button Button, Text? Label);

    /// <summary>
    /// A button with a face on a darker edge: the face brightens under the pointer and sinks onto the edge
    /// while pressed; greyed when it cannot be used.
    /// </summary>
    private static ChunkyButton UiButton(string name, RectTransform parent, string label, Color face, Color edge, Color ink,
        float fontSize, Vector2 anchor, Vector2 position, Vector2 size, ImageShape shape, float depth)
    {
        var root = RectTransform.Create(name, parent).Centre(anchor, position, size);
        var edgeImage = root.GameObject.AddComponent<Image>();
        edgeImage.Color = edge;
        edgeImage.Shape = shape;
        edgeImage.CornerRadius = 40;

        var faceImage = UiImage("Face", root, face, shape);
        faceImage.CornerRadius = 40;
        faceImage.RaycastTarget = false;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.HighlightedColor = new Color(1.12f, 1.12f, 1.12f);
        button.PressedColor = new Color(0.88f, 0.88f, 0.88f);

        var dip = root.GameObject.AddComponent<PressDip>();
        dip.Face = faceImage.RectTransform;
        dip.Depth = depth;
        dip.LayFace();

        // A soft highlight across the upper half of the face.
        if (shape != ImageShape.Circle)
        {
            var shine = UiImage("Shine", faceImage.RectTransform, new Color(1, 1, 1, 0.16f), shape);
            shine.RaycastTarget = false;
            shine.CornerRadius = 34;
            shine.RectTransform.Set(new(0, 0.5f), new(1, 1), new(0.5f, 0.5f), new(0, -6), new(-24, -12));
        }

        Text? text = null;
        if (label.Length > 0)
        {
            text = UiText("Label", faceImage.RectTransform, label, fontSize, ink);
            text.RectTransform.Stretch();
        }
        return new ChunkyButton(root, faceImage.RectTransform, button, text);
    }

    /// <summary>A small gold trophy cup made of shapes, centred on a point of its parent.</summary>
    private static void TrophyIcon(RectTransform parent, Vector2 centre, float size)
    {
        var icon = RectTransform.Create("TrophyIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        Part(icon, "Handles", ScreenPalette.GoldEdge, ImageShape.Pill, new Vector2(0, 0.16f), new Vector2(0.92f, 0.26f));
        Part(icon, "Cup", ScreenPalette.Gold, ImageShape.RoundedRect, new Vector2(0, 0.12f), new Vector2(0.62f, 0.56f), 0.26f);
        Part(icon, "Stem", ScreenPalette.GoldEdge, ImageShape.Rect, new Vector2(0, -0.24f), new Vector2(0.14f, 0.22f));
        Part(icon, "Base", ScreenPalette.Gold, ImageShape.RoundedRect, new Vector2(0, -0.38f), new Vector2(0.50f, 0.14f), 0.05f);
    }

    /// <summary>A gold coin with a rim and a dollar sign.</summary>
    private static void CoinIcon(RectTransform parent, Vector2 centre, float size)
    {
        var icon = RectTransform.Create("CoinIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        Part(icon, "Rim", ScreenPalette.GoldEdge, ImageShape.Circle, Vector2.Zero, new Vector2(1f, 1f));
        Part(icon, "Face", ScreenPalette.Gold, ImageShape.Circle, new Vector2(0, 0.03f), new Vector2(0.80f, 0.80f));
        var sign = UiText("Sign", icon, "$", size * 0.56f, ScreenPalette.GoldEdge);
        sign.Effect = TextEffect.None;
        sign.RectTransform.Stretch();
    }

    /// <summary>A head and shoulders: a player's picture.</summary>
    private static void PersonIcon(RectTransform parent, Vector2 centre, float size, Color colour)
    {
        var icon = RectTransform.Create("PersonIcon", parent).Place(Middle(), centre, new Vector2(size, size));
        Part(icon, "Head", colour, ImageShape.Circle, new Vector2(0, 0.17f), new Vector2(0.42f, 0.42f));
        Part(icon, "Shoulders", colour, ImageShape.Pill, new Vector2(0, -0.30f), new Vector2(0.80f, 0.40f));
    }

    /// <summary>Three bars: the settings button's mark.</summary>
    private static void MenuBars(RectTransform parent, float size)
    {
        var icon = RectTransform.Create("Bars", parent).Place(Middle(), Vector2.Zero, new Vector2(size, size));
        for (var i = 0; i < 3; i++)
            Part(icon, "Bar" + i, Color.White, ImageShape.Pill, new Vector2(0, 0.32f - i * 0.32f), new Vector2(1f, 0.17f));
    }

    /// <summary>One shape of an icon, placed and sized in fractions of the icon.</summary>
    private static void Part(RectTransform icon, string name, Color colour, ImageShape shape, Vector2 offset, Vector2 size, float radius = 0)
    {
        var s = icon.SizeDelta;
        var image = UiImage(name, icon, colour, shape);
        image.RaycastTarget = false;
        image.CornerRadius = radius * s.X;
        image.RectTransform.Place(Middle(), offset * s, size * s);
    }

    /// <summary>
    /// A white texture whose alpha runs from <paramref name="top"/> through <paramref name="middle"/> (at
    /// mid-height) to <paramref name="bottom"/>; tinted by the image's colour, it shades a screen's edges.
    /// </summary>
    private static Texture2D VerticalShade(float top, float middle, float bottom)
    {
        const int h = 64;
        var tex = new Texture2D(2, h) { Repeat = false };
        for (var y = 0; y < h; y++)
        {
            var t = y / (float)(h - 1); // 0 at the top row
            var a = t < 0.5f ? MathEx.Lerp(top, middle, Smooth(t * 2f)) : MathEx.Lerp(middle, bottom, Smooth((t - 0.5f) * 2f));
            for (var x = 0; x < 2; x++) tex.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        tex.MarkChanged();
        return tex;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
