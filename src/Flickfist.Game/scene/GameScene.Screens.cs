using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>
/// The screens: one canvas with the menu (and its settings), matchmaking, coin toss, the HUD and the
/// result screen, plus the screen manager that moves between them. The menu is the one screen visible at
/// load; the others wait hidden until the match calls for them.
/// <para>
/// Every screen lays its content out in a portrait column 1080 reference pixels wide, centred. The menu's
/// and the HUD's blocks are placed again for tall and landscape windows (<see cref="ScreenLayout"/>): on a
/// tall phone the menu's board grows into the height, in landscape the menu moves to panes either side of
/// the table and the HUD's corners go out to the window's corners.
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

        /// <summary>Places the screens' blocks for the window's shape, again whenever it changes.</summary>
        public ScreenLayout Layout = null!;
    }

    private static void BuildScreens(Refs r)
    {
        var canvas = Canvas.Create("Canvas");
        r.Screens.Canvas = canvas;
        var root = canvas.RectTransform;
        var layout = canvas.GameObject.AddComponent<ScreenLayout>();
        layout.Canvas = canvas;
        r.Screens.Layout = layout;

        var menu = BuildMenu(root, r.Menu, layout);
        BuildSettings(root, r.Settings);
        BuildNameKeyboard(root, r.NameKeyboard, r.Menu.NameField);
        var finding = BuildFindingEnemy(root, r.Matchmaking, layout);
        var toss = BuildCoinToss(root, r.CoinToss);
        var hud = BuildHud(root, r.Hud, layout);
        var end = BuildEnd(root, r.Result);
        var duel = BuildDuelScreen(root, r.Duel);
        r.Duel.MenuButton = BuildDuelMenuButton(r.Menu.UpgradeArea);
        r.Duel.MenuButton.OnClick.AddListener(duel.Show);
        duel.MenuButton = r.Duel.MenuButton;
        if (DuelSetup.Current.Playing) r.Duel.Prompts = BuildDuelPrompts(root);
        BuildPause(r);

        var ui = canvas.GameObject.AddComponent<UIMgr>();
        ui.MenuUI = menu;
        ui.FindingEnemyPanel = finding;
        ui.CoinTossUI = toss;
        ui.GameUI = hud;
        ui.EndUI = end;
        r.Screens.Manager = ui;
        BuildRankUp(root, r.RankUp);

        // The menu opens its settings; the settings close themselves.
        var settings = r.Settings.Modal;
        r.Menu.SettingsButton.OnClick.AddListener(settings.Open);
        r.Settings.CloseButton.OnClick.AddListener(settings.Close);
        r.Settings.DoneButton.OnClick.AddListener(settings.Close);

        layout.LayOut(canvas.Size);
    }
}
