/*
 * Drives the duel's set-up screen as a person would, with taps and keys on a headless host, and
 * checks what it leaves in the shared DuelSetup.Current. Menu gives most tests a settled main
 * menu; the last instead sets the stage to Choosing before the first frame and so starts on the
 * duel screen. Input takes effect only as frames run, so checks follow Run or Until. Where a scene
 * load is expected, SceneStart.Count is read beforehand and waited on.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Duel;

/// <summary>The way into a duel: the menu's button or --duel, the duel's screen, its devices, START and BACK.</summary>
public class DuelScreenTests
{
    /// <summary>
    /// Looked up at each use, not stored, so a check made after a scene load follows whatever
    /// GameScene.Last then holds.
    /// </summary>
    private static GameScene.DuelRefs Duel => GameScene.Last.Duel;

    private static HeadlessHost Menu()
    {
        TutorialMgr.ActivateTutorial = false;
        var host = Fresh.Game();
        host.Run(5);
        return host;
    }

    private static bool Shown(BaseUI screen) => screen.Panel.GameObject.ActiveInHierarchy;

    [Fact]
    public void The_menus_duel_button_opens_the_duel_screen_and_escape_goes_back_to_the_menu()
    {
        var host = Menu();
        var menu = UIMgr.Instance!.MenuUI;
        Pointer.Tap(host, Duel.MenuButton.RectTransform);
        host.Run(2);
        Assert.True(Shown(Duel.Screen));
        Assert.False(Shown(menu));

        Input.QueueKey(Key.Escape);
        host.Run(3);
        Assert.False(Shown(Duel.Screen));
        Assert.True(Shown(menu));
        Assert.Equal(States.Menu, GameMgr.Instance!.CurrentStage);
        Assert.Equal(DuelStage.None, DuelSetup.Current.Stage);
    }

    [Fact]
    public void Each_player_goes_round_the_devices_never_onto_the_others_and_a_missing_controller_cannot_start()
    {
        var host = Menu();
        Pointer.Tap(host, Duel.MenuButton.RectTransform);
        var screen = Duel.Screen;
        // Player 1 on the mouse, player 2 on the keyboard's left half: player 1's next is the right half.
        Pointer.Tap(host, Duel.NearButton.RectTransform);
        Assert.Equal("KEYBOARD, RIGHT", screen.NearDevice.Value);
        Assert.True(screen.Ready);

        // Controller 1, not connected: said, and START cannot be pressed.
        Pointer.Tap(host, Duel.NearButton.RectTransform);
        Assert.Equal("CONTROLLER 1", screen.NearDevice.Value);
        Assert.Equal("NOT CONNECTED", screen.NearKeys.Value);
        Assert.False(Duel.StartButton.Interactable);
        Pointer.Tap(host, Duel.StartButton.RectTransform);
        // Five frames give a wrongly accepted START time to show itself; the stage must still be
        // None after them.
        host.Run(5);
        Assert.Equal(DuelStage.None, DuelSetup.Current.Stage);

        // Plugged in while they choose: it can play.
        Input.SetPad(0, true, default);
        // No tap comes between plugging in and this check: the open screen has to notice the
        // connection by itself.
        host.Run(2);
        Assert.Equal(HandControls.KeysText(HandDevice.Pad1), screen.NearKeys.Value);
        Assert.True(Duel.StartButton.Interactable);

        // Player 2 goes round past player 1's controller: mouse after the keyboard's halves.
        Pointer.Tap(host, Duel.FarButton.RectTransform);
        Assert.Equal("KEYBOARD, RIGHT", screen.FarDevice.Value);
        Pointer.Tap(host, Duel.FarButton.RectTransform);
        Assert.Equal("CONTROLLER 2", screen.FarDevice.Value);
        // The round wraps from the last controller to the pointer, which is free because player 1
        // has moved on to controller 1.
        Pointer.Tap(host, Duel.FarButton.RectTransform);
        Assert.Equal("MOUSE OR TOUCH", screen.FarDevice.Value);
    }

    [Fact]
    public void Enter_starts_a_duel_with_the_chosen_devices_in_a_fresh_scene_at_the_toss()
    {
        var host = Menu();
        // Taken before any input, so that the wait below can tell the duel's scene from the
        // menu's.
        var before = SceneStart.Count;
        Pointer.Tap(host, Duel.MenuButton.RectTransform);
        Pointer.Tap(host, Duel.FarButton.RectTransform);
        // Takes the pointer off the button just tapped, leaving Enter as the only thing that can
        // start the duel.
        Pointer.Hover(host, new System.Numerics.Vector2(5, 5));

        Input.QueueKey(Key.Enter);
        host.Until(() => SceneStart.Count > before && GameMgr.Instance is { Duel: not null }, 300, "the duel's scene");
        // Fetched only after the load, since the manager wanted is the one that holds a Duel.
        var gm = GameMgr.Instance!;
        Assert.Equal(HandDevice.Pointer, gm.Duel!.NearDevice);
        Assert.Equal(HandDevice.RightKeys, gm.Duel.FarDevice);
        Assert.IsType<Player>(gm.Enemy);
        Assert.Equal(TableEnd.Far, ((Player)gm.Enemy).End);
        host.Until(() => gm.CurrentStage == States.CoinFlip, 60, "the toss");
        Assert.True(SceneStart.Last!.Duel is { Stage: DuelStage.Playing, FarDevice: HandDevice.RightKeys });
    }

    [Fact]
    public void Opened_by_the_command_line_on_a_new_account_the_duel_screen_holds_the_tutorial_back_until_the_menu()
    {
        // Menu is not used here because it switches the tutorial off itself, which would make the
        // check below pass for the wrong reason.
        var host = Fresh.Game(newAccount: true, dataDir: Fresh.TempDir(), beforeFirstFrame: () => DuelSetup.Current.Stage = DuelStage.Choosing);
        host.Run(5);
        Assert.True(Shown(Duel.Screen));
        Assert.False(Shown(UIMgr.Instance!.MenuUI));
        Assert.False(TutorialMgr.ActivateTutorial);

        var before = SceneStart.Count;
        Pointer.Tap(host, Duel.BackButton.RectTransform);
        host.Until(() => SceneStart.Count > before, 300, "the menu's scene");
        host.Run(5);
        Assert.Equal(DuelStage.None, DuelSetup.Current.Stage);
        // The new account's tutorial was only put off: it turns on once the menu's scene is up and
        // the stage is None.
        Assert.True(TutorialMgr.ActivateTutorial);
        Assert.False(Shown(Duel.Screen));
    }
}
