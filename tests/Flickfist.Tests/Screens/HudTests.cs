using System.Globalization;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Hands;
using Flickfist.Tests.Tutorial;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>The match HUD: the clock's text, the damage count-up with its markers, the notifications.</summary>
public class HudTests
{
    [Theory]
    [InlineData(30f, "30.00")]
    [InlineData(29.996f, "29.99")] // 99.6 hundredths clamp to 99, never 100
    [InlineData(7.05f, "07.05")]
    [InlineData(0f, "00.00")]
    [InlineData(-0.5f, "00.00")]
    [InlineData(-0.999f, "00.00")]
    [InlineData(75.5f, "15.50")] // whole minutes drop
    [InlineData(-5.3f, "-05.00")] // only the tutorial's clock runs below zero
    [InlineData(12.345f, "12.35")] // halves of a hundredth round away from zero
    [InlineData(0.004f, "00.00")]
    [InlineData(59.999f, "59.99")]
    public void The_clock_shows_seconds_and_hundredths(float time, string shown)
    {
        using var s = new ScreensScene();
        Hud.UpdateTimer(time);
        Assert.Equal(shown, Hud.TimerText.Value);
    }

    [Theory]
    [InlineData(30f, false, 1f, 1f)]
    [InlineData(5.2f, false, 1f, 1f)]
    [InlineData(4.98f, true, 1.18f, 1.22f)] // a whole second just fell: the beat is at its biggest
    [InlineData(4.5f, true, 1.02f, 1.04f)]
    [InlineData(4.02f, true, 1f, 1.001f)] // and gone before the next one
    [InlineData(0.99f, true, 1.18f, 1.22f)]
    [InlineData(0f, true, 1f, 1f)] // the match is over: red, still
    public void The_clock_turns_red_and_beats_with_each_second_under_five_seconds(float time, bool red, float least, float most)
    {
        using var s = new ScreensScene();
        Hud.UpdateTimer(time);
        var clock = Hud.TimerText;
        Assert.Equal(red ? ScreenPalette.Red : Color.White, clock.Color with { A = 1f });
        Assert.InRange(clock.Transform.LocalScale.X, least, most);
    }

    [Fact]
    public void The_tutorials_clock_stays_white_past_zero()
    {
        using var s = new ScreensScene();
        TutorialMgr.ActivateTutorial = true;
        Hud.UpdateTimer(-3.5f);
        TutorialMgr.ActivateTutorial = false;
        Assert.Equal(Color.White, Hud.TimerText.Color with { A = 1f });
        Assert.Equal(1f, Hud.TimerText.Transform.LocalScale.X);
    }

    [Fact]
    public void Every_clock_value_reads_as_the_composite_format_would_write_it()
    {
        // The HUD keeps its clock strings instead of formatting each frame; they must never differ.
        for (var i = -20000; i <= 400000; i += 7)
        {
            var time = i / 10000f;
            var seconds = (int)time % 60;
            var hundredths = Math.Clamp(time * 100f % 100f, 0f, 99f);
            var expected = string.Format(CultureInfo.InvariantCulture, "{0:00}.{1:00}", seconds, hundredths);
            Assert.Equal(expected, GameUI.FormatTimer(time));
        }
    }

    [Fact]
    public void A_new_match_clock_reads_any_time_without_allocating()
    {
        // A window's frames vary in length, so a match's clock lands on any hundredth from 30 s down to
        // zero; the world's first scene build makes them all, and none may be made in a frame of play.
        using var s = new ScreensScene();
        var times = new float[30 * 1013 + 1];
        for (var i = 0; i < times.Length; i++) times[i] = 30f - i * (30f / (times.Length - 1));
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in times) GameUI.FormatTimer(t);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        foreach (var t in times)
        {
            var expected = string.Format(CultureInfo.InvariantCulture, "{0:00}.{1:00}", (int)t % 60, Math.Clamp(t * 100f % 100f, 0f, 99f));
            Assert.Equal(expected, GameUI.FormatTimer(t));
        }
    }

    [Fact]
    public void A_running_clock_writes_the_HUD_every_frame()
    {
        using var s = new ScreensScene();
        Gm.SetStateWithoutEntry(States.PlayerFlick);
        Gm.CoinMoving = true;
        s.Frames(30);
        Assert.Equal(Gm.GameTime.ToString("00.00", CultureInfo.InvariantCulture)[..2], Hud.TimerText.Value[..2]);
        Assert.Equal(GameUI.FormatTimer(Gm.GameTime), Hud.TimerText.Value);
        Assert.Equal("29.50", Hud.TimerText.Value);
    }

    [Theory]
    [InlineData(0f, "0.0%")]
    [InlineData(37.5f, "37.5%")]
    [InlineData(12.45f, "12.5%")]
    [InlineData(99.96f, "100.0%")]
    [InlineData(123.4f, "123.4%")]
    [InlineData(1234.56f, "1234.6%")]
    public void Damage_reads_with_one_decimal(float damage, string shown) =>
        Assert.Equal(shown, GameUI.FormatDamage(damage));

    [Fact]
    public void Every_damage_value_reads_as_the_format_would_write_it()
    {
        for (var i = 0; i <= 200000; i += 3)
        {
            var damage = i / 1000f;
            Assert.Equal(damage.ToString("0.0", CultureInfo.InvariantCulture) + "%", GameUI.FormatDamage(damage));
        }
    }

    /// <summary>Adds a strike to a hand's totals, as the match does before it tells the HUD.</summary>
    private static void Strike(PlayerController hand, bool player, float damage)
    {
        hand.Damage += damage;
        hand.Hits++;
        Hud.UpdateDamage(player, damage);
    }

    [Fact]
    public void A_first_strike_counts_the_damage_up_in_half_a_second_and_fills_the_first_marker()
    {
        using var s = new ScreensScene();
        AccountMgr.AccountData.Vibrate = true;
        Haptics.Played.Clear();
        var text = Hud.PlayerDamageText;
        Strike(Gm.Player, true, 12.5f);

        var shown = new List<float>();
        var peak = 0f;
        for (var i = 0; i < 40; i++)
        {
            s.Frames(1);
            shown.Add(float.Parse(text.Value.TrimEnd('%'), CultureInfo.InvariantCulture));
            peak = MathF.Max(peak, text.Transform.LocalScale.X);
        }
        Assert.Equal("12.5%", text.Value);
        // It counts: from near 0, never down, reaching the total at the half second and staying.
        Assert.True(shown[0] < 1.5f, $"first value {shown[0]}");
        for (var i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1]);
        Assert.True(shown[27] < 12.5f, "reached the total before half a second");
        Assert.Equal(12.5f, shown[30]);
        Assert.Equal(Hud.DamageGradient.Evaluate(0.125f), text.Color);
        // It grows while it counts, by half or as far as stays inside its corner, and is back to normal 0.15 s after the count.
        Assert.Equal(GameUI.DamagePeak(text, 12.5f), peak, 3);
        Assert.True(peak > 1.05f, $"the count barely popped: {peak}");
        Assert.Equal(1f, text.Transform.LocalScale.X, 3);
        // One selection tick per frame of the count.
        Assert.InRange(Haptics.Played.Count(k => k == HapticKind.Selection), 29, 31);

        Assert.Equal(GameUI.HitColor, Marker(Hud.PlayerHitCounter, 0));
        Assert.NotEqual(GameUI.HitColor, Marker(Hud.PlayerHitCounter, 1));
        Assert.NotEqual(GameUI.HitColor, Marker(Hud.PlayerHitCounter, 2));
        Assert.Equal("0.0%", Hud.EnemyDamageText.Value);
        Assert.NotEqual(GameUI.HitColor, Marker(Hud.EnemyHitCounter, 0));
    }

    [Fact]
    public void A_second_strike_counts_on_from_the_old_total_and_fills_two_markers()
    {
        using var s = new ScreensScene();
        Strike(Gm.Enemy, false, 12.5f);
        s.Frames(45);
        Strike(Gm.Enemy, false, 20f);
        s.Frames(1);
        var first = float.Parse(Hud.EnemyDamageText.Value.TrimEnd('%'), CultureInfo.InvariantCulture);
        Assert.InRange(first, 12.5f, 14f);
        s.Frames(40);
        Assert.Equal("32.5%", Hud.EnemyDamageText.Value);
        Assert.Equal(GameUI.HitColor, Marker(Hud.EnemyHitCounter, 0));
        Assert.Equal(GameUI.HitColor, Marker(Hud.EnemyHitCounter, 1));
        Assert.NotEqual(GameUI.HitColor, Marker(Hud.EnemyHitCounter, 2));
    }

    [Fact]
    public void Damage_past_a_hundred_keeps_counting_in_the_gradients_end_colour()
    {
        using var s = new ScreensScene();
        Gm.Player.Damage = 100f;
        Strike(Gm.Player, true, 23.4f);
        s.Frames(40);
        Assert.Equal("123.4%", Hud.PlayerDamageText.Value);
        Assert.Equal(Hud.DamageGradient.Evaluate(1f), Hud.PlayerDamageText.Color);
    }

    [Fact]
    public void With_vibration_off_the_count_runs_without_ticks()
    {
        using var s = new ScreensScene();
        AccountMgr.AccountData.Vibrate = false;
        Haptics.Played.Clear();
        Strike(Gm.Player, true, 10f);
        s.Frames(40);
        Assert.Equal("10.0%", Hud.PlayerDamageText.Value);
        Assert.Empty(Haptics.Played);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Enemy")]
    public void Each_damage_figure_is_captioned_inside_its_corner_clear_of_the_hit_markers(string side)
    {
        using var s = new ScreensScene();
        Hud.Show();
        s.Frames(15);
        var corner = Hud.Panel.Transform.FindDeep(side + "Corner")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var caption = Hud.Panel.Transform.FindDeep(side + "DamageLabel")!.GameObject.GetComponent<Text>()!;
        var figure = (side == "Player" ? Hud.PlayerDamageText : Hud.EnemyDamageText).RectTransform.ScreenRect;
        var markers = (side == "Player" ? Hud.PlayerHitCounter : Hud.EnemyHitCounter).GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var at = caption.RectTransform.ScreenRect;
        Assert.True(caption.GameObject.ActiveInHierarchy);
        Assert.Equal("DAMAGE", caption.Value);
        Assert.True(at.XMin >= corner.XMin && at.XMax <= corner.XMax && at.YMin >= corner.YMin && at.YMax <= corner.YMax, $"caption {at} outside its corner {corner}");
        // Between the figure it names and the markers below it (y up).
        Assert.True(at.YMin >= markers.YMax, $"caption {at} over the markers {markers}");
        Assert.True(at.YMax <= figure.Center.Y, $"caption {at} over the figure {figure}");
    }

    private static Color Marker(Transform counter, int index) => counter.GetChild(index).GameObject.GetComponent<Image>()!.Color;

    // ----- notifications -----

    [Fact]
    public void A_notification_pops_in_holds_and_is_gone_after_a_quarter_and_a_second()
    {
        using var s = new ScreensScene();
        var note = Hud.NotificationText;
        Hud.ShowNotification("MISS!");
        Assert.Equal("MISS!", note.Value);
        Assert.True(note.GameObject.ActiveSelf);
        // The sequence's wait and the growth both take 0.15 s; the shrink may start a frame before the top.
        Assert.InRange(s.PeakScale(note.Transform, 20), 1.95f, 2f);
        Assert.Equal(1f, note.Transform.LocalScale.X, 3);
        Assert.Equal(1f, note.Alpha, 3);
        var gone = s.Until(() => !note.GameObject.ActiveSelf, 120, "the notification to end") + 20;
        Assert.InRange(gone, 74, 76);
        Assert.Equal(0f, note.Alpha, 3);
    }

    [Fact]
    public void A_newer_notification_takes_over_and_runs_its_full_time()
    {
        using var s = new ScreensScene();
        var note = Hud.NotificationText;
        // A miss, then the next round's announcement a second later, as the match sends them.
        Hud.ShowNotification("MISS!");
        s.Frames(60);
        Hud.ShowNotification("ROUND 2");
        // The miss would have faded out and switched the text off 0.25 s into the new one.
        for (var i = 0; i < 66; i++)
        {
            s.Frames(1);
            Assert.True(note.GameObject.ActiveSelf, $"cut short {i + 1} frames in");
            Assert.Equal("ROUND 2", note.Value);
            if (i >= 9) Assert.True(note.Alpha > 0.999f, $"alpha {note.Alpha} {i + 1} frames in");
        }
        var gone = s.Until(() => !note.GameObject.ActiveSelf, 30, "the notification to end") + 66;
        Assert.InRange(gone, 74, 76);
    }

    [Fact]
    public void No_notification_shows_during_the_tutorial()
    {
        using var s = new ScreensScene();
        TutorialMgr.ActivateTutorial = true;
        Hud.ShowNotification("ROUND 1");
        s.Frames(5);
        TutorialMgr.ActivateTutorial = false;
        Assert.False(Hud.NotificationText.GameObject.ActiveSelf);
        Assert.NotEqual("ROUND 1", Hud.NotificationText.Value);
    }

    // ----- a perfect flick -----

    [Fact]
    public void A_perfect_flick_in_a_match_is_announced_on_the_HUD_in_gold_and_at_the_hand()
    {
        var t = new HandsTable();
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.14f));
        t.HoldAndRelease(3);
        Assert.Equal(1, t.Player.PerfectFlicks);
        var note = UIMgr.Instance!.GameUI.NotificationText;
        Assert.True(note.GameObject.ActiveSelf);
        Assert.Equal("PERFECT!", note.Value);
        Assert.Equal(ScreenPalette.Gold, note.Color with { A = 1f });
        var label = GameScene.Last.Cues.GradeLabel;
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("PERFECT!", label.Value);
    }

    [Fact]
    public void A_perfect_flick_in_the_tutorial_pops_no_word_on_the_HUD_or_at_the_hand()
    {
        using var s = TutorialScene.Load();
        var hit = s.Player.HitSpot.Transform.Position;
        var rb = s.Coin.Rb;
        rb.Position = new System.Numerics.Vector3(hit.X + 0.14f, TableLayout.CoinRideY, hit.Z);
        rb.Velocity = System.Numerics.Vector3.Zero;
        s.Flick();
        var note = UIMgr.Instance!.GameUI.NotificationText;
        var label = GameScene.Last.Cues.GradeLabel;
        for (var i = 0; i < 20; i++)
        {
            s.Run(1);
            Assert.False(note.GameObject.ActiveSelf, $"a notification {i + 1} frames after the flick");
            Assert.False(label.GameObject.ActiveSelf, $"\"{label.Value}\" at the hand {i + 1} frames after the flick");
        }
        // It was a perfect flick, and it still counted as the tutorial's first.
        Assert.Equal(1, s.Player.PerfectFlicks);
        Assert.Equal(2, s.Tm.Step);
    }
}
