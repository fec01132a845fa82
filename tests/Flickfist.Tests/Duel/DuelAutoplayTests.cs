using System.Text.Json;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Duel;

/// <summary>
/// --duel --autoplay: both hands played, player 1 on the mouse (through the duel's screen and its
/// rematches too), player 2 on the second controller, each feeding its own device only.
/// </summary>
public class DuelAutoplayTests(ITestOutputHelper output)
{
    // A new account opens on the duel's screen too (--duel on a first run), its tutorial held back.
    [Theory]
    [InlineData(null, false)]
    [InlineData("average", false)]
    [InlineData(null, true)]
    [InlineData("expert", true)]
    public void Both_hands_autoplayed_go_from_the_duel_screen_through_a_duel_and_its_rematch(string? skill, bool newAccount)
    {
        var host = Fresh.Game(5, newAccount: newAccount, beforeFirstFrame: () => DuelSetup.Current.Stage = DuelStage.Choosing);
        Action near, far;
        if (HumanSkill.ByName(skill ?? "") is { } s)
        {
            near = HumanPlayer.ForGameSeed(s, 5, duelPartner: HandDevice.Pad2).BeforeFrame;
            far = HumanPlayer.ForGameSeed(s, 5, device: HandDevice.Pad2, farEnd: true).BeforeFrame;
        }
        else
        {
            near = new Autoplayer().BeforeFrame;
            far = new Autoplayer(device: HandDevice.Pad2, farEnd: true).BeforeFrame;
        }
        var nearFeeds = new Feeds();
        var farFeeds = new Feeds();
        var states = new HashSet<States>();
        var flicks = (Near: 0, Far: 0);
        var openers = new List<DuelOpener>();
        GameMgr? seen = null;
        try
        {
            for (var f = 0; f < 60 * 400 && MatchStats.PaidOut < 2; f++)
            {
                Input.Tap = nearFeeds;
                near();
                Input.Tap = farFeeds;
                far();
                Input.Tap = null;
                host.RunFrame();
                var gm = GameMgr.Instance;
                if (gm?.Duel == null) continue;
                states.Add(gm.CurrentStage);
                if (!ReferenceEquals(gm, seen))
                {
                    seen = gm;
                    openers.Add(gm.Duel.Opener);
                    Assert.Equal((HandDevice.Pointer, HandDevice.Pad2), (gm.Duel.NearDevice, gm.Duel.FarDevice));
                }
                if (gm.Player is Player p && gm.Enemy is Player q)
                    flicks = (Math.Max(flicks.Near, p.Flicks + p.PerfectFlicks), Math.Max(flicks.Far, q.Flicks + q.PerfectFlicks));
            }
        }
        finally
        {
            Input.Tap = null;
        }
        output.WriteLine($"{MatchStats.PaidOut} duels, openers {string.Join(", ", openers)}, flicks {flicks}, states {string.Join(", ", states.Order())}");
        Assert.Equal(2, MatchStats.PaidOut);
        // The first from the toss, the second a rematch its loser opens.
        Assert.Equal(DuelOpener.Toss, openers[0]);
        Assert.Contains(openers[^1], new[] { DuelOpener.Near, DuelOpener.Far });
        // Both hands flicked, each lost an exchange (its fist down) and won one (its thumb's shot).
        Assert.True(flicks.Near > 0 && flicks.Far > 0, $"flicks {flicks}");
        Assert.Subset(states, new HashSet<States> { States.PlayerFlick, States.EnemyFlick, States.PlayerDrop, States.EnemyDrop, States.DamagePlayer, States.DamageEnemy });
        // Player 1 only ever touched the mouse, player 2 only the second controller.
        Assert.Equal([InputEventKind.Pointer], nearFeeds.Kinds);
        Assert.Equal([1], farFeeds.Pads);
        Assert.Subset(new HashSet<InputEventKind> { InputEventKind.PadStick, InputEventKind.PadButton }, farFeeds.Kinds);
    }

    // The testers' panel that flashes up as the first scene loads once drew the autoplayer's tap onto the
    // duel screen's START, under its Close, and the duel began with player 2 on the keys no one pressed.
    [Theory]
    [InlineData]
    [InlineData("--skill", "average")]
    public void The_game_run_with_duel_and_autoplay_stops_after_the_duels_asked_for(params string[] more)
    {
        var (code, stdout, err) = GameExecutable.Run(["--headless", "--duel", "--autoplay", "--matches", "2", "--seed", "5", "--data-dir", Fresh.TempDir(), .. more],
            timeout: TimeSpan.FromMinutes(1));
        Assert.True(code == 0, $"exit {code}: {err}");
        var last = JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last()).RootElement;
        Assert.Equal(2, last.GetProperty("matches").GetInt32());
        Assert.Equal(2, last.GetProperty("wins").GetInt32() + last.GetProperty("losses").GetInt32());
    }

    private sealed class Feeds : IInputTap
    {
        public readonly HashSet<InputEventKind> Kinds = new();
        public readonly SortedSet<int> Pads = new();

        public bool Feed(in InputEvent e)
        {
            Kinds.Add(e.Kind);
            if (e.Kind is InputEventKind.PadStick or InputEventKind.PadButton) Pads.Add(e.Pad);
            return true;
        }

        public float BeginFrame(float dt) => dt;
        public void EndFrame() { }
    }
}
