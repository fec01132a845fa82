/*
 * Plays whole matches and staged moments headless, then compares the sounds that reached a
 * recording backend with the state of the game. A test first builds a fresh game or match scene,
 * then puts its recorder into the static audio layer, so the record starts at that point and holds
 * nothing earlier. Frames are stepped by hand, and events and game snapshots are matched through
 * the engine's frame counter. Full matches are driven by an autoplayer from a fixed seed, while
 * the other tests set up one coin, clock, strike or setting through the match scene's helpers.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;
using AudioLayer = Flickfist.Engine.Audio;

namespace Flickfist.Tests.Audio;

/// <summary>What a match sounds like, heard through the recording backend.</summary>
public class MatchSoundTests(ITestOutputHelper output)
{
    /// <summary>
    /// 18,000 frames: an upper bound that turns a match which never finishes into a failed test
    /// instead of an endless loop.
    /// </summary>
    private const int MatchFrameLimit = 5 * 60 * 60;

    /// <summary>What the match did in one frame, as the player would see it.</summary>
    private readonly record struct Frame(long Number, States Stage, int Flicks, int Perfect, int PlayerHits, int EnemyHits, float Damage);

    /// <summary>
    /// The counters are running totals, so one snapshot says little by itself; the caller subtracts
    /// neighbouring snapshots to learn what a single frame added.
    /// </summary>
    private static Frame Snapshot(GameMgr gm)
    {
        var p = (Player)gm.Player;
        return new Frame(Time.FrameCount, gm.CurrentStage, p.Flicks, p.PerfectFlicks, gm.Player.Hits, gm.Enemy.Hits, gm.Player.Damage + gm.Enemy.Damage);
    }

    /// <summary>
    /// Runs one seeded match to its result and returns the sounds with one snapshot per frame. Both
    /// carry the engine's frame number, which is how the caller pairs them.
    /// </summary>
    private static (RecordingAudioBackend Rec, List<Frame> Frames) AutoplayedMatch(int seed)
    {
        TutorialMgr.ActivateTutorial = false;
        var host = Fresh.Game(seed);
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        var autoplayer = new Flickfist.Game.Autoplayer();
        host.BeforeFrame = autoplayer.BeforeFrame;
        var frames = new List<Frame>();
        for (var i = 0; i < MatchFrameLimit && MatchStats.Results == 0; i++)
        {
            host.RunFrame();
            // Taken after the frame has run, so the snapshot bears the number of the frame whose
            // effects it shows.
            frames.Add(Snapshot(GameMgr.Instance!));
        }
        // The loop also ends at the frame limit, so this tells a finished match from one that was
        // cut off.
        Assert.Equal(1, MatchStats.Results);
        return (rec, frames);
    }

    private static int At(IEnumerable<AudioEvent> events, long frame, string name) => events.Count(e => e.Frame == frame && e.Name == name);

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_seeded_match_sounds_each_event_in_the_frame_it_happens(int seed)
    {
        var (rec, frames) = AutoplayedMatch(seed);
        var events = rec.Events;
        foreach (var e in events.Where(e => e.Name is not GameSounds.MenuTune and not GameSounds.MatchTune and not GameSounds.Whirr and not GameSounds.Charge and not GameSounds.ButtonPress))
            output.WriteLine($"{e.Frame,6} {e.GameTime,8:0.000}s {e.Name,-15} vol {e.Volume:0.00} pitch {e.Pitch:0.00} pan {e.Pan:+0.00;-0.00}");

        // Starts at the second snapshot because each check needs the one before it: if Strike hits
        // go from 2 to 3 in total, exactly one strike must carry this frame's number.
        for (var i = 1; i < frames.Count; i++)
        {
            var (was, now) = (frames[i - 1], frames[i]);
            var f = now.Number;
            // The human grades a flick only while the turn is theirs; the bot's returns snap in its own turn.
            var humanSnaps = now.Stage == States.PlayerFlick ? At(events, f, GameSounds.SnapGood) : 0;
            Assert.True(now.Flicks - was.Flicks == humanSnaps, $"frame {f}: {now.Flicks - was.Flicks} good flicks by the human, {humanSnaps} snaps");
            Assert.Equal(now.Perfect - was.Perfect, At(events, f, GameSounds.SnapPerfect));
            var hits = now.PlayerHits + now.EnemyHits - was.PlayerHits - was.EnemyHits;
            Assert.Equal(hits, At(events, f, GameSounds.Strike));
            // The `or` belongs to the pattern, so this reads as (either drop stage) and (stage
            // just changed). Staying in the stage on later frames must bring no second crash.
            var crashed = now.Stage is States.PlayerDrop or States.EnemyDrop && now.Stage != was.Stage;
            Assert.Equal(crashed ? 1 : 0, At(events, f, GameSounds.Crash));
            var fistDown = now.Stage is States.DamagePlayer or States.DamageEnemy && now.Stage != was.Stage;
            Assert.Equal(fistDown ? 1 : 0, At(events, f, GameSounds.FistThud));
            // Checked one way only: a charge needs a damage stage, but a frame in a damage stage
            // needs no charge.
            if (At(events, f, GameSounds.Charge) > 0) Assert.True(now.Stage is States.DamagePlayer or States.DamageEnemy, $"frame {f}: a charge in {now.Stage}");
        }

        // Round by round: the coin crashes, a fist goes down, a thumb charges, the shot strikes or misses.
        var story = string.Concat(events.Select(e => e.Name switch
        {
            GameSounds.Crash => "C",
            GameSounds.FistThud => "T",
            GameSounds.Charge => "H",
            GameSounds.Strike or GameSounds.Miss => "S",
            _ => "",
        }));
        output.WriteLine(story);
        // Two rounds read CTHSCTHS. A sound missing, doubled or out of turn, such as CTHHS, breaks
        // the match, and so does a last round left incomplete.
        Assert.Matches("^(CTHS)+$", story);
        // The menu's tune, started before the record did, gave way to the match's own, which goes on under it.
        Assert.Contains(events, e => e.Name == GameSounds.MatchTune);
        Assert.Equal(GameSounds.MatchTune, AudioLayer.Music?.Name);
        Assert.Contains(events, e => e.Name is GameSounds.Won or GameSounds.Lost);

        // A strike is the loudest sound of the match, and everything pans within the table's width.
        Assert.All(events, e => Assert.InRange(e.Pan, -0.8f, 0.8f));
        // Loudness is the played volume times the recipe's own peak, since equal volumes of two
        // recipes need not be equally loud. Max throws on an empty sequence, so the seed must give
        // a match with at least one strike.
        var loudestStrike = events.Where(e => e.Name == GameSounds.Strike).Max(e => e.Volume * Peak(e.Name));
        Assert.All(events.Where(e => e.Name != GameSounds.Strike), e => Assert.True(e.Volume * Peak(e.Name) < loudestStrike, $"{e.Name} louder than a strike"));
    }

    private static float Peak(string name) => GameSounds.Recipes.Single(r => r.Name == name).Peak;

    [Theory]
    [InlineData(-1f, 3f)]
    [InlineData(1f, 3f)]
    [InlineData(-1f, 0.6f)]
    [InlineData(1f, 0.6f)]
    public void A_coin_on_the_rail_clinks_on_its_side_and_louder_the_harder_it_hits(float side, float speed)
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        // Cleared first, so that the push below alone decides the side and the speed of the coin.
        m.SpinCoin.Rb.Velocity = Vector3.Zero;
        m.SpinCoin.Rb.AddForce(new Vector3(side, 0, 0.1f) * speed, ForceMode.VelocityChange);
        m.Gm.CoinMoving = true;
        m.Until(() => m.SpinCoin.Crashed, 240, "coin reaching the rail");

        var clink = Assert.Single(rec.Events, e => e.Name == GameSounds.ClinkWall);
        Assert.Equal(MathF.Sign(side), MathF.Sign(clink.Pan));
        Assert.InRange(MathF.Abs(clink.Pan), 0.5f, 0.8f);
        var crash = Assert.Single(rec.Events, e => e.Name == GameSounds.Crash);
        Assert.Equal(clink.Frame, crash.Frame);
        // 0.25 + speed / 4, less up to 8 % of variation.
        var expected = Math.Clamp(0.25f + speed / 4f, 0.25f, 1f);
        // Speed 3 gives 0.25 + 0.75 = 1, the top of the clamp; speed 0.6 gives 0.4, so the volume
        // must lie between 0.364 and 0.4. The factor 0.91 leaves a little slack below the 8 %
        // variation.
        Assert.InRange(clink.Volume, expected * 0.91f, expected);
    }

    [Fact]
    public void The_clocks_last_five_seconds_tick_once_each_and_the_last_one_higher()
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        var rec = new RecordingAudioBackend();
        // Starting above five seconds lets the clock cross into each of the last five during the
        // run.
        AudioLayer.Backend = rec;
        // The coin in play but lying still: the clock runs down with nothing else happening.
        m.Gm.GameTime = 7.5f;
        m.Gm.CoinMoving = true;
        var clock = new List<(long Frame, float Left)>();
        m.Until(() =>
        {
            // The stop condition doubles as a probe, noting the clock beside the frame number each
            // time it is asked.
            clock.Add((Time.FrameCount, m.Gm.GameTime));
            return m.Gm.CurrentStage == States.GameEnd;
        }, 600, "the clock running out");

        var ticks = rec.Events.Where(e => e.Name == GameSounds.ClockTick).ToList();
        Assert.Equal(5, ticks.Count);
        for (var k = 0; k < 5; k++)
        {
            // Each tick in the frame the clock first shows that many seconds left (5, 4, 3, 2, 1).
            var shown = clock.First(c => MathF.Ceiling(c.Left) == 5 - k);
            // Rounding up gives the second shown: the first reading above 4 and no more than 5
            // counts as 5, and is paired with tick 0.
            Assert.Equal(shown.Frame, ticks[k].Frame);
        }
        Assert.True(ticks[4].Pitch > ticks[3].Pitch * 1.3f);
        Assert.Contains(rec.Events, e => e.Name is GameSounds.Won or GameSounds.Lost);
    }

    [Fact]
    public void The_whirr_follows_the_coin_slows_in_slow_motion_and_stops_under_the_pause_menu()
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        m.Gm.FlickCoin(new System.Numerics.Vector3(0, 0, 1), 3f, 30f);
        m.Frames(3);
        var whirr = AudioLayer.Find(GameSounds.Whirr)!;
        Assert.Equal(1, AudioLayer.Mixer.ActiveVoices(whirr));
        // One looping start in the record means the whirr is kept going, not started again each
        // frame.
        Assert.Single(rec.Events, e => e.Name == GameSounds.Whirr && e.Loop);

        Time.TimeScale = 0.25f;
        m.Frames(1);
        // The pitch falls far less than the clock does: a quarter of the speed leaves about three
        // quarters of the pitch.
        Assert.InRange(AudioLayer.Mixer.EffectsPitchScale, 0.7f, 0.8f);
        Time.TimeScale = 1f;

        Input.QueueKey(Key.Escape);
        Input.SetKeyHeld(Key.Escape, true);
        m.Frames(1);
        Input.SetKeyHeld(Key.Escape, false);
        m.Frames(1);
        Assert.True(GamePause.IsPaused);
        Assert.Equal(0, AudioLayer.Mixer.ActiveVoices(whirr));
        // A stopped clock is not a slow motion: the pause menu's buttons keep their pitch.
        Assert.Equal(1f, AudioLayer.Mixer.EffectsPitchScale);

        GameScene.Last.Pause.Screen.Resume();
        m.Frames(2);
        Assert.Equal(1, AudioLayer.Mixer.ActiveVoices(whirr));
    }

    [Fact]
    public void A_heavier_strike_sounds_louder_and_lower()
    {
        var light = StrikeOnBot(strength: 0);
        // Must come second: the duck level read below is then the one left by the heavy strike.
        var heavy = StrikeOnBot(strength: 20);
        Assert.True(heavy.Volume > light.Volume, $"{heavy.Volume} against {light.Volume}");
        Assert.True(heavy.Pitch < light.Pitch, $"{heavy.Pitch} against {light.Pitch}");
        // Within a few frames of the strike the music is well down under it.
        AudioLayer.Mixer.Mix(new float[2 * 4800]);
        Assert.InRange(AudioLayer.Mixer.DuckLevel, 0.25f, 0.35f);
    }

    /// <summary>
    /// Accuracy and charge length are the same for each call, so strength is the only input that
    /// differs. Recording begins once the bot has lost the exchange, which keeps the flicking out
    /// of the record.
    /// </summary>
    private static AudioEvent StrikeOnBot(int strength)
    {
        var m = MatchScene.Load();
        MatchScene.SetUpgrade(UpgradeType.Strength, strength);
        MatchScene.SetUpgrade(UpgradeType.Accuracy, 150);
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        m.HumanShoots(chargeFrames: 200);
        m.UntilJudged();
        Assert.Contains(rec.Events, e => e.Name == GameSounds.Charge);
        return Assert.Single(rec.Events, e => e.Name == GameSounds.Strike);
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_switched_on_again_the_match_is_heard()
    {
        var m = MatchScene.Load();
        AccountMgr.AccountData.Sound = false;
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        m.StartFirstRound(playerFirst: true);
        m.HumanLosesExchange();
        m.HumanDropsFist();
        Assert.Empty(rec.Events);
        var buffer = new float[1600];
        AudioLayer.Mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));

        // Switched on in the middle of the same match, with the recorder still in place, so the
        // strike that follows must be heard without a reload.
        AccountMgr.AccountData.Sound = true;
        m.UntilJudged();
        m.Frames(2);
        Assert.Contains(rec.Events, e => e.Name == GameSounds.Strike);
        AudioLayer.Mixer.Mix(buffer);
        // The buffer was all zeros before this mix, so a sample other than zero can only come from
        // it.
        Assert.Contains(buffer, s => s != 0f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_match_with_sound_on_and_off()
    {
        // Boils a match down to one string: its length in frames, hits, damage, flicks, the next
        // draw of the game's generator and the last 64 bytes of the account file. The extra draw
        // would expose a sound that had used up a game random number even if the score came out
        // equal.
        string Play(bool sound)
        {
            TutorialMgr.ActivateTutorial = false;
            var host = Fresh.Game(21);
            AccountMgr.AccountData.Sound = sound;
            // A different cosmetic seed each time: the sound's generator must not matter to the game either.
            AudioLayer.Random.Seed(sound ? 1 : 2);
            var autoplayer = new Flickfist.Game.Autoplayer();
            host.BeforeFrame = autoplayer.BeforeFrame;
            host.Until(() => MatchStats.Results == 1, MatchFrameLimit, "the match to end");
            var gm = GameMgr.Instance!;
            return $"{host.Frames} {gm.Player.Hits} {gm.Enemy.Hits} {gm.Player.Damage} {gm.Enemy.Damage} {((Player)gm.Player).Flicks} {GameRandom.Range(0, 1 << 30)} " +
                   Convert.ToHexString(File.ReadAllBytes(AccountMgr.FullPath)[^64..]);
        }
        var on = Play(true);
        var off = Play(false);
        Assert.Equal(on, off);
    }
}
