/*
 * Sets two HumanPlayer models against each other in one duel and checks that it ends, that both
 * hands took part, and that each model used only its own device. In every frame both models feed
 * their input first, one after the other, and then the host runs the single frame they share.
 * Input.Tap is pointed at a different Feeds recorder for each model's turn, which is how the two
 * streams are told apart.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Duel;

/// <summary>Two models at one machine: each plays its own hand through its own device, seeing the screen from its end.</summary>
public class DuelModelsTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("average", HandDevice.Pad1, "average", HandDevice.Pad2, 7)]
    [InlineData("expert", HandDevice.Pad1, "beginner", HandDevice.Pad2, 8)]
    [InlineData("beginner", HandDevice.Pad1, "expert", HandDevice.Pad2, 9)]
    [InlineData("average", HandDevice.Pad1, "average", HandDevice.RightKeys, 10)]
    [InlineData("average", HandDevice.LeftKeys, "average", HandDevice.Pad2, 11)]
    [InlineData("expert", HandDevice.Pointer, "expert", HandDevice.LeftKeys, 12)]
    public void Two_models_each_on_its_own_device_play_a_duel_to_its_end(string near, HandDevice nearDevice, string far, HandDevice farDevice, int seed)
    {
        var t = new DuelTable(seed, nearDevice, farDevice);
        var a = HumanPlayer.ForGameSeed(HumanSkill.ByName(near)!, seed, device: nearDevice);
        // Both models get the same seed; farEnd makes this one see the screen from the other side
        // of the table.
        var b = HumanPlayer.ForGameSeed(HumanSkill.ByName(far)!, seed, device: farDevice, farEnd: true);
        var nearFeeds = new Feeds();
        var farFeeds = new Feeds();
        var states = new HashSet<States>();
        try
        {
            // The cap of 18,000 frames keeps a stalled duel from hanging the test; the loop then
            // ends with MatchEnded false, and the assert below names the stage it stuck in.
            for (var f = 0; f < 60 * 300 && !t.Gm.MatchEnded; f++)
            {
                // Input.Tap is one static slot, so it is switched just before each model acts. It
                // is cleared before RunFrame so that nothing fed during the frame itself is put
                // down to a model.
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
            // An exception in the loop would otherwise leave a recorder in the static slot for
            // whatever runs next.
            Input.Tap = null;
        }
        output.WriteLine($"near {t.Near.Flicks}+{t.Near.PerfectFlicks} flicks, far {t.Far.Flicks}+{t.Far.PerfectFlicks}; hits taken {t.Near.Hits} and {t.Far.Hits}; winner {t.Gm.DuelWinner}");
        Assert.True(t.Gm.MatchEnded, $"the duel never ended ({t.Gm.CurrentStage})");
        // Each fed its own device and nothing else.
        nearFeeds.AllOf(nearDevice);
        farFeeds.AllOf(farDevice);
        // Both hands flicked, and the duel went through both hands' turns and an attack.
        Assert.True(t.Near.Flicks + t.Near.PerfectFlicks > 0 && t.Far.Flicks + t.Far.PerfectFlicks > 0, "a hand never flicked");
        // Subset takes the larger set first: both flick stages must be among the states seen.
        Assert.Subset(states, new HashSet<States> { States.PlayerFlick, States.EnemyFlick });
        Assert.True(states.Contains(States.DamagePlayer) || states.Contains(States.DamageEnemy), "no attack was made");
        Assert.True(t.Near.Hits + t.Far.Hits > 0, "no hand was hit");
    }

    /// <summary>What a model fed: the kinds, the pads, the keys.</summary>
    private sealed class Feeds : IInputTap
    {
        private readonly HashSet<InputEventKind> _kinds = new();
        private readonly HashSet<int> _pads = new();
        private readonly HashSet<Key> _keys = new();

        public bool Feed(in InputEvent e)
        {
            _kinds.Add(e.Kind);
            if (e.Kind is InputEventKind.PadStick or InputEventKind.PadButton) _pads.Add(e.Pad);
            if (e.Kind is InputEventKind.KeyHeld or InputEventKind.QueueKey) _keys.Add(e.Key);
            return true;
        }

        /// <summary>
        /// Kinds and keys are checked as subsets, since a model need not use everything its device
        /// offers. An empty record would pass that for the keyboard, and the caller's flick counts
        /// catch a model that did nothing.
        /// </summary>
        public void AllOf(HandDevice device)
        {
            switch (device)
            {
                case HandDevice.Pointer:
                    Assert.Equal([InputEventKind.Pointer], _kinds);
                    break;
                case HandDevice.Pad1 or HandDevice.Pad2:
                    Assert.Subset(new HashSet<InputEventKind> { InputEventKind.PadStick, InputEventKind.PadButton }, _kinds);
                    // Equality asks for at least one event from this pad and none from the other;
                    // Pad1 is index 0 and Pad2 index 1.
                    Assert.Equal([device == HandDevice.Pad1 ? 0 : 1], _pads);
                    break;
                default:
                    Assert.Subset(new HashSet<InputEventKind> { InputEventKind.KeyHeld, InputEventKind.QueueKey }, _kinds);
                    // A half has three keys, so S or Down from a model fails here just as a key of
                    // the other half does.
                    var half = device == HandDevice.LeftKeys ? new HashSet<Key> { Key.W, Key.A, Key.D } : new HashSet<Key> { Key.Up, Key.Left, Key.Right };
                    Assert.Subset(half, _keys);
                    break;
            }
        }

        public float BeginFrame(float dt) => dt;
        public void EndFrame() { }
    }
}
