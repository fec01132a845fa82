/*
 * Checks how coroutines, the frame clock and fixed steps relate real time to game time. Probe
 * supplies one coroutine that ends and one that never does, and its Events list shows how far they
 * have run. The tests advance time through the host at 60 frames a second, except for the stall
 * test, which hands FrameLoop a single long frame.
 */
using System.Collections;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine;

public class TimingTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Stays null until WaitOne has finished, so it doubles as the flag that ends the test's
        /// loop.
        /// </summary>
        public double? FinishedAtReal;

        public IEnumerator WaitOne()
        {
            Events.Add("before");
            yield return new WaitForSeconds(1f);
            Events.Add("after");
            FinishedAtReal = Time.RealTime;
        }

        public IEnumerator Counting()
        {
            for (var i = 0; ; i++)
            {
                Events.Add("tick" + i);
                yield return null;
            }
        }
    }

    [Fact]
    public void A_wait_of_one_second_at_quarter_speed_lasts_four_real_seconds()
    {
        var host = Fresh.Engine();
        var probe = new GameObject("p").AddComponent<Probe>();
        Time.TimeScale = 0.25f;
        probe.StartCoroutine(probe.WaitOne());
        var frames = 0;
        // The frame limit makes a wait that never ends fail the test instead of hanging it.
        while (probe.FinishedAtReal == null && frames < 1000)
        {
            host.RunFrame();
            frames++;
        }
        Assert.NotNull(probe.FinishedAtReal);
        // 1 s at a quarter speed is 4 s, or 240 frames; the margin is a frame and a half either
        // way. No start time is subtracted, so RealTime must begin at zero on a fresh engine.
        Assert.InRange(probe.FinishedAtReal!.Value, 4.0 - 1.5 / 60, 4.0 + 1.5 / 60);
    }

    [Fact]
    public void StartCoroutine_runs_to_the_first_wait_before_returning()
    {
        Fresh.Engine();
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.StartCoroutine(probe.WaitOne());
        Assert.Equal(["before"], probe.Events);
    }

    [Fact]
    public void Sequence_stops_when_its_object_is_deactivated_or_destroyed()
    {
        var host = Fresh.Engine();
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        a.StartCoroutine(a.Counting());
        b.StartCoroutine(b.Counting());
        host.Run(2);
        a.GameObject.SetActive(false);
        EngineObject.Destroy(b.GameObject);
        // Counting adds a line whenever it resumes, so an unchanged count proves it stopped.
        // Reactivating the first object must not revive its coroutine either.
        var ca = a.Events.Count;
        var cb = b.Events.Count;
        host.Run(5);
        a.GameObject.SetActive(true);
        host.Run(5);
        Assert.Equal(ca, a.Events.Count);
        Assert.Equal(cb, b.Events.Count);
    }

    [Fact]
    public void A_stall_is_capped_at_a_third_of_a_second_of_game_time()
    {
        Fresh.Engine();
        FrameLoop.Tick(5f);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        // The cap applies to game time only; the unscaled delta still reports the full 5 s.
        Assert.Equal(5f, Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Fixed_steps_follow_game_time()
    {
        var host = Fresh.Engine();
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        host.Run(60); // one second at normal speed: 50 steps of 0.02 s
        Assert.InRange(counter.Steps, 49, 51);
        Time.TimeScale = 0.5f;
        counter.Steps = 0;
        host.Run(60);
        // 60 frames at half speed give 0.5 s of game time, so 25 steps, with one either way for
        // rounding at the ends.
        Assert.InRange(counter.Steps, 24, 26);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }
}
