using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Duel;

/// <summary>The words a duel's flicks put up over the table: each readable, at either end.</summary>
public class DuelNewsTests
{
    /// <summary>Where the lines of a text are drawn this frame, ink only (a line's glyphs are about four fifths of its height).</summary>
    private static List<Rect> InkOf(Text text)
    {
        var all = new List<UIDrawCommand>();
        Canvas.CollectDrawCommands(all);
        return all.Where(c => c.Kind == UIDrawKind.Text && ReferenceEquals(c.Source, text) && c.Color.A > 0.05f && !string.IsNullOrWhiteSpace(c.Text))
            .Select(c => new Rect(c.Rect.X, c.Rect.Y + c.Rect.Height * 0.1f, c.Rect.Width, c.Rect.Height * 0.8f)).ToList();
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) > MathF.Max(a.XMin, b.XMin) && MathF.Min(a.YMax, b.YMax) > MathF.Max(a.YMin, b.YMin);

    /// <summary>At each end, at a phone's size and a laptop's, the coin met where the hand rests and a little forward.</summary>
    [Theory]
    [InlineData(TableEnd.Near, 540, 960, 0)]
    [InlineData(TableEnd.Far, 540, 960, 0)]
    [InlineData(TableEnd.Near, 1280, 800, 0)]
    [InlineData(TableEnd.Far, 1280, 800, 0)]
    [InlineData(TableEnd.Near, 540, 960, 20)]
    [InlineData(TableEnd.Far, 540, 960, 20)]
    [InlineData(TableEnd.Near, 1280, 800, 20)]
    [InlineData(TableEnd.Far, 1280, 800, 20)]
    public void A_perfect_flicks_news_and_the_grade_at_the_hand_never_cover_each_other(TableEnd end, int width, int height, int forwardFrames)
    {
        // Each hand on a controller, whose stick also brings it forward, to meet a coin near the middle.
        var t = new DuelTable(near: HandDevice.Pad1, far: HandDevice.Pad2, opener: DuelOpener.Near,
            beforeLoad: () => (Screen.Width, Screen.Height) = (width, height));
        DuelTable.ConnectPads();
        t.Until(() => UIMgr.Instance!.GameUI.Panel.GameObject.ActiveSelf && !t.Gm.Transitioning, 300, "the first round's HUD");
        var hand = end == TableEnd.Near ? t.Near : t.Far;
        var pad = end == TableEnd.Near ? 0 : 1;
        // Its turn, the coin out of reach while the hand comes forward.
        t.Rally(hand.FlickState, DuelTable.BesideHitSpot(hand, 0.5f, 0f));
        // Up the screen for player 1 is forward; player 2's forward is down it.
        Input.SetPad(pad, true, new Vector2(0f, end == TableEnd.Near ? 1f : -1f));
        t.Run(forwardFrames);
        Input.SetPad(pad, true, default);
        t.Run(1);
        hand.UpdateDistances();
        FlickGrade? grade = null;
        hand.Graded += g => grade = g;
        t.Rally(hand.FlickState, DuelTable.BesideHitSpot(hand, -0.127f, 0f));
        t.Hold(hand, 30);
        t.Until(() => grade != null, 30, "the flick graded");
        Assert.Equal(FlickGrade.Perfect, grade);

        var news = UIMgr.Instance!.GameUI.NotificationText;
        var label = GameScene.Last.Cues.GradeLabel;
        var seen = 0;
        // Over the grade's rise and fade, and the news's pop.
        for (var frame = 0; frame < 50; frame++)
        {
            t.Run(1);
            foreach (var a in InkOf(news))
                foreach (var b in InkOf(label))
                {
                    seen++;
                    Assert.False(Overlap(a, b), $"frame {frame}: the news {a} covers the grade at the hand {b}");
                }
        }
        // Both were up together: the check looked at something.
        Assert.True(seen > 0, "the news and the grade were never up at once");
    }
}
