/*
 * Pins down how the camera's shake treats the position it finds. A shake remembers the camera's
 * local position at the call, offsets it each frame, and puts it back in one further frame when
 * its time is up. The tests place the camera, call ShakeCamera, run frames and compare positions,
 * including what happens with reduced motion, overlapping shakes and no duration.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Xunit;

namespace Flickfist.Tests.Coins;

public class CameraShakeTests
{
    [Fact]
    public void A_shake_jitters_within_its_amount_and_snaps_back_once_its_time_is_up()
    {
        var m = MatchScene.Load();
        var cam = m.Camera;
        var shake = m.Refs.Camera.Shake;
        // Away from the origin, so a shake that returned the camera to zero would fail.
        var rest = new Vector3(0.01f, 0.02f, 0.03f);
        cam.LocalPosition = rest;

        shake.ShakeCamera(0.5f, 0.2f);
        var moved = 0f;
        var frames = 0;
        while (shake.Shaking && frames < 120)
        {
            m.Host.RunFrame();
            frames++;
            var off = Vector3.Distance(cam.LocalPosition, rest);
            // Checked on each frame, because the limit holds for the whole shake; the largest
            // offset is kept to show that it moved at all.
            Assert.True(off <= 0.2f + 1e-5f, $"offset {off} beyond the amount");
            moved = MathF.Max(moved, off);
        }
        Assert.True(moved > 0.005f, "the camera never moved");
        // 0.5 s of shaking at 60 frames a second, then one frame that puts it back.
        Assert.InRange(frames, 30, 32);
        Assert.Equal(rest, cam.LocalPosition);
    }

    [Fact]
    public void With_reduced_motion_a_shake_leaves_the_camera_where_it_stands()
    {
        var m = MatchScene.Load();
        UserSettings.Current.ReduceMotion = true;
        var cam = m.Camera;
        var rest = new Vector3(0.01f, 0.02f, 0.03f);
        cam.LocalPosition = rest;
        m.Refs.Camera.Shake.ShakeCamera(0.5f, 0.2f);
        for (var i = 0; i < 40; i++)
        {
            m.Host.RunFrame();
            // Compared after every frame, since a jitter that had settled by the end would
            // otherwise go unseen.
            Assert.Equal(rest, cam.LocalPosition);
        }
    }

    [Fact]
    public void Idle_the_shake_leaves_the_camera_alone()
    {
        var m = MatchScene.Load();
        var shake = m.Refs.Camera.Shake;
        shake.ShakeCamera(0.05f, 0.5f);
        // The shake lasts 0.05 s, three frames, so ten are enough for it to end and restore the
        // camera before the zoom is set.
        m.Host.Run(10);
        Assert.False(shake.Shaking);
        m.Camera.LocalPosition = new Vector3(0, 0, 0.25f); // the shot zoom
        m.Host.Run(10);
        Assert.Equal(new Vector3(0, 0, 0.25f), m.Camera.LocalPosition);
    }

    [Fact]
    public void A_shake_asked_for_during_another_rests_on_the_displaced_position()
    {
        var m = MatchScene.Load();
        var cam = m.Camera;
        var shake = m.Refs.Camera.Shake;
        cam.LocalPosition = Vector3.Zero;
        shake.ShakeCamera(1f, 0.5f);
        // Five of the first shake's 60 frames, so it is still running when the second begins.
        m.Host.Run(5);
        var displaced = cam.LocalPosition;
        Assert.NotEqual(Vector3.Zero, displaced);

        shake.ShakeCamera(0.1f, 0.05f);
        m.Until(() => !shake.Shaking, 60, "the second shake to end");
        // The second call took the jittered position as its rest, so the camera ends there and not
        // at the zero it had before the first shake.
        Assert.Equal(displaced, cam.LocalPosition);
    }

    /// <summary>
    /// Zero and negative durations behave alike: no jitter, only the one step that restores the
    /// position.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_shake_without_time_only_snaps_to_where_the_camera_stood_at_the_call(float duration)
    {
        var m = MatchScene.Load();
        var cam = m.Camera;
        var shake = m.Refs.Camera.Shake;
        var atCall = new Vector3(0.1f, 0, 0);
        cam.LocalPosition = atCall;
        shake.ShakeCamera(duration, 1f);
        cam.LocalPosition = new Vector3(0.3f, 0, 0); // moved again before the shake's next step
        m.Host.RunFrame();
        // The move to 0.3 is undone, which shows that the position is stored at the call and not
        // at the next frame.
        Assert.Equal(atCall, cam.LocalPosition);
        Assert.False(shake.Shaking);
    }
}
