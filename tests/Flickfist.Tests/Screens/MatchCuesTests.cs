/*
 * Tests of the cues drawn at the hands, run frame by frame through a headless game with simulated
 * pointer, keyboard and pad. The coin tests lay a coin at a chosen offset from the hit spot, hold
 * for some frames, read the guide, meter or prompt, then release and compare with what the game
 * did. The match tests drive whole exchanges and wait for a stage before they look. Scenes, input
 * and managers are reached through shared statics, so each test loads its own scene before it
 * reads a cue. The last part plays one match with the cues on and once more with them off, and
 * expects the same trace and damage.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Desktop;
using Flickfist.Tests.Hands;
using Flickfist.Tests.Match;
using Flickfist.Tests.TestSupport;
using Flickfist.Tests.Tutorial;
using Xunit;

namespace Flickfist.Tests.Screens;

/// <summary>The cues at the hands: the sweet spot's guide, the charge meter, the prompts, and that none of it touches the match.</summary>
public class MatchCuesTests
{
    /// <summary>
    /// Looked up again at each use, so after a test loads a second scene this means the newer
    /// scene's cues.
    /// </summary>
    private static MatchCues Cues => GameScene.Last.Cues;

    // ----- the sweet spot's guide tells the grade a release would get -----

    [Theory]
    // Accuracy 0: reach 0.175, struck at dx <= -0.05, perfect at dx <= -0.125 (dx = hit spot x - coin x).
    [InlineData(-0.100f, 0f, FlickGrade.Good)]
    [InlineData(-0.048f, 0f, FlickGrade.Bad)]
    [InlineData(0.030f, 0f, FlickGrade.Bad)]
    [InlineData(-0.123f, 0f, FlickGrade.Good)]
    [InlineData(-0.127f, 0f, FlickGrade.Perfect)]
    [InlineData(-0.160f, 0.050f, FlickGrade.Perfect)]
    [InlineData(-0.160f, 0.080f, FlickGrade.OutOfReach)]
    [InlineData(-0.100f, -0.150f, FlickGrade.OutOfReach)]
    public void A_release_while_the_guide_shows_a_grade_gets_that_grade(float dx, float dz, FlickGrade shown)
    {
        // The far rows turn on straight distance as well as dx: (-0.160, 0.050) is about 0.168
        // away and within the reach of 0.175, while (-0.160, 0.080) is about 0.179 away and
        // outside it, though both lie past the perfect line at -0.125.
        var t = new HandsTable();
        t.Rally(States.PlayerFlick, t.BesideHitSpot(dx, dz));
        Pointer.Down(t.Host, HandsTable.Finger);
        // Each move at an unchanged position passes one frame with the finger held, so the guide
        // settles without the hand being dragged.
        for (var i = 0; i < 10; i++) Pointer.Move(t.Host, HandsTable.Finger);
        Assert.Equal(shown, Cues.GuideGrade);
        var glow = Cues.CoinGuide.Color;
        if (shown == FlickGrade.OutOfReach) Assert.Equal(0f, glow.A);
        else Assert.True(glow.A > 0.2f, $"the guide is faint for {shown}");
        if (shown == FlickGrade.Perfect) Assert.True(glow.A > 0.9f, "the perfect band glows brightest");

        // Subscribed after the hold and before the release, so the list holds just what the
        // release brings about.
        var graded = new List<FlickGrade>();
        t.Player.Graded += graded.Add;
        Pointer.Up(t.Host, HandsTable.Finger);
        // The grade comes a frame after the finger lifts, so one more frame without a press has to
        // run before the list is read.
        Pointer.Hover(t.Host, HandsTable.Finger);
        // Comparing with a list of one also catches a flick graded twice, and shows that a miss is
        // reported as OutOfReach and not passed over in silence.
        Assert.Equal([shown], graded);
        Assert.Equal(shown == FlickGrade.Perfect ? 1 : 0, t.Player.PerfectFlicks);
        // A coin out of reach is left spinning; of the four grades just Bad crashes it.
        Assert.Equal(shown == FlickGrade.Bad, t.Gm.SpinCoin.Crashed);
    }

    [Fact]
    public void A_coin_that_would_crash_glows_as_strongly_and_as_wide_as_a_perfect_one()
    {
        static (Color Colour, float Size) Glow(float dx)
        {
            // Each call sets up a table of its own, and the glow has to be read before the next
            // call, because Cues then points at the newer scene.
            var t = new HandsTable();
            t.Rally(States.PlayerFlick, t.BesideHitSpot(dx));
            Pointer.Down(t.Host, HandsTable.Finger);
            for (var i = 0; i < 10; i++) Pointer.Move(t.Host, HandsTable.Finger);
            return (Cues.CoinGuide.Color, Cues.CoinGuide.RectTransform.SizeDelta.X);
        }
        var perfect = Glow(-0.14f);
        var crash = Glow(0.03f);
        Assert.True(crash.Colour.A >= perfect.Colour.A, $"the crash's glow at alpha {crash.Colour.A}, the perfect one's at {perfect.Colour.A}");
        // The size may fall 5% short of the perfect one's: against 100 px, 95 still passes.
        Assert.True(crash.Size >= perfect.Size * 0.95f, $"the crash's glow {crash.Size:0} px wide, the perfect one's {perfect.Size:0}");
        // Red with hardly any green in it: orange wood has plenty.
        Assert.True(crash.Colour.R > 0.8f && crash.Colour.G < 0.15f, $"the crash's glow is {crash.Colour}");
    }

    [Fact]
    public void The_bots_bad_flick_is_named_in_white_not_in_the_players_green()
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        var label = Cues.GradeLabel;
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("BAD", label.Value);
        // The alpha is replaced by 1 before comparing, so a label caught partway through a fade
        // still counts as white.
        Assert.Equal(Color.White, label.Color with { A = 1f });
    }

    [Fact]
    public void A_coin_on_its_way_in_shows_the_grade_it_will_have_when_the_flick_is_judged()
    {
        // The flick is judged a frame after the finger lets go: a coin coming in fast enters the band then.
        var t = new HandsTable();
        // The coin starts about 0.30 from the hit spot, well outside the reach. At 3 units a
        // second it covers roughly 0.05 a frame, and with dx at -0.15 it comes within 0.175 once
        // dz is below about 0.09, after some four frames.
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.15f, 0.26f));
        t.Gm.CoinMoving = true;
        Pointer.Down(t.Host, HandsTable.Finger);
        var rb = t.Gm.SpinCoin.Rb;
        rb.Velocity = new Vector3(0, 0, -3f);
        var shown = FlickGrade.OutOfReach;
        // Stopping at the first frame that shows Perfect puts the release right at the band's
        // edge, where a guide that graded the coin's present place would differ from the later
        // judgement. If the band is not reached in 30 frames, the check below fails.
        for (var i = 0; i < 30 && shown != FlickGrade.Perfect; i++)
        {
            Pointer.Move(t.Host, HandsTable.Finger);
            shown = Cues.GuideGrade;
        }
        Assert.Equal(FlickGrade.Perfect, shown);
        var graded = new List<FlickGrade>();
        t.Player.Graded += graded.Add;
        Pointer.Up(t.Host, HandsTable.Finger);
        Pointer.Hover(t.Host, HandsTable.Finger);
        Assert.Equal([FlickGrade.Perfect], graded);
    }

    // ----- the charge shows as it grows -----

    [Fact]
    public void The_meter_fills_with_the_flicks_charge_and_empties_at_the_release()
    {
        var t = new HandsTable();
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.14f));
        Assert.Equal(0f, Cues.MeterValue);
        var index = t.Player.LeftArm.GetBone(3);
        Pointer.Down(t.Host, HandsTable.Finger);
        // Starting from 0 with a strict comparison means the very first held frame must already
        // show some charge.
        var last = 0f;
        for (var i = 0; i < 120; i++)
        {
            Pointer.Move(t.Host, HandsTable.Finger);
            Assert.Equal(MatchCues.FlickFill(t.Player.FlickPower), Cues.MeterValue, 5);
            // This also requires that the charge does not top out within the 120 frames: a meter
            // that reached full early would stand still and fail here.
            Assert.True(Cues.MeterValue > last, $"frame {i}: the meter did not grow");
            last = Cues.MeterValue;
        }
        // Two seconds of holding shows plainly, and the index finger has drawn back with it.
        Assert.True(last > 0.4f, $"meter at {last} after two seconds");
        // The curl is read while the finger is still held, since the release lets the hand leave
        // this pose.
        var curled = MathEx.ToEuler(index.LocalRotation).X;
        Pointer.Up(t.Host, HandsTable.Finger);
        Pointer.Hover(t.Host, HandsTable.Finger);
        Assert.Equal(0f, Cues.MeterValue);
        // The upper bound keeps out a reading such as 350 degrees, which would be a small bend the
        // other way.
        Assert.True(curled > 20f && curled < 180f, $"the index finger's middle joint at {curled} degrees");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the first step, while the table still stands as set up
    public void A_second_held_shows_a_fuller_meter_and_a_further_drawn_finger_than_a_third_of_one(bool tutorial)
    {
        HeadlessHost host;
        Player player;
        // Outside the tutorial s is null, which a using declaration accepts: it then disposes
        // nothing. The same null picks the branch below.
        using var s = tutorial ? TutorialScene.Load() : null;
        if (s != null)
        {
            Assert.True(s.Gm.Transitioning);
            Assert.Equal(TutorialMgr.FlickInstructions, s.Instructions);
            host = s.Host;
            player = s.Player;
        }
        else
        {
            var t = new HandsTable();
            t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.14f));
            host = t.Host;
            player = t.Player;
        }
        var meter = Cues.Meter.GameObject.GetComponent<CanvasGroup>()!;
        // Picture reads the three values at the moment it is called, so the same hold can be
        // sampled twice and compared.
        var index = player.LeftArm.GetBone(3);
        (float Alpha, float Fill, float Curl) Picture() =>
            (meter.Alpha, Cues.MeterFill.SizeDelta.X, MathEx.ToEuler(index.LocalRotation).X);

        Pointer.Down(host, HandsTable.Finger);
        // The press is the first frame and these 17 moves make it 18, or 0.3 s at 60 frames a
        // second. The next loop adds 42 for 60 frames, one second in all, without letting go in
        // between.
        for (var i = 1; i < 18; i++) Pointer.Move(host, HandsTable.Finger);
        var third = Picture();
        for (var i = 18; i < 60; i++) Pointer.Move(host, HandsTable.Finger);
        var second = Picture();

        Assert.True(third.Alpha > 0.9f && second.Alpha > 0.9f, $"the meter at alpha {third.Alpha} and {second.Alpha}");
        // The margins of 20 px and 3 degrees ask for a difference a player could see, where a
        // plain greater-than would pass on a trace of growth.
        Assert.True(second.Fill > third.Fill + 20f, $"the fill {third.Fill:0.0} px at 0.3 s, {second.Fill:0.0} px at 1 s");
        Assert.True(second.Curl > third.Curl + 3f, $"the index finger at {third.Curl:0.0} degrees at 0.3 s, {second.Curl:0.0} at 1 s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Space_or_the_pads_A_held_shows_the_meter_and_the_release_prompt_as_the_pointer_does(bool pad)
    {
        var t = new HandsTable();
        // An offset of -0.10 lies in the Good band, short of the perfect line at -0.125, so the
        // prompt during the hold is expected to be ReleaseOnGold and not ReleaseNow.
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.10f));
        Assert.Equal(MatchCues.HoldToCharge, Cues.Prompt.Value);
        var device = new Device(pad);
        device.Hold(true);
        t.Run(60);
        Assert.True(t.Player.FlickPower > 1f, "the hold did not charge the flick");
        Assert.Equal(MatchCues.FlickFill(t.Player.FlickPower), Cues.MeterValue, 5);
        Assert.True(Cues.MeterValue > 0.2f, $"meter at {Cues.MeterValue} after a second held");
        // The prompt's text depends on the device, so the expected words go through the same
        // InWordsOf conversion that names the key or button.
        Assert.Equal(MatchCues.InWordsOf(MatchCues.ReleaseOnGold, pad ? InputDevice.Gamepad : InputDevice.Keyboard), Cues.Prompt.Value);

        device.Hold(false);
        t.Run(2);
        Assert.Equal(0f, Cues.MeterValue);
    }

    [Fact]
    public void The_grade_over_a_hand_steered_to_the_tables_edge_stays_on_the_screen()
    {
        var t = new HandsTable();
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.14f));
        var device = new Device(pad: false);
        // The hand's far left: its hit spot, and the grade above it, near the screen's edge.
        device.Steer(-1);
        t.Run(240);
        device.Steer(0);
        // The hit spot has moved along with the hand, so the coin is laid beside it afresh; the
        // flick then happens at the edge and is still perfect.
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.14f));
        var graded = new List<FlickGrade>();
        t.Player.Graded += graded.Add;
        t.HoldAndRelease(3);
        Assert.Equal([FlickGrade.Perfect], graded);

        var label = Cues.GradeLabel;
        var width = Cues.Canvas.Size.X;
        for (var i = 0; i < 50; i++)
        {
            t.Run(1);
            if (!label.GameObject.ActiveSelf) continue;
            // The label's scale changes as it pops, so the half width is worked out anew each
            // frame. Text 200 wide at scale 1.2 gives 120, and its centre must then stay at least
            // 120 from both sides of the canvas.
            var half = PopFit.TextWidth(label) * label.Transform.LocalScale.X / 2f;
            var x = label.RectTransform.AnchoredPosition.X;
            Assert.True(x - half >= 0f && x + half <= width, $"frame {i}: \"{label.Value}\" spans {x - half:0} to {x + half:0} on a canvas {width:0} wide");
        }
    }

    /// <summary>
    /// Powers 1 and 6 are the two ends of the scale. The rows at 0.5 and 60 lie beyond them and
    /// must be held to 0 and 1, so the bar neither turns negative nor overflows.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(6f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(0.5f, 0f)]
    public void The_flick_meter_is_empty_at_the_charges_start_and_full_where_a_perfect_push_tops_out(float power, float fill) =>
        Assert.Equal(fill, MatchCues.FlickFill(power), 5);

    [Theory]
    [InlineData(0, 1f)] // no Strength: the shot is at its most from the first frame held
    [InlineData(4, 0.05f)]
    public void The_shot_meter_follows_the_thumbs_power_against_the_Strength_cap(int strength, float firstFrameFill)
    {
        var m = MatchScene.Load();
        MatchScene.SetUpgrade(UpgradeType.Strength, strength);
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        m.Until(() => m.Gm.CurrentStage == States.DamageEnemy && !m.Gm.Transitioning, 200, "bot's fist down");
        // The strike's prompt gives way to the banner, so the check of HoldToStrike at the end
        // needs the banner gone.
        UntilBannerGone(m);
        Pointer.Down(m.Host, new Vector2(270, 300));
        Assert.Equal(firstFrameFill, Cues.MeterValue, 4);
        for (var i = 0; i < 30; i++)
        {
            Pointer.Move(m.Host, new Vector2(270, 300));
            // Strength 4 gives a cap of 2 and Strength 0 a cap of 0. With the cap at 0 the fill
            // must come out as 1 and not as a division by zero.
            Assert.Equal(MatchCues.ShotFill(m.Player.DamagePower, strength * 0.5f), Cues.MeterValue, 5);
        }
        // From 0.05 on the first frame, a steady rise would be full after 20 frames, inside the 31
        // held here.
        Assert.Equal(1f, Cues.MeterValue, 4);
        Assert.Equal(MatchCues.HoldToStrike, Cues.Prompt.Value);
    }

    // ----- one prompt says what to do -----

    [Fact]
    public void The_prompts_follow_the_match_from_the_serve_to_the_strike()
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        var finger = new Vector2(270, 300);
        m.Frames(2);
        // At rest the fingertip is within reach of the serve.
        Assert.Equal(MatchCues.HoldToCharge, Cues.Prompt.Value);
        Assert.True(Cues.Prompt.GameObject.ActiveInHierarchy);

        // Dragged far off to the left, the serve waits on the hand.
        Pointer.Down(m.Host, finger);
        // The last move is 89 steps of 4 px, or 356 px left of the start at 270, which takes the
        // finger past the screen's left edge.
        for (var i = 0; i < 90; i++) Pointer.Move(m.Host, finger - new Vector2(i * 4, 0));
        Assert.Equal(FlickGrade.OutOfReach, Cues.GuideGrade);
        Assert.Equal(MatchCues.ServeOutOfReach, Cues.Prompt.Value);
        Pointer.Up(m.Host, finger);

        // The coin on its way to the bot after a flick: nothing to do until it comes back.
        m.Gm.FlickCoin(new Vector3(0, 0, 1), 5f, 35f);
        m.Frames(2);
        Assert.False(Cues.Prompt.GameObject.ActiveSelf);

        // The player won the exchange: told to hold and release for the strike once the coin is on the thumb.
        m.Enemy.BadFlickChance = 2f;
        // Waiting for the failed return first keeps the next wait from being met by an earlier
        // stage, and names the step that got stuck.
        m.Until(() => m.Gm.CurrentStage == States.EnemyDrop, 200, "bot's failed return");
        m.Until(() => m.Gm.CurrentStage == States.DamageEnemy && !m.Gm.Transitioning, 200, "bot's fist down");
        // The prompt waits for "You won the round!", which stands where it would.
        Assert.False(Cues.Prompt.GameObject.ActiveSelf);
        UntilBannerGone(m);
        // The prompt needs one more frame after the banner is hidden to take its place.
        m.Frames(1);
        Assert.Equal(MatchCues.HoldToStrike, Cues.Prompt.Value);
        Assert.True(Cues.Prompt.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The device a run of the prompt test plays with. The pointer's prompts are compared word for
    /// word, the other two by the words they must and must not contain.
    /// </summary>
    public enum Used
    {
        Pointer,
        Keyboard,
        Pad,
    }

    // The prompt on the screen says what to do in the words of the device in use: the pointer's are the
    // words themselves; the keyboard's name Space or the arrows, the pad's its A button or its stick.
    private static void AssertNamesDevice(string prompt, Used used, string when)
    {
        var shown = Cues.Prompt.Value;
        Assert.True(Cues.Prompt.GameObject.ActiveInHierarchy, $"no prompt {when}");
        switch (used)
        {
            case Used.Pointer: Assert.Equal(prompt, shown); break;
            // The word boundaries matter most for the pad's pattern below: a lone A matches, but
            // the A inside DRAG does not.
            case Used.Keyboard: Assert.Matches(@"\b(SPACE|ARROWS)\b", shown); break;
            default: Assert.Matches(@"\b(A|STICK)\b", shown); break;
        }
        if (used != Used.Pointer) Assert.DoesNotMatch(@"\b(DRAG|TAP)\b", shown);
    }

    [Theory]
    [InlineData(Used.Pointer)]
    [InlineData(Used.Keyboard)]
    [InlineData(Used.Pad)]
    public void Every_prompt_of_a_match_names_the_device_in_use(Used used)
    {
        // A null device stands for the pointer, and the branches below test for it to choose
        // between finger moves and steering.
        var device = used == Used.Pointer ? null : new Device(pad: used == Used.Pad);
        var finger = new Vector2(270, 300);
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        if (used == Used.Pad) Input.SetPad(true, Vector2.Zero);
        // A press of a key or a button that does nothing in a match makes the device the one in use.
        if (used == Used.Keyboard) ScreensSceneTap(m, Key.Down);
        if (used == Used.Pad) ScreensSceneTap(m, PadButton.DPadDown);
        m.Frames(2);
        AssertNamesDevice(MatchCues.HoldToCharge, used, "at the serve");

        if (device == null) Pointer.Down(m.Host, finger);
        else device.Hold(true);
        m.Frames(20);
        // Where the serve rests against the hit spot is not set by this test, so the expected
        // prompt is chosen from the grade the guide shows at that moment.
        var release = Cues.GuideGrade == FlickGrade.Perfect ? MatchCues.ReleaseNow : MatchCues.ReleaseOnGold;
        AssertNamesDevice(release, used, "while charging");

        // Steered far off to the left, the serve waits on the hand.
        for (var i = 0; i < 240 && Cues.GuideGrade != FlickGrade.OutOfReach; i++)
        {
            if (device == null) Pointer.Move(m.Host, finger - new Vector2(i * 4, 0));
            else
            {
                // Steering is a held direction and passes no frame by itself, so a frame is run
                // here; in the other branch the pointer's move does that.
                device.Steer(-1);
                m.Frames(1);
            }
        }
        AssertNamesDevice(MatchCues.ServeOutOfReach, used, "with the hand away from the coin");
        if (device == null) Pointer.Up(m.Host, finger);
        else
        {
            device.Steer(0);
            device.Hold(false);
        }
        // The release is judged while the coin is still out of reach, so these frames let it pass
        // before the coin is sent off by hand.
        m.Frames(2);

        // A chance of 2 is above anything a draw between 0 and 1 can give, so the bot's return
        // fails without depending on luck.
        m.Enemy.BadFlickChance = 2f;
        m.Gm.FlickCoin(new Vector3(0, 0, 1), 5f, 35f);
        m.Until(() => m.Gm.CurrentStage == States.DamageEnemy && !m.Gm.Transitioning, 400, "bot's fist down");
        UntilBannerGone(m);
        m.Frames(1);
        AssertNamesDevice(MatchCues.HoldToStrike, used, "at the strike");

        // MeetTheCoin needs a match in which the bot serves. It is a fresh scene, so the device is
        // put in use again before the prompt is read.
        var back = MatchScene.Load();
        back.StartFirstRound(playerFirst: false);
        if (used == Used.Pad) Input.SetPad(true, Vector2.Zero);
        if (used == Used.Keyboard) ScreensSceneTap(back, Key.Down);
        if (used == Used.Pad) ScreensSceneTap(back, PadButton.DPadDown);
        back.Until(() => back.Gm.CoinMoving && Cues.Prompt.GameObject.ActiveInHierarchy, 200, "bot's opening flick");
        AssertNamesDevice(MatchCues.MeetTheCoin, used, "with the bot's coin on its way");
    }

    /// <summary>
    /// A key press has two sides, the queued event and the held state, and both are set so that
    /// either way of reading it sees the press. One frame runs with the key down and one with it
    /// up.
    /// </summary>
    private static void ScreensSceneTap(MatchScene m, Key key)
    {
        Input.QueueKey(key);
        Input.SetKeyHeld(key, true);
        m.Frames(1);
        Input.SetKeyHeld(key, false);
        m.Frames(1);
    }

    /// <summary>
    /// The pad has just the held state to set, with a frame on each side of the change so that both
    /// press and release are seen.
    /// </summary>
    private static void ScreensSceneTap(MatchScene m, PadButton button)
    {
        Input.SetPadButton(button, true);
        m.Frames(1);
        Input.SetPadButton(button, false);
        m.Frames(1);
    }

    [Fact]
    public void The_bots_wind_up_raises_its_hand_and_says_to_brace()
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        m.HumanLosesExchange();
        m.HumanDropsFist();
        m.Until(() => m.Enemy.IncreaseTension, 30, "the bot's wind-up");
        // Half a second is enough for the wind-up to reach exactly 1, and the bot must not have
        // shot by then.
        m.Frames(30);
        Assert.Equal(MatchCues.Brace, Cues.Prompt.Value);
        Assert.Equal(1f, m.Enemy.WindUp);
        // The hand rides above where its rig would put it, while the thumb's target stays at the coin's height.
        Assert.True(m.Enemy.ArmBone!.LocalPosition.Y > 0.008f, $"the hand at {m.Enemy.ArmBone.LocalPosition}");
        // Compared to two decimals: the raised hand must not take the thumb's target with it, or
        // the thumb would leave the coin.
        Assert.Equal(m.HurtCoin.Transform.Position.Y, m.Enemy.ThumbHandle.Position.Y, 2);

        // Once the shot is off, the hand is back where the rig puts it.
        m.Until(() => m.HurtCoin.Shot, 200, "the bot's shot");
        m.Frames(1);
        Assert.Equal(0f, m.Enemy.WindUp);
    }

    // ----- the cues change nothing in the match -----

    [Fact]
    public void A_match_runs_the_same_frames_and_states_with_the_cues_as_without_them()
    {
        // Plays one match to its result and notes each change of stage with its frame number, so a
        // cue that delayed the game by a single frame would show in the trace.
        static (List<string> Trace, float PlayerDamage, float BotDamage) Play(bool cues)
        {
            // A static setting, so it is cleared before the game is created, in case an earlier
            // test left it on.
            TutorialMgr.ActivateTutorial = false;
            var host = Fresh.Game(5);
            var autoplayer = new Flickfist.Game.Autoplayer();
            host.BeforeFrame = autoplayer.BeforeFrame;
            GameScene.Last.Cues.Enabled = cues;
            var gm = GameMgr.Instance!;
            var trace = new List<string>();
            // A value outside the stages makes the first frame's stage count as a change and enter
            // the trace.
            var last = (States)(-1);
            var strikes = 0;
            // The limit is 18,000 frames, five minutes of play at 60 a second; a match still
            // undecided then fails the check on Results.
            for (var frame = 0; frame < 5 * 60 * 60 && MatchStats.Results == 0; frame++)
            {
                host.RunFrame();
                if (gm.CurrentStage != last) trace.Add($"{frame}:{gm.CurrentStage}");
                last = gm.CurrentStage;
                if (cues && PictureHold.Active) strikes++;
            }
            Assert.Equal(1, MatchStats.Results);
            // Without a held picture the two runs would agree without having tested the cue most
            // likely to shift the match's timing.
            if (cues) Assert.True(strikes > 0, "no strike or perfect flick held the picture");
            return (trace, gm.Player.Damage, gm.Enemy.Damage);
        }

        var with = Play(cues: true);
        // The runs follow one another and cannot overlap, since both use the static game manager,
        // match statistics and last scene.
        var without = Play(cues: false);
        Assert.Equal(without.Trace, with.Trace);
        // Damage is compared without a tolerance: the same steps on the same numbers must give the
        // same floats.
        Assert.Equal(without.PlayerDamage, with.PlayerDamage);
        Assert.Equal(without.BotDamage, with.BotDamage);
    }

    [Fact]
    public void A_strike_flashes_the_struck_fist_white_and_gives_it_back_its_colour()
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        var looks = Cues.EnemyFistLook;
        // ToArray reads the colours now. A bare Select would run at the final comparison and check
        // the restored colours against themselves.
        var before = looks.Select(l => l.Color).ToArray();
        m.HumanShoots(chargeFrames: 10);
        m.Until(() => m.Enemy.Hits == 1, 200, "the strike");
        m.Frames(1);
        Assert.True(PictureHold.Active);
        Assert.All(looks, l => Assert.True(l.Color.R > 0.8f && l.Color.G > 0.8f && l.Color.B > 0.8f, $"{l.Name} at {l.Color}"));
        // Half a second leaves time for the held picture to end and the flash to fade.
        m.Frames(30);
        Assert.Equal(before, looks.Select(l => l.Color).ToArray());
    }

    /// <summary>
    /// Waits up to 120 frames, two seconds, for the notification text to be hidden, because the
    /// prompts hold back while it is up.
    /// </summary>
    private static void UntilBannerGone(MatchScene m)
    {
        var note = UIMgr.Instance!.GameUI.NotificationText;
        m.Until(() => !note.GameObject.ActiveSelf, 120, "the round's banner to end");
    }
}
