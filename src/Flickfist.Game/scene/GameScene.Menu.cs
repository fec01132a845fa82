using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.Icons;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>The menu (totals, title, name, league, leaderboard, upgrades, the start button) and its settings.</summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly MenuRefs Menu = new();
        public readonly SettingsRefs Settings = new();
    }

    /// <summary>The menu's screen and what a player presses or reads on it.</summary>
    public sealed class MenuRefs
    {
        public MenuUI Screen = null!;
        public Button StartButton = null!;
        public Button SettingsButton = null!;
        public InputField NameField = null!;
        public Text League = null!;

        /// <summary>The parent of the leaderboard rows and the player's row (it stacks them in sibling order).</summary>
        public RectTransform Leaderboard = null!;

        public UpgradeButton[] Upgrades = [];

        // Where the league manager's label, leaderboard and upgrade cards go.
        internal RectTransform LeagueArea = null!;
        internal RectTransform LeaderboardArea = null!;
        internal RectTransform UpgradeArea = null!;
    }

    /// <summary>The settings screen, opened over the menu.</summary>
    public sealed class SettingsRefs
    {
        public SettingsUI Screen = null!;
        public ModalPanel Modal = null!;
        public Button CloseButton = null!;
        public Button DoneButton = null!;
        public Button VibrateToggle = null!;
    }

    private static MenuUI BuildMenu(RectTransform root, MenuRefs r)
    {
        var (screen, panel, column) = ScreenHolder<MenuUI>("MenuUI", root);
        r.Screen = screen;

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
        r.NameField = field;
        field.OnEndEdit.AddListener(_ => screen.UpdateName());

        // Places for the league manager's widgets.
        // The league names the board: it stays just above it however tall the screen.
        r.LeagueArea = RectTransform.Create("LeagueArea", column).Centre(Middle(), new Vector2(0, 372), new Vector2(960, 80));
        r.LeaderboardArea = RectTransform.Create("LeaderboardArea", column).Place(Middle(), new Vector2(0, 30), new Vector2(880, 580));
        r.UpgradeArea = RectTransform.Create("UpgradeArea", column).Centre(Bottom(), new Vector2(0, 412), new Vector2(1000, 300));

        // One big start button at the bottom, within reach of a thumb.
        var start = UiButton("StartButton", column, "PLAY", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 110,
            Bottom(), new Vector2(0, 138), new Vector2(740, 190), ImageShape.RoundedRect, depth: 18);
        start.Label!.Effect = TextEffect.None;
        start.Root.GameObject.AddComponent<Breathe>();
        screen.StartButton = start.Button;
        r.StartButton = start.Button;

        panel.SetActive(true);
        return screen;
    }

    private static void BuildSettings(RectTransform root, SettingsRefs r)
    {
        var (screen, panel, column) = ScreenHolder<SettingsUI>("SettingsUI", root);
        r.Screen = screen;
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
        r.VibrateToggle = toggle;
        screen.VibrateStateText = state;

        var done = UiButton("DoneButton", card, "DONE", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 68,
            Bottom(), new Vector2(0, 120), new Vector2(460, 140), ImageShape.RoundedRect, depth: 14);
        done.Label!.Effect = TextEffect.None;
        var close = UiButton("CloseButton", card, "X", ScreenPalette.Red, ScreenPalette.RedEdge, Color.White, 60,
            new Vector2(1, 1), new Vector2(-36, -36), new Vector2(110, 110), ImageShape.Circle, depth: 10);
        r.CloseButton = close.Button;
        r.DoneButton = done.Button;

        // It opens over the menu with a short fade and a pop of its card.
        var modal = screen.GameObject.AddComponent<ModalPanel>();
        modal.Screen = screen;
        modal.Card = card.Transform;
        r.Modal = modal;

        panel.SetActive(false);
    }
}
