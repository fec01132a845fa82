using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Players;

/// <summary>The human-like player meets a serve however fast it comes, on either device.</summary>
public class HumanReturnTests(ITestOutputHelper output)
{
    // A serve's charge a frame, as the bot's rules give it: 0.02 is a bot's own, 0.035 a serve about as
    // fast as a person's perfect serve comes in a duel.
    [Theory]
    [InlineData(0.02f, HandDevice.Pointer)]
    [InlineData(0.035f, HandDevice.Pointer)]
    [InlineData(0.02f, HandDevice.Pad1)]
    [InlineData(0.035f, HandDevice.Pad1)]
    public void An_expert_returns_the_serve(float chargePerFrame, HandDevice device)
    {
        var returned = 0;
        var speeds = new List<float>();
        foreach (var seed in new[] { 41, 42, 43, 44 })
        {
            var m = MatchScene.Load(seed);
            m.StartFirstRound(playerFirst: false, botAccuracy: 1000);
            m.Enemy.FlickPowerIncrease = chargePerFrame * 60f;
            var model = new HumanPlayer(HumanSkill.Expert, seed, device: device);
            var fastest = 0f;
            for (var f = 0; f < 60 * 6 && m.Gm.CurrentStage is States.EnemyFlick or States.PlayerFlick; f++)
            {
                model.BeforeFrame();
                m.Host.RunFrame();
                fastest = MathF.Max(fastest, -m.SpinCoin.Rb.Velocity.Z);
                if (m.Player.Flicks + m.Player.PerfectFlicks > 0) break;
            }
            speeds.Add(fastest);
            if (m.Player.Flicks + m.Player.PerfectFlicks > 0) returned++;
        }
        output.WriteLine($"serves at {string.Join(", ", speeds.Select(s => s.ToString("0.00")))} units a second: {returned} of 4 returned");
        Assert.True(returned >= 2, $"{returned} of 4 serves returned");
    }
}
