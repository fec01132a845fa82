using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Duel;

/// <summary>The first controller's right stick is a pointer of its own, except while that controller plays a hand.</summary>
public class DuelPadPointerTests
{
    [Theory]
    [InlineData(HandDevice.Pointer, HandDevice.Pad1, false)]
    [InlineData(HandDevice.Pad1, HandDevice.RightKeys, false)]
    [InlineData(HandDevice.Pad1, HandDevice.Pad2, false)]
    [InlineData(HandDevice.Pointer, HandDevice.Pad2, true)]
    [InlineData(HandDevice.LeftKeys, HandDevice.RightKeys, true)]
    public void The_pad_pointer_is_kept_off_only_while_the_first_controller_plays_a_hand(HandDevice near, HandDevice far, bool allowed)
    {
        var t = new DuelTable(near: near, far: far);
        Assert.Equal(allowed, Input.PadPointerAllowed);

        // Back on the menu the single player has the pad pointer again.
        t.Gm.LeaveDuel();
        t.Until(() => !DuelSetup.Current.Playing && Input.PadPointerAllowed, 60 * 10, "the menu with the pad pointer back");
    }
}
