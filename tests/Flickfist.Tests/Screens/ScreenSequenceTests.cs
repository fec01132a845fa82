/*
 * Plays one match's screens headlessly and checks which panel is visible, what its texts say and
 * how many frames pass between steps. Apart from the tutorial test, each test builds a
 * ScreensScene, which loads the game; the accessors imported from that class (Gm, Hud, Toss and so
 * on) read static singletons, so nothing can be read before the load. Control then passes between
 * PressStart or a direct ChangeState and Until, which runs frames and returns the count since its
 * own call. At 1/60 s a frame, 60 frames are one second, and the ranges allow a frame or so either
 * way.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>One match's screens, from the start button to the result, with their timings (frames of 1/60 s).</summary>
public class ScreenSequenceTests
{
    [Fact]
    public void The_scene_opens_on_the_menu_with_every_match_screen_hidden()
    {
        using var s = new ScreensScene();
        // Shown looks at the panel's ActiveInHierarchy, so a panel under an inactive parent counts
        // as hidden even when its own flag is on.
        Assert.True(Shown(Menu));
        Assert.False(Shown(Refs.Settings.Screen));
        Assert.False(Shown(Finding));
        Assert.False(Shown(Toss));
        Assert.False(Shown(Hud));
        Assert.False(Shown(End));
        Assert.Equal(States.Menu, Gm.CurrentStage);
        // The clock is written at start-up, before the HUD is first shown.
        Assert.Equal("30.00", Hud.TimerText.Value);
    }

    [Fact]
    public void A_new_accounts_tutorial_hides_the_menu_and_shows_no_other_screen()
    {
        // Loads the game directly because the ScreensScene constructor has no way to ask for a new
        // account. The static accessors still work, since they only need a loaded scene.
        Fresh.Game(newAccount: true);
        Assert.True(TutorialMgr.ActivateTutorial);
        Assert.False(Shown(Menu));
        Assert.False(Shown(Finding));
        Assert.False(Shown(Toss));
        Assert.False(Shown(Hud));
        Assert.False(Shown(End));
    }

    [Fact]
    public void A_new_account_shows_zero_totals_and_its_name_on_the_menu()
    {
        using var s = new ScreensScene();
        Assert.Equal("$ 0", Menu.CurrencyTotalText.Value);
        Assert.Equal("0", Menu.TrophyTotalText.Value);
        Assert.Equal(AccountMgr.AccountData.Name, Menu.PlayerNameField.Text);
        // Only the part up to the # is fixed here; the equality check above ties the whole text to
        // the account.
        Assert.StartsWith("Dorvels#", Menu.PlayerNameField.Text);
    }

    [Fact]
    public void From_the_start_button_matchmaking_toss_and_first_round_follow_on_time()
    {
        using var s = new ScreensScene(seed: 7);
        var account = AccountMgr.AccountData;
        s.PressStart();

        // Matchmaking: the menu gives way at once; the screen fades in over 0.25 s with the player's block filled.
        Assert.Equal(States.FindingPlayer, Gm.CurrentStage);
        Assert.False(Shown(Menu));
        Assert.True(Shown(Finding));
        Assert.True(Finding.Panel.Alpha < 0.2f, $"alpha {Finding.Panel.Alpha} right after the press");
        Assert.Equal(("LEVEL 0", "LEVEL 0", "0", account.Name),
            (Finding.PlayerStats.StrengthStat.Value, Finding.PlayerStats.AccuracyStat.Value, Finding.PlayerStats.WinStat.Value, Finding.PlayerStats.NameText.Value));
        Assert.False(Gm.Enemy.GameObject.ActiveSelf);
        var faded = s.Until(() => Finding.Panel.Alpha >= 1f, 30, "the fade-in");
        // 0.25 s is 15 frames. Counting starts only once PressStart has returned, so up to two
        // fewer are accepted.
        Assert.InRange(faded, 13, 15);

        // The search: the bot's block stays as laid out and out of sight until the opponent is found.
        Assert.True(Finding.SearchingPanel.ActiveSelf);
        Assert.Equal(0f, Finding.FoundPanel.Alpha);
        Assert.False(Finding.StartingText.GameObject.ActiveSelf);
        // Kept so that the check after the search can tell a rewritten name from one that was
        // there all along.
        var enemyNameBefore = Finding.EnemyStats.NameText.Value;
        var search = s.Until(() => !Finding.SearchingPanel.ActiveSelf, 120, "the opponent");
        // 0.5 s is 30 frames and 1.5 s is 90, with one frame of slack at each end.
        Assert.InRange(search, 29, 91); // 0.5 to 1.5 s
        Assert.Equal(1f, Finding.FoundPanel.Alpha);
        Assert.True(Gm.Enemy.GameObject.ActiveSelf);
        var bot = (Enemy)Gm.Enemy;
        Assert.NotEqual(enemyNameBefore, Finding.EnemyStats.NameText.Value);
        Assert.Equal(bot.Name, Finding.EnemyStats.NameText.Value);
        // The first opponent of an account without trophies.
        Assert.Equal(("LEVEL 1", "LEVEL 0", "0"), (Finding.EnemyStats.StrengthStat.Value, Finding.EnemyStats.AccuracyStat.Value, Finding.EnemyStats.WinStat.Value));
        // Finding the opponent changes the screen but not the stage, and the match clock has not
        // begun to run down from 30.
        Assert.Equal(States.FindingPlayer, Gm.CurrentStage);
        Assert.Equal(30f, Gm.GameTime);

        var ready = s.Until(() => Finding.StartingText.GameObject.ActiveSelf, 90, "GET READY!");
        // Counted from the moment the opponent appeared, not from the press, because each Until
        // starts again at zero. That is what lets the four counts be added up below.
        Assert.InRange(ready, 59, 61);
        Assert.Equal("GET READY!", Finding.StartingText.Value);
        var toss = s.Until(() => Gm.CurrentStage == States.CoinFlip, 120, "the toss");
        Assert.InRange(toss, 74, 76); // 1.25 s
        var total = faded + search + ready + toss;
        // 180 to 240 frames with two of slack. This is tighter than the separate ranges, which
        // would add up to 175 to 243, so steps that each pass can still fail together.
        Assert.InRange(total, 178, 242); // 3.0 to 4.0 s from the press

        // The toss: its title pops, the result line stays hidden until the coin lands.
        Assert.False(Shown(Finding));
        Assert.True(Shown(Toss));
        Assert.False(Toss.ResultsText.GameObject.ActiveSelf);
        // Up to double size, as far as keeps the title inside its box.
        var titlePeak = PopFit.Peak(Toss.Title.Transform, 2f);
        // PeakScale starts from the present scale, so an expected peak of about 1 would match a
        // title that never moved. This floor rules that out.
        Assert.True(titlePeak > 1.2f, $"the title barely pops: {titlePeak}");
        // Runs the 20 frames in which the pop must rise to its peak and fall back. The check for a
        // scale of 1 depends on those frames having passed.
        Assert.Equal(titlePeak, s.PeakScale(Toss.Title.Transform, 20), 3);
        Assert.Equal(1f, Toss.Title.Transform.LocalScale.X, 3);

        // Either side may win the toss, so both stages end the wait. The limit of 600 frames is
        // ten seconds of flight.
        s.Until(() => Gm.CurrentStage is States.PlayerFlick or States.EnemyFlick, 600, "the toss coin to land");
        Assert.True(Toss.ResultsText.GameObject.ActiveSelf);
        // Derived from the stage the game chose, so the text has to agree with the side that
        // really starts and the test does not depend on who that is.
        var expected = Gm.CurrentStage == States.PlayerFlick ? "you go first!" : bot.Name + "\ngoes first";
        Assert.Equal(expected, Toss.ResultsText.Value);

        // A second later the first round begins: the HUD takes over with both names and "ROUND 1".
        var hud = s.Until(() => Shown(Hud), 90, "the HUD");
        Assert.InRange(hud, 59, 61);
        Assert.False(Shown(Toss));
        Assert.Equal(account.Name, Hud.PlayerName.Value);
        Assert.Equal(bot.Name, Hud.EnemyName.Value);
        Assert.True(Hud.NotificationText.GameObject.ActiveSelf);
        Assert.Equal("ROUND 1", Hud.NotificationText.Value);
    }

    [Theory]
    [InlineData("LadyLuck")]
    [InlineData("Dorvels#4321")]
    public void The_toss_hides_a_result_the_layout_left_on_and_names_the_bot_on_a_line_of_its_own(string bot)
    {
        using var s = new ScreensScene();
        // Puts the result line in the state Show has to undo: visible, with an old text in it.
        Toss.ResultsText.GameObject.SetActive(true);
        Toss.ResultsText.Value = "stale";
        Toss.Show();
        Assert.False(Toss.ResultsText.GameObject.ActiveSelf);
        Gm.Enemy.Name = bot;
        // Called directly, without a coin or a wait, so only the screen's own handling of the name
        // is under test.
        Toss.ShowResults(false);
        Assert.True(Toss.ResultsText.GameObject.ActiveSelf);
        Assert.Equal(bot + "\ngoes first", Toss.ResultsText.Value);
        // The "\n" alone makes two lines. A name too wide for the box would wrap and make three.
        Assert.Equal(2, Toss.ResultsText.LineCount);
        var resultPeak = PopFit.Peak(Toss.ResultsText.Transform, 2f);
        Assert.True(resultPeak > 1.2f, $"the result barely pops: {resultPeak}");
        Assert.Equal(resultPeak, s.PeakScale(Toss.ResultsText.Transform, 20), 3);
        // A second call must replace the bot's text with the player's.
        Toss.ShowResults(true);
        Assert.Equal("you go first!", Toss.ResultsText.Value);
    }

    [Fact]
    public void The_result_screen_comes_a_second_after_the_match_ends_and_the_HUD_goes_with_it()
    {
        using var s = new ScreensScene();
        s.PressStart();
        // 900 frames cover about 240 of matchmaking, up to 600 for the coin and the 60 between its
        // landing and the HUD.
        s.Until(() => Shown(Hud), 900, "the first round");
        // Must be set before the change of state: no frame runs between ChangeState and the check
        // of the text, so the outcome is already decided inside that call.
        Gm.Enemy.Damage = 20f;
        Gm.ChangeState(States.GameEnd);
        Assert.True(Gm.MatchEnded);
        // The outcome is written while the screen is still hidden.
        Assert.Equal("YOU WON!", End.ResultsText.Value);
        Assert.False(Shown(End));
        var shown = s.Until(() => Shown(End), 90, "the result screen");
        Assert.InRange(shown, 59, 61);
        Assert.False(Shown(Hud));
    }

    [Fact]
    public void The_result_screen_waits_a_second_of_game_time_however_slow_the_time_runs()
    {
        using var s = new ScreensScene();
        s.PressStart();
        s.Until(() => Shown(Hud), 900, "the first round");
        Gm.ChangeState(States.GameEnd);
        Time.TimeScale = 0.25f;
        // The wait is one second of scaled time: 60 frames / 0.25 = 240 frames, inside the limit
        // of 400.
        var shown = s.Until(() => Shown(End), 400, "the result screen");
        // Put back before the range check, so a count outside the range does not leave the static
        // time scale slowed.
        Time.TimeScale = 1f;
        Assert.InRange(shown, 239, 241);
    }

    [Fact]
    public void No_HUD_widget_takes_the_pointer_from_the_drag_control()
    {
        using var s = new ScreensScene();
        s.PressStart();
        s.Until(() => Shown(Hud), 900, "the first round");
        var joystick = VirtualJoystick.Instance!.GameObject;
        var reached = 0;
        // Probes the screen on a grid of points 40 pixels apart, starting 5 pixels in from the
        // edges.
        for (var x = 5; x < Screen.Width; x += 40)
            for (var y = 5; y < Screen.Height; y += 40)
            {
                var hit = EventSystem.Raycast(new System.Numerics.Vector2(x, y));
                Assert.False(EventSystem.IsUnder(hit, Refs.Screens.Canvas.GameObject), $"{hit?.Name} at {x},{y} takes the press");
                // Hits outside the screens' canvas are allowed but not counted. The final floor
                // multiplies Width / 40 + 1 by Height / 40 + 1, which is never below the number of
                // points: a width of 400 gives 10 columns against 11 in the formula, so slightly
                // more than 90 percent must reach the control.
                if (hit == joystick) reached++;
            }
        // Only the testers' hidden corner target lies over it elsewhere.
        Assert.True(reached > 0.9 * (Screen.Width / 40 + 1) * (Screen.Height / 40 + 1), $"{reached} points reach the drag control");
    }
}
