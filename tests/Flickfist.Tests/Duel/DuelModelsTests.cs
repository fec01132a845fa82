using Flickfist.Engine;
using Flickfist.Game;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Duel;

/// <summary>Two models at one machine: each plays its own hand through its own controller, seeing the screen from its end.</summary>
public class DuelModelsTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("average", "average", 7)]
    [InlineData("expert", "beginner", 8)]
    [InlineData("beginner", "expert", 9)]
    public void Two_models_each_on_its_own_controller_play_a_duel_to_its_end(string near, string far, int seed)
    {
        var t = new DuelTable(seed, HandDevice.Pad1, HandDevice.Pad2);
        var a = HumanPlayer.ForGameSeed(HumanSkill.ByName(near)!, seed, device: HandDevice.Pad1);
        var b = HumanPlayer.ForGameSeed(HumanSkill.ByName(far)!, seed, device: HandDevice.Pad2, farEnd: true);
        var nearFeeds = new PadFeeds();
        var farFeeds = new PadFeeds();
        var states = new HashSet<States>();
        try
        {
            for (var f = 0; f < 60 * 300 && !t.Gm.MatchEnded; f++)
            {
                Input.Tap = nearFeeds;
                a.BeforeFrame();
                Input.Tap = farFeeds;
                b.BeforeFrame();
                Input.Tap = null;
                t.Host.RunFrame();
                states.Add(t.Gm.CurrentStage);
            }
        }
        finally
        {
            Input.Tap = null;
        }
        output.WriteLine($"near {t.Near.Flicks}+{t.Near.PerfectFlicks} flicks, far {t.Far.Flicks}+{t.Far.PerfectFlicks}; hits {t.Far.Hits}-{t.Near.Hits}; {t.Gm.DuelWinner} won");
        Assert.True(t.Gm.MatchEnded, $"the duel never ended ({t.Gm.CurrentStage})");
        Assert.NotNull(t.Gm.DuelWinner);
        // Each fed its own pad and nothing else.
        Assert.Equal([0], nearFeeds.Pads);
        Assert.Equal([1], farFeeds.Pads);
        Assert.Empty(nearFeeds.Other);
        Assert.Empty(farFeeds.Other);
        // Both hands flicked, and the duel went through both hands' turns and attacks.
        Assert.True(t.Near.Flicks + t.Near.PerfectFlicks > 0 && t.Far.Flicks + t.Far.PerfectFlicks > 0, "a hand never flicked");
        Assert.Subset(states, new HashSet<States> { States.PlayerFlick, States.EnemyFlick });
        Assert.True(states.Contains(States.DamagePlayer) || states.Contains(States.DamageEnemy), "no attack was made");
        var loser = t.Gm.DuelWinner == TableEnd.Near ? t.Far : t.Near;
        Assert.True(loser.Hits > 0, "the loser was never hit");
    }

    /// <summary>Which pads a model fed, and whatever else it fed.</summary>
    private sealed class PadFeeds : IInputTap
    {
        public readonly SortedSet<int> Pads = new();
        public readonly List<InputEventKind> Other = new();

        public bool Feed(in InputEvent e)
        {
            if (e.Kind is InputEventKind.PadStick or InputEventKind.PadButton) Pads.Add(e.Pad);
            else Other.Add(e.Kind);
            return true;
        }

        public float BeginFrame(float dt) => dt;
        public void EndFrame() { }
    }
}
