/*
 * Opens the hidden panel by tapping its invisible target and checks what it shows and changes. The
 * state lies in two places: the tap count and the open panel belong to the scene's screen, while
 * the blood switch and the origin of its value are static in SdkMgr and outlive a scene load.
 * Tests therefore create the Panel helper first, which lets the start-up fetch finish, and set the
 * SdkMgr values only afterwards.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Screens;

/// <summary>The testers' panel behind the hidden tap target, driven with the pointer.</summary>
public class DebugUITests
{
    /// <summary>
    /// Ui is the screen of the scene current at construction. After a scene load it still points at
    /// the old one, so a test that reloads must take the new screen from GameScene.Last.
    /// </summary>
    private sealed class Panel
    {
        public readonly HeadlessHost Host;
        public readonly DebugUI Ui;

        public Panel()
        {
            Host = Fresh.Game();
            // Let the start-up fetch land first, so its origin does not overwrite what a test sets.
            ((LocalRemoteConfig)OutsideServices.RemoteConfig).LastFetch.Wait();
            Host.RunFrame();
            Ui = GameScene.Last.Debug.Screen;
        }

        /// <summary>
        /// Asks the whole hierarchy, so a panel under a switched-off parent counts as closed too.
        /// </summary>
        public bool IsOpen => Ui.DebugPanel.ActiveInHierarchy;
        public string BloodText => Ui.BloodText.Value;

        /// <summary>
        /// Taps go through the pointer at the button's place on the screen, so anything lying over
        /// it would take them instead.
        /// </summary>
        public void Tap(int times)
        {
            for (var i = 0; i < times; i++) Pointer.Tap(Host, Ui.TapButton.RectTransform);
        }

        public void Click(Button button) => Pointer.Tap(Host, button.RectTransform);
    }

    [Fact]
    public void The_panel_is_closed_at_scene_load_and_its_tap_target_cannot_be_seen()
    {
        var p = new Panel();
        Assert.False(p.IsOpen);
        Assert.Equal(0, p.Ui.TapCount);
        // Full transparency hides the target but must not stop it taking taps, which the raycast
        // below confirms.
        Assert.Equal(0f, p.Ui.TapButton.GetComponent<Image>()!.DisplayColor.A);
        // Reachable: the tap target is the topmost thing under its own centre.
        Assert.Same(p.Ui.TapButton.GameObject, EventSystem.Raycast(p.Ui.TapButton.RectTransform.ScreenRect.Center));
    }

    [Theory]
    [InlineData(false, RemoteConfigStatus.defaults, "Blood DISABLED - defaults")]
    [InlineData(true, RemoteConfigStatus.server, "Blood ENABLED - server")]
    [InlineData(true, RemoteConfigStatus.cache, "Blood ENABLED - cache")]
    [InlineData(false, RemoteConfigStatus.manual, "Blood DISABLED - manual")]
    public void Nine_taps_open_nothing_and_the_tenth_shows_the_switch_its_origin_and_the_version(bool blood, RemoteConfigStatus status, string expected)
    {
        // The panel comes before the two assignments: its constructor waits for a fetch that
        // writes the same values.
        var p = new Panel();
        SdkMgr.BloodEnabled = blood;
        SdkMgr.RemoteStatus = status;
        p.Tap(9);
        Assert.False(p.IsOpen);
        Assert.Equal(9, p.Ui.TapCount);
        p.Tap(1);
        Assert.True(p.IsOpen);
        Assert.Equal(expected, p.BloodText);
        Assert.Equal("v." + Application.Version, p.Ui.VersionText.Value);
    }

    [Fact]
    public void Taps_past_the_tenth_refresh_the_open_panel()
    {
        var p = new Panel();
        SdkMgr.BloodEnabled = false;
        SdkMgr.RemoteStatus = RemoteConfigStatus.defaults;
        p.Tap(10);
        Assert.Equal("Blood DISABLED - defaults", p.BloodText);
        // A response arriving while the panel is open shows at the next tap.
        SdkMgr.BloodEnabled = true;
        SdkMgr.RemoteStatus = RemoteConfigStatus.server;
        // The text is not live. It keeps the old wording until a tap refreshes it, even though
        // both values behind it have changed.
        Assert.Equal("Blood DISABLED - defaults", p.BloodText);
        p.Tap(1);
        Assert.True(p.IsOpen);
        Assert.Equal(11, p.Ui.TapCount);
        Assert.Equal("Blood ENABLED - server", p.BloodText);
    }

    [Fact]
    public void Closing_starts_the_count_again_from_zero()
    {
        var p = new Panel();
        // Twelve taps leave the count past the threshold. Had closing kept it, the first of the
        // nine taps that follow would open the panel again.
        p.Tap(12);
        p.Click(p.Ui.CloseButton);
        Assert.False(p.IsOpen);
        Assert.Equal(0, p.Ui.TapCount);
        p.Tap(9);
        Assert.False(p.IsOpen);
        p.Tap(1);
        Assert.True(p.IsOpen);
    }

    [Fact]
    public void Toggling_twice_restores_the_switch_but_leaves_the_origin_at_manual()
    {
        var p = new Panel();
        SdkMgr.BloodEnabled = false;
        SdkMgr.RemoteStatus = RemoteConfigStatus.defaults;
        p.Tap(10);
        // Kept to show that two toggles leave this text as it was, while the blood line ends with
        // a new origin.
        var layoutText = p.Ui.DebugText.Value;

        p.Click(p.Ui.BloodToggle);
        Assert.True(SdkMgr.BloodEnabled);
        Assert.Equal(RemoteConfigStatus.manual, SdkMgr.RemoteStatus);
        Assert.Equal("Blood ENABLED - manual", p.BloodText);

        p.Click(p.Ui.BloodToggle);
        Assert.False(SdkMgr.BloodEnabled);
        // The value is back where it began but the origin is not: it records that a hand set the
        // switch, not whether the value differs.
        Assert.Equal(RemoteConfigStatus.manual, SdkMgr.RemoteStatus);
        Assert.Equal("Blood DISABLED - manual", p.BloodText);
        Assert.True(p.IsOpen);
        Assert.Equal(layoutText, p.Ui.DebugText.Value);
    }

    [Fact]
    public async Task The_hand_toggle_outlives_a_scene_load_and_its_fallback_fetch_but_the_tap_count_does_not()
    {
        var p = new Panel();
        SdkMgr.BloodEnabled = false;
        p.Tap(10);
        p.Click(p.Ui.BloodToggle);
        p.Click(p.Ui.CloseButton);
        // Closing reset the count, so it now stands at 9. If it survived the load, the single tap
        // on the new scene would be the tenth and open the panel.
        p.Tap(9);

        SceneManager.LoadScene(GameScene.Name);
        p.Host.RunFrame();
        // Taken after a frame has run on the new scene; the check that it differs from the old
        // screen proves the reload happened.
        var ui = GameScene.Last.Debug.Screen;
        Assert.NotSame(p.Ui, ui);
        Assert.Equal(0, ui.TapCount);
        Pointer.Tap(p.Host, ui.TapButton.RectTransform);
        Assert.Equal(1, ui.TapCount);
        Assert.False(ui.DebugPanel.ActiveInHierarchy);
        // The reloaded scene fetches again; a response without fetched settings names its origin and
        // leaves the hand-set switch alone.
        var world = EngineWorld.Current;
        await ((LocalRemoteConfig)OutsideServices.RemoteConfig).LastFetch;
        world.Bind(); // the test may go on on another thread
        p.Host.RunFrame();
        Assert.True(SdkMgr.BloodEnabled);
        // Origin and value part ways here: the fetch replaces "manual" with "defaults", yet the
        // switch stays on as the hand left it.
        Assert.Equal(RemoteConfigStatus.defaults, SdkMgr.RemoteStatus);
    }

    [Fact]
    public void The_mediation_button_puts_up_the_sdks_own_debugging_screen_until_it_is_closed()
    {
        var p = new Panel();
        var overlay = GameScene.Last.Debug.Mediation;
        Assert.False(overlay.Screen.ActiveSelf);
        p.Tap(10);
        p.Click(p.Ui.MediationDebugButton);
        Assert.True(OutsideServices.AdMediation.IsMediationDebuggerShown);
        // The click only sets the shown flag; the overlay is checked after a frame, and closing
        // below follows the same order.
        p.Host.RunFrame();
        Assert.True(overlay.Screen.ActiveInHierarchy);
        Assert.Contains("Ad mediation:", overlay.Lines.Value);
        Assert.Contains("Remote settings:", overlay.Lines.Value);
        // The SDK's screen covers the game: the panel's buttons beneath it cannot be pressed.
        Assert.Same(overlay.Screen, EventSystem.Raycast(p.Ui.BloodToggle.RectTransform.ScreenRect.Center));

        p.Click(overlay.CloseButton);
        p.Host.RunFrame();
        Assert.False(OutsideServices.AdMediation.IsMediationDebuggerShown);
        Assert.False(overlay.Screen.ActiveSelf);
        // The overlay lay on top without closing the panel, so the panel is there again once it
        // goes.
        Assert.True(p.IsOpen);
    }

    [Fact]
    public void Play_pressed_beside_the_open_panel_starts_the_match_with_the_panel_closed()
    {
        var p = new Panel();
        p.Tap(10);
        Assert.True(p.IsOpen);
        p.Click(GameScene.Last.Menu.StartButton);
        // The stage leaves the menu with the press itself, while the panel is checked after the
        // host has run on.
        Assert.NotEqual(States.Menu, GameMgr.Instance!.CurrentStage);
        p.Host.Run(2);
        Assert.False(p.IsOpen);
        // Starting a match resets the count just as the close button does, so earlier taps do not
        // carry over.
        Assert.Equal(0, p.Ui.TapCount);
    }
}
