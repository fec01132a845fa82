/*
 * Checks when tweens advance, what value they end on and when they stop. A test starts a tween on
 * a fresh engine and runs the host at 60 frames a second, going past the tween's duration so that
 * a late update or a second completion would show.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine;

public class TweenTests
{
    [Fact]
    public void On_complete_runs_after_the_last_update_with_the_end_value()
    {
        var host = Fresh.Engine();
        var value = 0f;
        var log = new List<string>();
        Tween.To(() => value, v => value = v, 10f, 0.5f)
            .OnUpdate(() => log.Add("update " + value))
            .OnComplete(() => log.Add("complete " + value));
        // The tween takes 30 frames; the other ten would expose a repeated completion or a later
        // update.
        host.Run(40);
        Assert.Equal("complete 10", log[^1]);
        Assert.Equal("update 10", log[^2]);
        Assert.Equal(1, log.Count(l => l.StartsWith("complete")));
    }

    [Fact]
    public void Tweens_run_on_game_time()
    {
        var host = Fresh.Engine();
        var go = new GameObject("t");
        Time.TimeScale = 0.5f;
        go.Transform.TweenPosition(new Vector3(1, 0, 0), 1f);
        host.Run(60); // one real second is half a second of game time
        // The range is wide because no ease is set here. It only has to exclude 1, where a tween
        // on real time would already be.
        Assert.InRange(go.Transform.Position.X, 0.3f, 0.95f);
        // One frame more than the remaining second, so rounding cannot leave the tween unfinished.
        host.Run(61);
        Assert.Equal(1f, go.Transform.Position.X, 5);
    }

    [Fact]
    public void Rotation_takes_the_shorter_way_round()
    {
        var host = Fresh.Engine();
        var go = new GameObject("r");
        go.Transform.EulerAngles = new Vector3(0, 350, 0);
        go.Transform.TweenRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.Run(30);
        var y = go.Transform.EulerAngles.Y;
        // Halfway the short way passes through 0, never through 180.
        Assert.True(y > 355 || y < 5, $"y = {y}");
        host.Run(40);
        Assert.Equal(10f, go.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Zero_duration_snaps_on_the_next_frame_and_an_int_tween_lands_on_its_end()
    {
        var host = Fresh.Engine();
        var go = new GameObject("z");
        go.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        go.Transform.TweenLocalPositionZ(0f, 0f);
        var n = 0;
        Tween.To(() => n, v => n = v, 137, 0.3f);
        host.RunFrame();
        // Exact, as the end value itself must be written even though there is no duration to
        // divide by.
        Assert.Equal(0f, go.Transform.LocalPosition.Z);
        host.Run(30);
        // The tween takes 18 frames and must land on 137, not on a fraction cut down to 136.
        Assert.Equal(137, n);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_silently()
    {
        var host = Fresh.Engine();
        var go = new GameObject("d");
        var completed = false;
        go.Transform.TweenPosition(Vector3.One, 0.2f).OnComplete(() => completed = true);
        host.RunFrame();
        EngineObject.Destroy(go);
        // Well past the 12 frames the tween needed, so a completion would have come by now.
        host.Run(30);
        Assert.False(completed);
    }
}
