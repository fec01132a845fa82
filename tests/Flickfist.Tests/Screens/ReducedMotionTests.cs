/*
 * Compares camera and flash effects with the ReduceMotion setting on and off. The camera tests run
 * the same helper twice, first with full motion to prove that there is an effect to measure, then
 * reduced to prove that it is gone or tiny. Each helper loads its own scene, sets ReduceMotion
 * before the shot, notes the resting values and keeps the largest departure seen over the
 * following frames. The strike and notification tests bound how much softened effect remains.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Hands;
using Flickfist.Tests.Match;
using Xunit;

namespace Flickfist.Tests.Screens;

/// <summary>Reduced motion: the view holds still where it would kick, and a strike glints rather than flashes.</summary>
public class ReducedMotionTests
{
    private static MatchCues Cues => GameScene.Last.Cues;

    /// <summary>How far the drawn field of view strays from where it stood, over the frames after a perfect flick.</summary>
    private static float KickAfterAPerfectFlick(bool reduced)
    {
        var t = new HandsTable();
        UserSettings.Current.ReduceMotion = reduced;
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.14f));
        t.Run(2);
        var cam = t.Gm.MainCamera;
        // The resting view is read once the rally has run two frames and before the hold, so that
        // only what follows the flick counts as a kick.
        var rest = cam.FieldOfView;
        t.HoldAndRelease(20);
        // Without a perfect flick there would be no kick to suppress, and the reduced case would
        // pass without testing anything.
        Assert.Equal(1, t.Player.PerfectFlicks);
        var most = 0f;
        for (var i = 0; i < 30; i++)
        {
            t.Run(1);
            most = MathF.Max(most, MathF.Abs(cam.FieldOfView - rest));
        }
        return most;
    }

    [Fact]
    public void A_perfect_flick_punches_the_view_in_only_without_reduced_motion()
    {
        Assert.True(KickAfterAPerfectFlick(reduced: false) > 1f, "the punch-in this test measures is gone");
        Assert.True(KickAfterAPerfectFlick(reduced: true) < 0.05f);
    }

    [Fact]
    public void With_reduced_motion_a_struck_fist_lightens_a_little_instead_of_turning_white()
    {
        var m = MatchScene.Load();
        UserSettings.Current.ReduceMotion = true;
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        var looks = Cues.EnemyFistLook;
        // ToArray copies the colours now; a lazy query would read them again after the strike and
        // compare each colour with itself.
        var before = looks.Select(l => l.Color).ToArray();
        m.HumanShoots(chargeFrames: 10);
        m.Until(() => m.Enemy.Hits == 1, 200, "the strike");
        m.Frames(1);
        for (var i = 0; i < looks.Length; i++)
        {
            // Only the red channel is compared. A hand with red 0.6 has 0.4 left to white, so it
            // may reach at most 0.6 + 0.4 × SoftFlash.
            var (b, c) = (before[i], looks[i].Color);
            // Lighter than the hand's own colour, and no more than the soft share of the way to white.
            Assert.True(c.R >= b.R && c.R <= b.R + (1f - b.R) * MatchCues.SoftFlash + 1e-4f, $"{looks[i].Name} at {c}, from {b}");
        }
        // The bounds above also accept no change at all, so at least one part of the fist must
        // have lightened visibly.
        Assert.Contains(looks.Select((l, i) => l.Color.R - before[i].R), d => d > 0.01f);
        m.Frames(30);
        Assert.Equal(before, looks.Select(l => l.Color).ToArray());
    }

    /// <summary>How far the camera's rig and the camera turn and move from where they stood, while a match-deciding shot is charged and flies.</summary>
    private static (float Turn, float Move) SwoopOfADecidingShot(bool reduced)
    {
        var m = MatchScene.Load();
        UserSettings.Current.ReduceMotion = reduced;
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        // Setting the hits by hand makes the next shot the deciding one without playing the
        // earlier strikes.
        m.Enemy.Hits = 2;
        var (rig, cam) = (m.Rig, m.Camera);
        var (turnAt, at, camAt) = (rig.Rotation, rig.Position, cam.LocalPosition);
        var (turn, move) = (0f, 0f);
        m.HumanShoots(chargeFrames: 40);
        for (var i = 0; i < 20; i++)
        {
            m.Frames(1);
            // A quaternion and its negative are the same rotation, hence Abs; Min keeps a dot
            // rounded above 1 from making Acos return NaN. A dot of 0.9962 gives about 0.087
            // radians, doubled to a turn of 10 degrees.
            var dot = MathF.Min(1f, MathF.Abs(System.Numerics.Quaternion.Dot(turnAt, rig.Rotation)));
            turn = MathF.Max(turn, 2f * MathF.Acos(dot) * 180f / MathF.PI);
            // The rig's position and the camera's place within the rig are both watched, since
            // either can move the view while the other stands still.
            move = MathF.Max(move, MathF.Max(System.Numerics.Vector3.Distance(at, rig.Position), System.Numerics.Vector3.Distance(camAt, cam.LocalPosition)));
        }
        return (turn, move);
    }

    [Fact]
    public void A_match_deciding_shot_swoops_the_camera_only_without_reduced_motion()
    {
        var full = SwoopOfADecidingShot(reduced: false);
        Assert.True(full.Turn > 10f, $"the swoop this test measures turned the rig only {full.Turn:0.0} degrees");
        var reduced = SwoopOfADecidingShot(reduced: true);
        Assert.True(reduced.Turn < 0.5f && reduced.Move < 0.005f, $"with reduced motion the camera turned {reduced.Turn:0.0} degrees and moved {reduced.Move:0.000}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_huds_news_pops_to_double_size_or_with_reduced_motion_only_a_little(bool reduced)
    {
        using var s = new ScreensScene();
        UserSettings.Current.ReduceMotion = reduced;
        s.PressStart();
        s.Until(() => ScreensScene.Shown(ScreensScene.Hud), 900, "the first round");
        // PeakScale counts the scale it starts from, so the round's opening news gets time to
        // settle before a new pop is measured.
        s.Frames(90);
        ScreensScene.Hud.ShowNotification("MISS!");
        var peak = s.PeakScale(ScreensScene.Hud.NotificationText.Transform, 30);
        if (reduced) Assert.InRange(peak, 1f, 1.26f);
        else Assert.True(peak > 1.5f, $"the pop peaked at {peak:0.00}");
    }
}
