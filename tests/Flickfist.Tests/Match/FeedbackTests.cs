/*
 * Checks the feedback a match gives the player: haptics, hit bursts, screen flash, camera shake
 * and slow motion. Tests load the scene through MatchScene and either call GameMgr directly or
 * play an exchange up to the frame where the shot is judged. They then read the static
 * Haptics.Played list, the effect objects and the camera's volume profile. The vibration switch
 * and the haptics list are static, so the haptics tests set the switch themselves, and the strike
 * tests clear the list just before the part they measure.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Match;

public class FeedbackTests
{
    [Fact]
    public void Vibration_plays_only_while_the_player_has_it_switched_on()
    {
        var m = MatchScene.Load();
        AccountMgr.AccountData.Vibrate = false;
        foreach (var kind in Enum.GetValues<HapticKind>()) m.Gm.Vibrate(kind);
        // This also proves that loading played nothing. The comparison below relies on it, because
        // the list is not cleared in between.
        Assert.Empty(Haptics.Played);

        AccountMgr.AccountData.Vibrate = true;
        foreach (var kind in Enum.GetValues<HapticKind>()) m.Gm.Vibrate(kind);
        Assert.Equal(Enum.GetValues<HapticKind>(), Haptics.Played);
    }

    [Fact]
    public void A_flick_burst_plays_a_tenth_above_the_coin()
    {
        var m = MatchScene.Load();
        var at = new System.Numerics.Vector3(0.1f, TableLayout.CoinRideY, -0.8f);
        m.Gm.PlayHitEffect(at);
        // Shifted by 1 along z, so the two bursts cannot be mistaken for each other: from z = -0.8
        // this one must end up at z = 0.2.
        m.Gm.PlayPerfectHitEffect(at + System.Numerics.Vector3.UnitZ);
        var hit = m.Refs.Effects.Hit!;
        var perfect = m.Refs.Effects.PerfectHit!;
        Assert.Equal(at + new System.Numerics.Vector3(0, 0.1f, 0), hit.Transform.Position);
        Assert.Equal(1, hit.PlayCount);
        Assert.True(hit.GameObject.ActiveSelf);
        Assert.Equal(at + new System.Numerics.Vector3(0, 0.1f, 1), perfect.Transform.Position);
        Assert.Equal(1, perfect.PlayCount);
    }

    /// <summary>
    /// Plays a whole exchange that the human loses and stops once the bot's shot is judged. An
    /// accuracy of 150 leaves the shot no sideways spread, so the strike does not depend on chance.
    /// </summary>
    private static MatchScene BotStrikesHuman(bool vibrate)
    {
        var m = MatchScene.Load();
        AccountMgr.AccountData.Vibrate = vibrate;
        m.StartFirstRound(playerFirst: true, botStrength: 1, botAccuracy: 150);
        m.HumanLosesExchange();
        m.HumanDropsFist();
        // Drops anything recorded during the exchange and the tap, so the list holds only what the
        // shot itself causes.
        Haptics.Played.Clear();
        m.UntilJudged();
        return m;
    }

    [Fact]
    public void A_strike_on_the_human_flashes_the_profile_s_colour_and_leaves_it_as_it_was()
    {
        var m = MatchScene.Load();
        var profile = m.Refs.Camera.Volume.Profile;
        profile.TryGet(out Vignette vig);
        profile.TryGet(out ColorAdjustments color);
        // Read before the round starts, because the flash writes to this same profile object.
        var old = color.ColorFilter;
        m.StartFirstRound(playerFirst: true, botStrength: 1, botAccuracy: 150);
        m.HumanLosesExchange();
        m.HumanDropsFist();
        m.UntilJudged();

        Assert.True(vig.Active);
        Assert.True(color.Active);
        // The flash starts white and fades to the profile's colour.
        Assert.True(color.ColorFilter.G > old.G && color.ColorFilter.B > old.B, $"filter {color.ColorFilter}");
        var peak = 0f;
        var sawOld = false;
        // Sampled frame by frame: a look after the effect could show neither the vignette's peak
        // nor that the filter got back to the old colour this early.
        for (var i = 0; i < 6; i++)
        {
            m.Frames(1);
            peak = MathF.Max(peak, vig.Intensity);
            sawOld |= color.ColorFilter == old;
        }
        // At a quarter speed the whole effect runs for a second of real time; then all is as before.
        m.Until(() => !vig.Active, 80, "effect over");
        Assert.InRange(peak, 0.01f, 0.35f);
        Assert.True(sawOld);
        Assert.False(color.Active);
        Assert.Equal(old, color.ColorFilter);
        // Ten more frames show that nothing still running writes the colour or the vignette after
        // the restore.
        m.Frames(10);
        Assert.Equal(old, color.ColorFilter);
        Assert.False(vig.Active);
    }

    [Fact]
    public void A_strike_on_the_bot_shakes_slows_and_bursts_but_leaves_the_screen_alone()
    {
        var m = MatchScene.Load();
        AccountMgr.AccountData.Vibrate = true;
        MatchScene.SetUpgrade(UpgradeType.Accuracy, 150);
        var profile = m.Refs.Camera.Volume.Profile;
        profile.TryGet(out Vignette vig);
        profile.TryGet(out ColorAdjustments color);
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        m.HumanShoots(chargeFrames: 5);
        Haptics.Played.Clear();
        m.UntilJudged();
        // Read right after the judging frame, before later frames carry the coin away from the
        // burst.
        var coinAt = m.HurtCoin.Transform.Position;

        Assert.True(m.Refs.Camera.Shake.Shaking);
        // The HUD's damage count adds selection ticks of its own.
        Assert.Equal(new[] { HapticKind.Heavy }, Haptics.Played.Where(k => k != HapticKind.Selection));
        var impact = m.Refs.Effects.Impact!;
        Assert.Equal(1, impact.PlayCount);
        Assert.True(Vector3.Distance(impact.Transform.Position, coinAt + new Vector3(0, 0.1f, 0)) < 0.05f);
        var sawSlow = false;
        // The slow motion needs to show up in just one of these frames, but the screen effects
        // must stay off in all 60.
        for (var i = 0; i < 60; i++)
        {
            m.Frames(1);
            sawSlow |= Time.TimeScale == 0.25f;
            Assert.False(vig.Active || color.Active, "screen effect on a strike of the bot");
        }
        Assert.True(sawSlow);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_strike_vibrates_heavily_only_with_vibration_on(bool vibrate)
    {
        var m = BotStrikesHuman(vibrate);
        Assert.Equal(1, m.Player.Hits);
        // The HUD's damage count adds selection ticks of its own (none with vibration off either).
        Assert.Equal(vibrate ? new[] { HapticKind.Heavy } : Array.Empty<HapticKind>(), Haptics.Played.Where(k => k != HapticKind.Selection));
        // The filter above would hide selection ticks, so the unfiltered list is checked too.
        if (!vibrate) Assert.Empty(Haptics.Played);
    }
}
