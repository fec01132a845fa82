/*
 * Checks that the game stops when its window loses a focus it once had, and runs again when the
 * focus returns. The tests call Application.SetFocus directly and watch Time.TimeScale,
 * Time.GameTime and a small listening behaviour. The order of calls matters: a loss counts only
 * after a first gain.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Services;

public class FocusPauseTests
{
    public sealed class Listener : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival, so a test can check the sequence as well as the number of
        /// calls.
        /// </summary>
        public readonly List<bool> Heard = new();
        public override void OnApplicationFocus(bool hasFocus) => Heard.Add(hasFocus);
    }

    [Fact]
    public void Losing_the_focus_it_had_pauses_the_game_and_getting_it_back_resumes()
    {
        var host = Fresh.Game();
        // Focus has to be gained first, or the loss below would be ignored.
        Application.SetFocus(true);
        Assert.Equal(1f, Time.TimeScale);
        Application.SetFocus(false);
        Assert.Equal(0f, Time.TimeScale);
        var gameTime = Time.GameTime;
        host.Run(30);
        // Compared exactly: at a time scale of 0 thirty frames add nothing at all.
        Assert.Equal(gameTime, Time.GameTime);
        Application.SetFocus(true);
        Assert.Equal(1f, Time.TimeScale);
        host.Run(30);
        Assert.True(Time.GameTime > gameTime);
    }

    [Fact]
    public void A_window_that_never_had_focus_is_not_paused()
    {
        var host = Fresh.Game();
        var listener = new GameObject("listener").AddComponent<Listener>();
        for (var i = 0; i < 5; i++)
        {
            Application.SetFocus(false);
            host.RunFrame();
        }
        Assert.Equal(1f, Time.TimeScale);
        // The application still counts as focused, because a loss before any gain is not recorded.
        // A game started in a background window therefore keeps running.
        Assert.True(Application.IsFocused);
        Assert.False(Application.HasHadFocus);
        Assert.Empty(listener.Heard);
    }

    [Fact]
    public void Behaviours_hear_only_changes_of_focus()
    {
        Fresh.Engine();
        var listener = new GameObject("listener").AddComponent<Listener>();
        var off = new GameObject("off");
        var inactive = off.AddComponent<Listener>();
        off.SetActive(false);
        // The six calls hold two repeats, the second true and the second false. Without those,
        // true, false, true, false remain. The listener on the inactive object hears none of them.
        foreach (var f in new[] { true, true, false, false, true, false }) Application.SetFocus(f);
        Assert.Equal(new[] { true, false, true, false }, listener.Heard);
        Assert.Empty(inactive.Heard);
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void Regaining_focus_without_a_pause_leaves_the_time_scale_alone()
    {
        Fresh.Game();
        Time.TimeScale = 0.3f; // as during a slow-motion strike
        // This is the first gain and nothing was paused, so the 0.3 stays. Only the loss and
        // return after it set the scale, and it comes back as 1, not as the earlier 0.3.
        Application.SetFocus(true);
        Assert.Equal(0.3f, Time.TimeScale);
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_pause_holds_across_a_scene_reload_and_the_survivor_resumes()
    {
        var host = Fresh.Game();
        Application.SetFocus(true);
        Application.SetFocus(false);
        // The frame that follows lets the reload take place. The pause must outlast it, and the
        // later gain must still be able to end it.
        SceneManager.LoadScene(GameScene.Name);
        host.RunFrame();
        Assert.Equal(0f, Time.TimeScale);
        Application.SetFocus(true);
        Assert.Equal(1f, Time.TimeScale);
    }
}
