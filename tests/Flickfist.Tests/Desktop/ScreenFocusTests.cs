/*
 * Drives the game's screens with simulated keys, pad buttons, pointer taps and typed characters,
 * then checks where the focus sits, which panel is open and what the prompts say. Every test
 * builds a scene of its own and disposes it on leaving. Input takes effect as frames run, so the
 * steps go input, frames, assertion. The focus is read from the static FocusNavigator and the
 * controls from the shared Refs, so a scene has to exist before either is used. The second class
 * checks that prompt texts follow the device last used.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Screens;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Desktop;

/// <summary>The real screens by keyboard and pad: where the focus goes and what back closes.</summary>
public class ScreenFocusTests
{
    [Fact]
    public void On_the_menu_the_focus_starts_on_play_and_tab_visits_each_control_once_from_the_top()
    {
        using var s = new ScreensScene();
        // The first Tab only places the focus on play; it does not step past it. The loop below
        // therefore starts counting from the control after play.
        s.Tap(Key.Tab);
        Assert.Equal(Refs.Menu.StartButton, FocusNavigator.Focused);
        var order = new List<Selectable>();
        // Runs until the focus is back on play, with 20 tabs as the limit should it never return.
        // The empty check keeps order[^1] from being read before anything is added. With controls
        // play, A and B the list becomes A, B, play.
        for (var i = 0; i < 20 && (order.Count == 0 || order[^1] != Refs.Menu.StartButton); i++)
        {
            s.Tap(Key.Tab);
            order.Add(FocusNavigator.Focused!);
        }
        Assert.Equal(Refs.Menu.StartButton, order[^1]);
        // A repeat would mean the focus circled among some controls before it got back to play.
        Assert.Equal(order.Count, order.Distinct().Count());
        Assert.Contains(Refs.Menu.SettingsButton, order);
        Assert.Contains(Refs.Menu.NameField, order);
        Assert.DoesNotContain(Refs.Debug.Screen.TapButton, order);
        // Reading order: each one lower than or level with the one before (after the wrap to the top).
        var ys = order.Select(b => b.RectTransform.ComputeScreenRect().Center.Y).ToList();
        // Y grows upwards, so going down the screen means a smaller Y, with 1 unit allowed for
        // controls on one row. The last entry is play after the wrap and is left out: for 700,
        // 700.5, 400, 900 the 900 is not compared.
        for (var i = 1; i < ys.Count - 1; i++) Assert.True(ys[i] <= ys[i - 1] + 1f, $"{order[i].GameObject.Name} is above {order[i - 1].GameObject.Name}");
    }

    /// <summary>
    /// Each overlay comes twice: false closes it with Escape, true with the pad's B.
    /// </summary>
    public static TheoryData<string, bool> Overlays => new()
    {
        { "settings", false }, { "settings", true },
        { "league", false }, { "league", true },
        { "debug", false }, { "debug", true },
        { "mediation", false }, { "mediation", true },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Back_closes_the_panel_on_top_and_leaves_the_menu_usable(string overlay, bool pad)
    {
        using var s = new ScreensScene();
        GameObject shown;
        switch (overlay)
        {
            case "settings":
                Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
                s.Frames(12);
                shown = Refs.Settings.Screen.Panel.GameObject;
                break;
            case "league":
                // The league panel is switched on directly, not through a button, so this case
                // tests only the closing.
                shown = RankMgr.Instance!.NewPanel;
                shown.SetActive(true);
                break;
            // Serves both debug and mediation, since the mediation screen is opened from a button
            // on the testers' panel.
            default:
                for (var i = 0; i < DebugUI.TapsToOpen; i++) Pointer.Tap(s.Host, Refs.Debug.Screen.TapButton.RectTransform);
                shown = Refs.Debug.Screen.DebugPanel;
                if (overlay == "mediation")
                {
                    Pointer.Tap(s.Host, Refs.Debug.Screen.MediationDebugButton.RectTransform);
                    shown = Refs.Debug.Mediation.Screen;
                }
                break;
        }
        s.Frames(2);
        // Without this check a panel that never opened would pass the closed check below.
        Assert.True(shown.ActiveInHierarchy);
        if (pad) s.Tap(PadButton.B);
        else s.Tap(Key.Escape);
        s.Frames(12);
        Assert.False(shown.ActiveInHierarchy, overlay + " is still open");
        // One back may be used by one layer only; if it also reached the menu beneath, the quit
        // question would show.
        Assert.False(Shown(Refs.Quit.Screen), "the back that closed a panel also asked to quit");
        if (overlay == "mediation")
        {
            // The testers' panel it was opened from is still there, and takes the next back.
            Assert.True(Refs.Debug.Screen.DebugPanel.ActiveInHierarchy, "the testers panel closed with the debugger");
            Assert.Equal(Refs.Debug.Screen.CloseButton, FocusNavigator.Focused);
            // This second back is Escape in the pad case too, so there a panel opened over another
            // is closed by two different devices.
            s.Tap(Key.Escape);
            s.Frames(2);
        }
        // The menu is the top layer again: the focus comes back to play, and confirm presses it.
        Assert.Equal(Refs.Menu.StartButton, FocusNavigator.Focused);
        s.Tap(Key.Enter);
        Assert.Equal(States.FindingPlayer, Gm.CurrentStage);
    }

    [Fact]
    public void The_enter_that_opens_the_duels_screen_does_not_also_start_the_duel()
    {
        using var s = new ScreensScene();
        s.Tap(Key.Tab);
        // Tabs until the duel button has the focus. If 30 tabs do not reach it, the Enter below
        // presses something else and the check that the screen opened fails.
        for (var i = 0; i < 30 && FocusNavigator.Focused != Refs.Duel.MenuButton; i++) s.Tap(Key.Tab);
        s.Tap(Key.Enter);
        s.Frames(12);
        Assert.True(Shown(Refs.Duel.Screen), "the duel's screen did not open");
        Assert.Equal(States.Menu, Gm.CurrentStage);
        Assert.False(DuelSetup.Current.Playing, "the duel started without its screen's own Enter");
        // No Tab comes before this Enter, so the screen must start the duel from the state it
        // opens in.
        s.Tap(Key.Enter);
        s.Frames(12);
        Assert.True(DuelSetup.Current.Playing, "the screen's own Enter did not start the duel");
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("duel")]
    public void A_panel_opened_from_the_keyboard_gives_the_focus_back_to_its_button_when_it_closes(string panel)
    {
        using var s = new ScreensScene();
        Selectable opener = panel == "settings" ? Refs.Menu.SettingsButton : Refs.Duel.MenuButton;
        s.Tap(Key.Tab);
        for (var i = 0; i < 30 && FocusNavigator.Focused != opener; i++) s.Tap(Key.Tab);
        // The loop also ends when its 30 tabs run out, so arrival has to be checked before Enter
        // is pressed.
        Assert.Equal(opener, FocusNavigator.Focused);
        s.Tap(Key.Enter);
        s.Frames(12);
        // The panel must take the focus away; had it stayed on the opener, the last assertion
        // would pass without anything being given back.
        Assert.NotEqual(opener, FocusNavigator.Focused);
        s.Tap(Key.Escape);
        s.Frames(12);
        Assert.Equal(opener, FocusNavigator.Focused);
    }

    [Fact]
    public void Enter_on_the_name_field_edits_it()
    {
        using var s = new ScreensScene();
        // Read before the edit, because the expected result is the old name with the typed letter
        // at its end.
        var name = AccountMgr.AccountData.Name;
        s.Tap(Key.Tab);
        // The focus is set directly, so this test does not depend on the tab order.
        FocusNavigator.Focused = Refs.Menu.NameField;
        s.Tap(Key.Enter);
        Assert.True(Refs.Menu.NameField.IsFocused);
        Input.QueueChar('Z');
        s.Frames(1);
        // Escape ends the edit keeping what was typed, and does not also ask to quit.
        s.Tap(Key.Escape);
        Assert.False(Refs.Menu.NameField.IsFocused);
        Assert.Equal(name + "Z", AccountMgr.AccountData.Name);
        Assert.False(Shown(Refs.Quit.Screen));
    }

    [Fact]
    public void Back_on_the_result_screen_goes_on_to_the_menu()
    {
        using var s = new ScreensScene(3);
        var player = new DevicePlayer(new Device(pad: false));
        // The player object feeds input before each frame and plays the match through, until the
        // continue button is both visible and interactable.
        s.Host.BeforeFrame = player.BeforeFrame;
        s.Until(() => Refs.Result.ContinueButton.GameObject.ActiveInHierarchy && Refs.Result.ContinueButton.IsInteractable(), 5 * 60 * 60, "the result's continue button");
        // Stops the automatic play and releases whatever it held, so that Escape is the only input
        // left to move the result screen on.
        s.Host.BeforeFrame = null;
        new Device(false).Lift();
        // Going on to the menu replaces the game manager, so the old one is kept to tell the new
        // menu from the scene being left.
        var first = Gm;
        s.Tap(Key.Escape);
        s.Until(() => Gm != first && Shown(Menu), 120, "the menu after back on the result");
    }
}

/// <summary>The prompts name the control of the device the player last used.</summary>
public class DevicePromptTests
{
    [Fact]
    public void The_drop_prompt_follows_the_device_and_leaves_other_texts_alone()
    {
        using var s = new ScreensScene();
        var prompt = Hud.TapToDropText!.GetComponent<Text>()!;
        Hud.Show();
        prompt.GameObject.SetActive(true);
        // Left is not the control the prompt names. Any use of the keyboard is meant to switch the
        // text, and likewise X on the pad gives the prompt that names A.
        Input.QueueKey(Key.Left);
        s.Frames(1);
        Assert.Equal("PRESS SPACE TO DROP YOUR FIST!", prompt.Value);
        Input.SetPadButton(PadButton.X, true);
        s.Frames(1);
        Assert.Equal("PRESS A TO DROP YOUR FIST!", prompt.Value);
        Input.SetPointer(new System.Numerics.Vector2(100, 100), true);
        s.Frames(1);
        Assert.Equal("TAP TO DROP YOUR FIST!", prompt.Value);
        // A text that is not one of the drop prompts must survive a change of device, here from
        // pointer back to keyboard.
        prompt.Value = "SOMETHING ELSE";
        Input.QueueKey(Key.Left);
        s.Frames(1);
        Assert.Equal("SOMETHING ELSE", prompt.Value);
    }

    [Theory]
    [InlineData(false, "ARROWS to MOVE\nFLICK in GREEN", "<  ARROWS  >")]
    [InlineData(true, "STICK to MOVE\nFLICK in GREEN", "<  STICK  >")]
    public void The_tutorials_hint_beside_the_hand_names_the_control_its_instructions_name(bool pad, string instructions, string hint)
    {
        using var t = Flickfist.Tests.Tutorial.TutorialScene.Load();
        var device = new Device(pad);
        // Holding and releasing makes this the device last used before step 3 writes its texts.
        device.Hold(true);
        t.Host.Run(2);
        device.Hold(false);
        t.Host.Until(() => t.Tm.Step == 3, 200, "step 3");
        t.Host.Run(1);
        Assert.Equal(instructions, t.Instructions);
        var label = t.Tm.MovementTut.GetComponentInChildren<Text>()!;
        Assert.Equal(hint, label.Value);
    }
}
