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
        Assert.Empty(Haptics.Played);

        AccountMgr.AccountData.Vibrate = true;
        foreach (var kind in Enum.GetValues<HapticKind>()) m.Gm.Vibrate(kind);
        Assert.Equal(Enum.GetValues<HapticKind>(), Haptics.Played);
    }

    [Fact]
    public void A_flick_burst_plays_a_tenth_above_the_coin()
    {
        var m = MatchScene.Load();
        var at = new System.Numerics.Vector3(0.1f, 0.382f, -0.8f);
        m.Gm.PlayHitEffect(at);
        m.Gm.PlayPerfectHitEffect(at + System.Numerics.Vector3.UnitZ);
        var hit = m.Refs.HitEffect!;
        var perfect = m.Refs.PerfectHitEffect!;
        Assert.Equal(at + new System.Numerics.Vector3(0, 0.1f, 0), hit.Transform.Position);
        Assert.Equal(1, hit.PlayCount);
        Assert.True(hit.GameObject.ActiveSelf);
        Assert.Equal(at + new System.Numerics.Vector3(0, 0.1f, 1), perfect.Transform.Position);
        Assert.Equal(1, perfect.PlayCount);
    }
}
