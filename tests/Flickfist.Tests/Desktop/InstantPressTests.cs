/*
 * Sends a press and its release before a single frame and checks that the game still reacts.
 * Instant does this for the pointer, the space key or the pad's A button, and the tests then run
 * frames until the expected screen or state appears. The Tab test compares four presses squeezed
 * into one frame with four taps made one after another.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Flickfist.Tests.Screens;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Desktop;

/// <summary>
/// Presses let go before the next frame, as a touchpad's tap, a quick click or a mod-tap key sends them:
/// the window host reports the press and the release both before one frame, and the game still acts.
/// </summary>
public class InstantPressTests
{
    public enum Device
    {
        Pointer,
        Space,
        PadA,
    }

    /// <summary>
    /// By the time a frame runs, the button or key is already up, so a game that looked only at the
    /// held state would miss the press. The pad is set with a centred stick before its button
    /// changes.
    /// </summary>
    private static void Instant(Device device, Vector2 at)
    {
        switch (device)
        {
            case Device.Pointer:
                Input.SetPointer(at, true);
                Input.SetPointer(at, false);
                break;
            case Device.Space:
                Input.QueueKey(Key.Space);
                Input.SetKeyHeld(Key.Space, true);
                Input.SetKeyHeld(Key.Space, false);
                break;
            default:
                Input.SetPad(true, Vector2.Zero);
                Input.SetPadButton(PadButton.A, true);
                Input.SetPadButton(PadButton.A, false);
                break;
        }
    }

    [Fact]
    public void An_instant_click_on_play_starts_matchmaking()
    {
        using var s = new ScreensScene();
        s.Frames(30);
        Input.SetPointer(Refs.Menu.StartButton.RectTransform.ScreenRect.Center, true);
        Input.SetPointer(Refs.Menu.StartButton.RectTransform.ScreenRect.Center, false);
        s.Until(() => Shown(Finding), 60, "matchmaking shown");
    }

    [Theory]
    [InlineData(Device.Pointer)]
    [InlineData(Device.Space)]
    [InlineData(Device.PadA)]
    public void An_instant_press_puts_the_fist_down(Device device)
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        m.HumanLosesExchange();
        // The press has to wait for the transition to end, because a tap made while the table is
        // still being set up may not be taken.
        m.Until(() => m.Gm.CurrentStage == States.PlayerDrop && !m.Gm.Transitioning, 90, "attack round set up");
        Instant(device, new Vector2(270, 300));
        // The limit of 3 is tight on purpose: the fist must answer this press almost at once.
        m.Until(() => m.Gm.CurrentStage == States.DamagePlayer, 3, "fist down");
    }

    /// <summary>
    /// The first scene records where the focus stands after each separate Tab. The second sends
    /// four Tabs before any frame and must end on the same control as the fourth step.
    /// </summary>
    [Fact]
    public void Instant_tab_presses_before_one_frame_each_move_the_focus()
    {
        var stepByStep = new List<Selectable?>();
        using (var s = new ScreensScene())
        {
            for (var i = 0; i < 4; i++)
            {
                s.Tap(Key.Tab);
                stepByStep.Add(FocusNavigator.Focused);
            }
        }
        using (var s = new ScreensScene())
        {
            for (var i = 0; i < 4; i++)
            {
                Input.QueueKey(Key.Tab);
                Input.SetKeyHeld(Key.Tab, true);
                Input.SetKeyHeld(Key.Tab, false);
            }
            s.Frames(12);
            // The two scenes build their own objects, so the controls are compared by name.
            Assert.Equal(stepByStep[^1]?.GameObject.Name, FocusNavigator.Focused?.GameObject.Name);
        }
        // Four different stops prove that the focus really moves with each Tab. If it stood still
        // or came back early, a lost press could go unnoticed in the comparison above.
        Assert.Equal(4, stepByStep.Distinct().Count());
    }
}
