using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>The pause menu over a frozen match, and the question before the game quits from the menu.</summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly PauseRefs Pause = new();
        public readonly QuitRefs Quit = new();
    }

    /// <summary>
    /// The fields are null until BuildPause has run, so nothing may read them before BuildScreens
    /// has finished.
    /// </summary>
    public sealed class PauseRefs
    {
        public GamePause Screen = null!;
        public Button ResumeButton = null!;
        public Button SettingsButton = null!;
        public Button MenuButton = null!;
        public Button QuitButton = null!;
    }

    public sealed class QuitRefs
    {
        public QuitQuestion Screen = null!;
        public Button ConfirmButton = null!;
        public Button CancelButton = null!;
    }

    /// <summary>Above the tutorial's overlays, which a pause must cover too; below the testers' panels.</summary>
    internal const int PauseCanvasOrder = 30;

    /// <summary>The screens' canvas while the settings are open over the pause menu.</summary>
    internal const int ScreensOverPauseOrder = 40;

    private static void BuildPause(Refs refs)
    {
        var canvas = Canvas.Create("PauseCanvas");
        canvas.SortOrder = PauseCanvasOrder;
        var root = canvas.RectTransform;
        var r = refs.Pause;
        var (screen, panel, column) = ScreenHolder<GamePause>("PauseUI", root);
        column.GameObject.AddComponent<LandscapeZoom>().Fit = 1000f;
        r.Screen = screen;
        Backdrop(panel, "Dim", ScreenPalette.Dim, null, catchesPointer: true);

        var card = UiCard("Card", column, Middle(), new Vector2(0, 0), new Vector2(820, 1000));
        var title = UiText("Title", card, "PAUSED", 96, Color.White);
        title.RectTransform.Centre(Top(), new Vector2(0, -100), new Vector2(760, 120));

        Button Row(string name, string label, float y, Color face, Color edge, Color ink)
        {
            var b = UiButton(name, card, label, face, edge, ink, 64, Top(), new Vector2(0, y), new Vector2(620, 150), ImageShape.RoundedRect, depth: 14);
            b.Label!.Effect = TextEffect.None;
            return b.Button;
        }

        r.ResumeButton = Row("ResumeButton", "RESUME", -270, ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink);
        r.SettingsButton = Row("SettingsButton", "SETTINGS", -450, ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f }, Color.White);
        r.MenuButton = Row("MenuButton", "QUIT TO MENU", -630, ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f }, Color.White);
        r.QuitButton = Row("QuitButton", "QUIT GAME", -810, ScreenPalette.Red, ScreenPalette.RedEdge, Color.White);
        // Escape or B resumes, as a second press of the key that paused would.
        r.ResumeButton.IsCancel = true;
        r.ResumeButton.DefaultFocus = true;
        screen.Settings = refs.Settings;
        screen.ScreensCanvas = refs.Screens.Canvas;
        r.ResumeButton.OnClick.AddListener(screen.Resume);
        r.SettingsButton.OnClick.AddListener(screen.OpenSettings);
        r.MenuButton.OnClick.AddListener(screen.QuitToMenu);
        r.QuitButton.OnClick.AddListener(GamePause.QuitGame);
        panel.SetActive(false);

        var q = refs.Quit;
        var (question, qPanel, qColumn) = ScreenHolder<QuitQuestion>("QuitUI", root);
        qColumn.GameObject.AddComponent<LandscapeZoom>().Fit = 520f;
        q.Screen = question;
        Backdrop(qPanel, "Dim", ScreenPalette.Dim, null, catchesPointer: true);
        var qCard = UiCard("Card", qColumn, Middle(), new Vector2(0, 0), new Vector2(820, 520));
        var qTitle = UiText("Title", qCard, "Quit Flickfist?", 84, Color.White);
        qTitle.RectTransform.Centre(Top(), new Vector2(0, -130), new Vector2(760, 120));
        var confirm = UiButton("ConfirmButton", qCard, "QUIT", ScreenPalette.Red, ScreenPalette.RedEdge, Color.White, 64,
            Bottom(), new Vector2(-190, 130), new Vector2(330, 150), ImageShape.RoundedRect, depth: 14);
        var cancel = UiButton("CancelButton", qCard, "CANCEL", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 64,
            Bottom(), new Vector2(190, 130), new Vector2(330, 150), ImageShape.RoundedRect, depth: 14);
        confirm.Label!.Effect = TextEffect.None;
        cancel.Label!.Effect = TextEffect.None;
        // The highlight starts on the safe choice: a second press of Enter or A after the back that asked
        // must not quit by reflex. Escape or B cancels too; quitting takes a move to QUIT first.
        cancel.Button.DefaultFocus = true;
        cancel.Button.IsCancel = true;
        confirm.Button.OnClick.AddListener(GamePause.QuitGame);
        cancel.Button.OnClick.AddListener(question.Hide);
        q.ConfirmButton = confirm.Button;
        q.CancelButton = cancel.Button;
        qPanel.SetActive(false);
        screen.Question = question;
    }
}
