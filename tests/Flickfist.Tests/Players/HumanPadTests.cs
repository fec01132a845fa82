/*
 * Plays matches with a pad as the hand and checks both the input and the outcome. Two tests put a
 * PadLog in Input.Tap, run a model or the autoplayer frame by frame, and then assert that only
 * stick and button events arrived and that the stick stood on positions a pad can report. The
 * third skips the log and plays the same seeds through LabRunner on mouse and pad, comparing the
 * share of exchanges lost.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Lab;
using Flickfist.Tests.Match;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Players;

/// <summary>The players on a controller: they play through the left stick, A and the D-pad alone, as a pad reports them.</summary>
public class HumanPadTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("beginner", 21)]
    [InlineData("expert", 22)]
    public void On_a_pad_it_plays_a_match_from_the_menu_to_its_result_with_the_stick_and_buttons_alone(string skill, int seed)
    {
        var host = Fresh.Game(seed);
        var model = new HumanPlayer(HumanSkill.ByName(skill)!, seed, device: HandDevice.Pad1);
        var log = new PadLog();
        try
        {
            Input.Tap = log;
            // Stops at the payout or after 12,000 frames, whichever comes first; the PaidOut
            // assertion below tells the two apart.
            for (var f = 0; f < 60 * 200 && MatchStats.PaidOut == 0; f++)
            {
                model.BeforeFrame();
                host.RunFrame();
            }
        }
        finally
        {
            // Cleared even when a frame throws, since the static tap would otherwise carry over
            // into other tests.
            Input.Tap = null;
        }
        var gm = GameMgr.Instance!;
        var player = (Player)gm.Player;
        output.WriteLine($"{skill}: {log.Leans} leans, {player.Flicks + player.PerfectFlicks} flicks, hits {gm.Enemy.Hits}-{gm.Player.Hits}, kinds {string.Join(',', log.Kinds)}");
        Assert.True(MatchStats.PaidOut == 1, "the model never finished its match");
        // The first set is the permitted one, so a single pointer event in the log fails the test.
        Assert.Subset(new HashSet<InputEventKind> { InputEventKind.PadStick, InputEventKind.PadButton }, log.Kinds);
        Assert.True(log.Leans > 50, $"only {log.Leans} leans of the stick");
        Assert.Empty(log.OffStep);
        Assert.True(player.Flicks + player.PerfectFlicks > 2, "it never flicked the coin");
    }

    [Fact]
    public void On_a_pad_it_loses_about_the_share_of_exchanges_it_loses_on_the_mouse()
    {
        // Both devices play seeds 1 to 16 at the same skill, leaving the device as the difference.
        // Losses and rallies are summed before dividing, so a long match weighs more than a short
        // one: 2 of 10 and 9 of 20 give 11/30, about 0.37.
        double Lost(HandDevice device)
        {
            var rows = new List<LabRow>();
            for (var seed = 1; seed <= 16; seed++)
                LabRunner.Play(new LabJob(false, seed, "average", 0, 0, 0, 0, 0, 0), r => rows.Add(LabRow.Parse(r)),
                    s => HumanPlayer.ForGameSeed(HumanSkill.Average, s, device: device).BeforeFrame);
            // An undecided match would skew the share, so it fails here with its seed.
            Assert.All(rows, r => Assert.True(r.Decided, $"seed {r.Seed} stuck"));
            output.WriteLine($"{device}: {rows.Sum(r => r.ExchangesLost)} of {rows.Sum(r => r.Rallies)}, wins {rows.Count(r => r.Won)}, seconds {rows.Sum(r => r.GameSeconds):0}");
            return (double)rows.Sum(r => r.ExchangesLost) / rows.Sum(r => r.Rallies);
        }
        var mouse = Lost(HandDevice.Pointer);
        var pad = Lost(HandDevice.Pad1);
        output.WriteLine($"exchanges lost: mouse {mouse:P0}, pad {pad:P0}");
        // The margin is 15 percentage points either way: 40% against 52% passes, 40% against 56%
        // does not.
        Assert.True(Math.Abs(mouse - pad) < 0.15, $"mouse {mouse:P0}, pad {pad:P0}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_autoplayer_on_a_pad_plays_a_match_to_its_end_with_the_stick_and_A_alone(bool playerFirst)
    {
        var m = MatchScene.Load(31);
        m.StartFirstRound(playerFirst);
        var auto = new Autoplayer(device: HandDevice.Pad1);
        var log = new PadLog();
        try
        {
            Input.Tap = log;
            for (var f = 0; f < 60 * 120 && !m.Gm.MatchEnded; f++)
            {
                auto.BeforeFrame();
                m.Host.RunFrame();
            }
        }
        finally
        {
            Input.Tap = null;
        }
        output.WriteLine($"{log.Leans} leans, hits {m.Enemy.Hits}-{m.Player.Hits}, perfect {m.Player.PerfectFlicks}, good {m.Player.Flicks}");
        Assert.True(m.Gm.MatchEnded, $"the match never ended ({m.Gm.CurrentStage})");
        Assert.Subset(new HashSet<InputEventKind> { InputEventKind.PadStick, InputEventKind.PadButton }, log.Kinds);
        Assert.Empty(log.OffStep);
        // It steers as exactly as on the mouse (21 perfect and 2 good, 15 and 5 there, against this
        // strong bot): most of its flicks perfect, and the match its.
        Assert.True(m.Player.PerfectFlicks >= 2 * m.Player.Flicks && m.Player.PerfectFlicks > 5, $"{m.Player.PerfectFlicks} perfect, {m.Player.Flicks} good");
        Assert.True(m.Enemy.Hits > m.Player.Hits, $"hits {m.Enemy.Hits}-{m.Player.Hits}");
    }

    private sealed class PadLog : IInputTap
    {
        public readonly HashSet<InputEventKind> Kinds = new();
        public readonly List<Vector2> OffStep = new();
        public int Leans;

        public bool Feed(in InputEvent e)
        {
            Kinds.Add(e.Kind);
            if (e.Kind != InputEventKind.PadStick) return true;
            // The stick's return to the centre is no lean. Other stick events each count, even
            // when the position repeats.
            if (e.Position != Vector2.Zero) Leans++;
            // The length limit keeps the stick inside its unit circle, with a sliver allowed for
            // float rounding on the rim.
            if (!OnStep(e.Position.X) || !OnStep(e.Position.Y) || e.Position.Length() > 1.0001f) OffStep.Add(e.Position);
            return true;
        }

        /// <summary>
        /// A position is on a step when it is a whole number of 1/32767ths, within a hundredth of a
        /// step for float error. 16384/32767 passes; 0.5 gives 16383.5 and fails.
        /// </summary>
        private static bool OnStep(float v) => MathF.Abs(v * 32767f - MathF.Round(v * 32767f)) < 1e-2f;

        public float BeginFrame(float dt) => dt;
        public void EndFrame() { }
    }
}
