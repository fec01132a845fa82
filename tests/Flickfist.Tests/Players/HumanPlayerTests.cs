using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Lab;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Players;

/// <summary>The human-like player: each limit costs what it should, and it plays through the pointer alone.</summary>
public class HumanPlayerTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>Share of exchanges the player lost, over single first-league matches on fixed seeds.</summary>
    private static double LostShare(HumanSkill skill, int matches = 8)
    {
        var rows = new List<LabRow>();
        for (var seed = 1; seed <= matches; seed++)
            LabRunner.Play(new LabJob(false, seed, skill.Name, 0, 0, 0, 0, 0, 0), r => rows.Add(LabRow.Parse(r)),
                s => LabRunner.MakePlayer(skill, s));
        Assert.All(rows, r => Assert.True(r.Decided, $"seed {r.Seed} stuck"));
        return (double)rows.Sum(r => r.ExchangesLost) / rows.Sum(r => r.Rallies);
    }

    public static TheoryData<string, HumanSkill, HumanSkill> WorseLimits => new()
    {
        { "slower reaction", HumanSkill.Average with { ReactionMean = 0.15f }, HumanSkill.Average with { ReactionMean = 1.0f } },
        { "longer perception delay", HumanSkill.Average with { PerceptionDelay = 0.05f }, HumanSkill.Average with { PerceptionDelay = 0.3f } },
        { "wider aim", HumanSkill.Average with { AimError = 0.005f }, HumanSkill.Average with { AimError = 0.07f } },
        { "aim that widens with distance and speed", HumanSkill.Average with { AimErrorPerDistance = 0, AimErrorPerSpeed = 0 }, HumanSkill.Average with { AimErrorPerDistance = 0.3f, AimErrorPerSpeed = 0.06f } },
        // A return is forgiving in time: a timing error of 0.15 s costs a few points of exchanges, one of
        // 0.3 s plainly more.
        { "looser release timing", HumanSkill.Average with { ReleaseTimingError = 0.005f }, HumanSkill.Average with { ReleaseTimingError = 0.3f } },
        // A short delay leaves little to make up for; a long one shows what acting on the seen coin costs.
        { "no anticipation", HumanSkill.Average with { PerceptionDelay = 0.4f, Anticipation = 1f }, HumanSkill.Average with { PerceptionDelay = 0.4f, Anticipation = 0f } },
    };

    [Theory]
    [MemberData(nameof(WorseLimits))]
    public void Each_worse_limit_loses_more_exchanges(string what, HumanSkill better, HumanSkill worse)
    {
        var good = LostShare(better);
        var bad = LostShare(worse);
        output.WriteLine($"{what}: {good:P0} of exchanges lost, against {bad:P0}");
        Assert.True(bad > good + 0.05, $"{what}: lost {bad:P0} of exchanges against {good:P0}");
    }

    [Fact]
    public void The_skill_levels_lose_fewer_exchanges_from_beginner_to_expert()
    {
        // The levels lie a few points apart: 16 matches a level leave the average and the expert's shares
        // inside each other's noise.
        var b = LostShare(HumanSkill.Beginner, 32);
        var a = LostShare(HumanSkill.Average, 32);
        var e = LostShare(HumanSkill.Expert, 32);
        output.WriteLine($"exchanges lost: beginner {b:P0}, average {a:P0}, expert {e:P0}");
        Assert.True(b > a && a > e, $"beginner {b:P0}, average {a:P0}, expert {e:P0}");
    }

    [Fact]
    public void A_longer_charge_flicks_the_opening_coin_harder()
    {
        var shortCharge = OpeningSpeeds(HumanSkill.Expert with { ChargeSeconds = 0.25f, ChargeSpread = 0.02f });
        var longCharge = OpeningSpeeds(HumanSkill.Expert with { ChargeSeconds = 1.5f, ChargeSpread = 0.02f });
        output.WriteLine($"opening flick speed: {shortCharge.Average():0.00} after a short charge, {longCharge.Average():0.00} after a long one");
        Assert.NotEmpty(shortCharge);
        Assert.NotEmpty(longCharge);
        Assert.True(longCharge.Average() > shortCharge.Average() * 1.2, $"{longCharge.Average():0.00} against {shortCharge.Average():0.00}");
    }

    /// <summary>The coin's speed just after each opening flick the player makes, over a few matches.</summary>
    private static List<float> OpeningSpeeds(HumanSkill skill)
    {
        var speeds = new List<float>();
        foreach (var seed in Seeds[..4])
        {
            var host = Fresh.Game(seed);
            var model = new HumanPlayer(skill, seed);
            var stillFrames = 0;
            var flicks = 0;
            var measureAt = -1;
            for (var f = 0; f < 60 * 120 && MatchStats.Results == 0; f++)
            {
                model.BeforeFrame();
                host.RunFrame();
                var gm = GameMgr.Instance!;
                var player = (Player)gm.Player;
                var n = player.Flicks + player.PerfectFlicks;
                if (n > flicks && stillFrames > 20) measureAt = f + 3;
                flicks = n;
                stillFrames = gm.CurrentStage == States.PlayerFlick && !gm.CoinMoving ? stillFrames + 1 : gm.CurrentStage == States.PlayerFlick ? stillFrames : 0;
                if (f == measureAt) speeds.Add(gm.SpinCoin.Rb.Velocity.Length());
            }
        }
        return speeds;
    }

    // A panel that flashes up for a frame as the menu's scene loads (the ad testers' screen) once drew a
    // tap on its Close button, which then landed on the Accuracy card where that button had been.
    [Theory]
    [InlineData("beginner")]
    [InlineData("average")]
    public void A_player_who_buys_nothing_ends_a_career_with_no_upgrade(string skill)
    {
        var rows = new List<LabRow>();
        LabRunner.Play(new LabJob(true, 1_000_001, skill, 0, 0, 0, 0, 1, 12, ShopStrategy.None.Name), r => rows.Add(LabRow.Parse(r)));
        Assert.Equal(12, rows.Count);
        Assert.All(rows, r => Assert.True(r.Strength == 0 && r.Accuracy == 0 && r.Earnings == 0,
            $"match {r.Match} began at {r.Strength}, {r.Accuracy}, {r.Earnings}"));
    }

    // A tap aimed at an upgrade card lands now and then on DUEL A FRIEND, just over the cards. The model
    // then went on through the duel's screen toward START, which waits for a second controller the lab
    // never has: these careers stood on that screen until the lab called them stuck.
    [Theory]
    [InlineData(1_000_003, "beginner", 3)]
    [InlineData(1_020_009, "expert", 9)]
    public void A_career_whose_tap_opens_the_duel_screen_goes_back_and_plays_on(int seed, string skill, int career)
    {
        var rows = new List<LabRow>();
        LabRunner.Play(new LabJob(true, seed, skill, 0, 0, 0, 0, career, 6), r => rows.Add(LabRow.Parse(r)));
        Assert.Equal(6, rows.Count);
        Assert.All(rows, r => Assert.True(r.Decided, $"match {r.Match} ended {r.Result}"));
    }

    [Theory]
    [InlineData(HandDevice.Pointer)]
    [InlineData(HandDevice.Pad1)]
    public void A_career_player_on_the_duel_screen_goes_back_to_the_menu_and_starts_its_match(HandDevice device)
    {
        TutorialMgr.ActivateTutorial = false;
        var host = Fresh.Game();
        host.Run(5);
        var duel = GameScene.Last.Duel;
        Pointer.Tap(host, duel.MenuButton.RectTransform);
        host.Run(2);
        Assert.True(duel.Screen.Panel.GameObject.ActiveInHierarchy);

        var model = HumanPlayer.ForGameSeed(HumanSkill.Average, 7, ShopStrategy.None, device);
        var backAt = -1;
        for (var f = 0; f < 30 * FrameLoop.FramesPerSecond && GameMgr.Instance!.CurrentStage == States.Menu; f++)
        {
            model.BeforeFrame();
            host.RunFrame();
            if (backAt < 0 && UIMgr.Instance!.MenuUI.Panel.GameObject.ActiveInHierarchy) backAt = f;
        }
        Assert.True(backAt >= 0, "never back on the menu");
        Assert.Equal(DuelStage.None, DuelSetup.Current.Stage);
        Assert.NotEqual(States.Menu, GameMgr.Instance!.CurrentStage);
        Assert.Null(GameMgr.Instance.Duel);
    }

    /// <summary>Records which feed methods are called, letting everything through.</summary>
    private sealed class FeedLog : IInputTap
    {
        public readonly HashSet<InputEventKind> Kinds = new();
        public bool Feed(in InputEvent e)
        {
            Kinds.Add(e.Kind);
            return true;
        }

        public float BeginFrame(float dt) => dt;
        public void EndFrame() { }
    }

    [Theory]
    [InlineData("beginner", HandDevice.Pointer)]
    [InlineData("expert", HandDevice.Pointer)]
    [InlineData("average", HandDevice.Pad1)]
    [InlineData("average", HandDevice.RightKeys)]
    public void It_changes_nothing_but_its_device_and_never_draws_from_the_game_generator(string skill, HandDevice device)
    {
        var host = Fresh.Game(11);
        var model = new HumanPlayer(HumanSkill.ByName(skill)!, 99, device: device);
        var log = new FeedLog();
        var checkedFrames = 0;
        try
        {
            for (var f = 0; f < 60 * 150 && MatchStats.PaidOut == 0; f++)
            {
                var before = State();
                Input.Tap = log;
                model.BeforeFrame();
                Input.Tap = null;
                Assert.Equal(before, State());
                checkedFrames++;
                host.RunFrame();
            }
        }
        finally
        {
            Input.Tap = null;
        }
        Assert.True(MatchStats.PaidOut == 1, "the model never finished its match");
        var fed = device switch
        {
            HandDevice.Pointer => new HashSet<InputEventKind> { InputEventKind.Pointer },
            HandDevice.Pad1 => [InputEventKind.PadStick, InputEventKind.PadButton],
            _ => [InputEventKind.KeyHeld, InputEventKind.QueueKey],
        };
        Assert.Subset(fed, log.Kinds);
        output.WriteLine($"{checkedFrames} frames checked");
    }

    /// <summary>What the game holds besides its input: generator, clock, match, hands, coin, account.</summary>
    private static string State()
    {
        var gm = GameMgr.Instance!;
        var a = AccountMgr.AccountData;
        var coin = gm.SpinCoin;
        return string.Join('|', GameRandom.Fingerprint, Time.GameTime, Time.TimeScale, gm.CurrentStage, gm.CoinMoving, gm.Transitioning,
            coin.Transform.Position, coin.Rb.Velocity, gm.Player.FlickPower, gm.Player.Hits, gm.Enemy.Hits, gm.Player.Transform.Position,
            a.Currency, a.Trophy, a.Games, a.Rank, string.Join(',', a.Upgrades.Values), VirtualJoystick.Instance?.InputDirection ?? Vector3.Zero);
    }
}
