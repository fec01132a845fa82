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

    /// <summary>
    /// At each end, at a phone's size and a laptop's, the coin met where the hand rests and a little forward,
    /// and the other hand returning it at once, its grade up while the news still is.
    /// </summary>
    [Theory]
    [InlineData(TableEnd.Near, 540, 960, 0)]
    [InlineData(TableEnd.Far, 540, 960, 0)]
    [InlineData(TableEnd.Near, 1280, 800, 0)]
    [InlineData(TableEnd.Far, 1280, 800, 0)]
    [InlineData(TableEnd.Near, 540, 960, 20)]
    [InlineData(TableEnd.Far, 540, 960, 20)]
    [InlineData(TableEnd.Near, 1280, 800, 20)]
    [InlineData(TableEnd.Far, 1280, 800, 20)]
    public void A_perfect_flicks_news_and_the_grades_at_the_hands_never_cover_each_other(TableEnd end, int width, int height, int forwardFrames)
    {
        // Each hand on a controller, whose stick also brings it forward, to meet a coin near the middle.
        var t = new DuelTable(near: HandDevice.Pad1, far: HandDevice.Pad2, opener: DuelOpener.Near,
            beforeLoad: () => (Screen.Width, Screen.Height) = (width, height));
        DuelTable.ConnectPads();
        t.Until(() => UIMgr.Instance!.GameUI.Panel.GameObject.ActiveSelf && !t.Gm.Transitioning, 300, "the first round's HUD");
        var news = UIMgr.Instance!.GameUI.NotificationText;
        var label = GameScene.Last.Cues.GradeLabel;
        var (newsSeen, together) = (0, 0);
        void Look(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                t.Run(1);
                var (a, b) = (InkOf(news), InkOf(label));
                newsSeen += a.Count;
                foreach (var n in a)
                    foreach (var g in b)
                    {
                        together++;
                        Assert.False(Overlap(n, g), $"the news {n} covers the grade at a hand {g}");
                    }
            }
        }

        var (hand, other) = end == TableEnd.Near ? (t.Near, t.Far) : (t.Far, t.Near);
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
        Look(4);

        // The other hand, come as far forward, meets it at once, well, while the news still stands.
        Input.SetPad(1 - pad, true, new Vector2(0f, end == TableEnd.Near ? -1f : 1f));
        Look(forwardFrames);
        Input.SetPad(1 - pad, true, default);
        other.UpdateDistances();
        FlickGrade? returned = null;
        other.Graded += g => returned = g;
        t.Rally(other.FlickState, DuelTable.BesideHitSpot(other, -0.1f, 0f));
        t.Hold(other, 5);
        t.Until(() => returned != null, 30, "the return graded");
        Assert.Equal(FlickGrade.Good, returned);
        Look(40);

        Assert.True(newsSeen > 0, "the perfect flick's news never showed");
        // The return's grade and the news were up at once: the check looked at both.
        Assert.True(together > 0, "the news and a grade were never up at once");
    }
}
