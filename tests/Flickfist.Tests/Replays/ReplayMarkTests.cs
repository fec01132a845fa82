using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Replays;
using Flickfist.Tests.Duel;
using Xunit;

namespace Flickfist.Tests.Replays;

/// <summary>The replay viewer's mark is read beside the match, never over what the players read.</summary>
public class ReplayMarkTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(1280, 800)]
    public void In_a_duel_the_mark_stands_clear_of_player_2s_prompt(int width, int height)
    {
        var t = new DuelTable(near: HandDevice.Pointer, far: HandDevice.RightKeys, opener: DuelOpener.Far);
        Screen.Width = width;
        Screen.Height = height;
        t.Until(() => !t.Gm.Transitioning && t.Gm.CurrentStage == States.EnemyFlick, 200, "player 2's serve");
        t.Run(2);
        var prompt = GameScene.Last.Duel.Prompts.FarPrompt;
        var all = new List<UIDrawCommand>();
        Canvas.CollectDrawCommands(all);
        var drawn = Assert.Single(all, c => ReferenceEquals(c.Source, prompt));
        // The draw list counts up from the window's foot, the mark down from its top.
        var promptTop = height - drawn.Rect.YMax;
        var promptFoot = height - drawn.Rect.Y;

        var (size, small, pad) = ReplayMark.Sizes();
        var tallest = size + 2 * small * 1.2f;
        bool Clear(bool duel)
        {
            var top = ReplayMark.Top(tallest, duel) - pad * 0.5f;
            return top + tallest + pad <= promptTop || top >= promptFoot;
        }

        Assert.True(Clear(duel: true), $"the mark lies over \"{drawn.Text}\" ({promptTop:0}-{promptFoot:0} px from the top)");
        // Where it stands in a one-player replay, it would: the reason a duel moves it.
        Assert.False(Clear(duel: false));
    }
}
