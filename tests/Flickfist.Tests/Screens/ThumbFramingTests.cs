/*
 * Plays a match up to the player's strike, holds the finger down for 150 frames and checks on each
 * frame from the eleventh where the thumb, coin, wrist, meter, prompt and banner are on the
 * screen. World positions go through OnScreen so that they can be compared with the UI's
 * rectangles in pixels, and Near and Overlap do the comparing. It runs at two portrait sizes, with
 * limits that scale with the width or height.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Screens;

/// <summary>The player's attack as the screen shows it: the thumb, its coin and the charge in sight, the prompt clear of them.</summary>
public class ThumbFramingTests
{
    private static MatchCues Cues => GameScene.Last.Cues;

    /// <summary>
    /// Projection gives -1 to 1 on each axis, and this maps it to pixels from the lower left
    /// corner. On a screen 540 wide, -1 gives 0, 0 gives 270 and 1 gives 540.
    /// </summary>
    private static Vector2 OnScreen(Vector3 world)
    {
        var ndc = MatchCues.Project(world);
        return new Vector2((ndc.X * 0.5f + 0.5f) * Screen.Width, (ndc.Y * 0.5f + 0.5f) * Screen.Height);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void While_the_thumb_charges_its_hand_coin_and_meter_stay_in_the_lower_screen_clear_of_the_prompt(int width, int height)
    {
        var m = MatchScene.Load();
        MatchScene.SetUpgrade(UpgradeType.Strength, 10);
        Screen.Width = width;
        Screen.Height = height;
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        // The strike can begin only in this stage and once the transition is over, so the finger
        // goes down after both hold.
        m.Until(() => m.Gm.CurrentStage == States.DamageEnemy && !m.Gm.Transitioning, 200, "the bot's fist down");
        var finger = new Vector2(width / 2f, height * 0.4f);
        var note = UIMgr.Instance!.GameUI.NotificationText;
        Assert.True(note.GameObject.ActiveSelf && note.Value == "You won the round!", $"the banner: \"{note.Value}\"");
        Pointer.Down(m.Host, finger);
        // A long hold: the camera creeps in all the while.
        for (var i = 0; i < 150; i++)
        {
            Pointer.Move(m.Host, finger);
            // The first ten frames only hold the finger in place. Positions are checked from i =
            // 10 on.
            if (i < 10) continue;
            // At a height of 960 the three points must lie between 38.4 and 528 pixels from the
            // bottom.
            var edge = height * 0.04f;
            foreach (var (name, at) in new[] { ("thumb", m.Player.ThumbHandle.Position), ("coin", m.HurtCoin.Transform.Position), ("wrist", m.Player.Wrist.Position) })
            {
                var p = OnScreen(at);
                Assert.True(p.Y > edge && p.Y < height * 0.55f, $"frame {i}: the {name} at y {p.Y:0} of {height}");
            }
            var meter = Cues.Meter.ScreenRect;
            Assert.True(meter.YMin > 0f && meter.XMin >= 0f && meter.XMax <= width, $"frame {i}: the meter at {meter}");
            var coin = OnScreen(m.HurtCoin.Transform.Position);
            var thumb = OnScreen(m.Player.ThumbHandle.Position);
            Assert.False(Near(meter, thumb, width * 0.04f), $"frame {i}: the meter {meter} under the thumb at {thumb}");
            var prompt = Cues.Prompt;
            // The prompt is not up on every frame. The checks on the hand and the meter come
            // before this line, so they run whether it shows or not.
            if (!prompt.GameObject.ActiveInHierarchy) continue;
            var words = prompt.RectTransform.ScreenRect;
            Assert.False(Near(words, coin, width * 0.04f), $"frame {i}: the prompt {words} over the coin at {coin}");
            Assert.False(Near(words, thumb, width * 0.04f), $"frame {i}: the prompt {words} over the thumb at {thumb}");
            Assert.False(Overlap(words, meter), $"frame {i}: the prompt {words} over the meter {meter}");
            // The banner from the round just won may still be up while the thumb charges, and the
            // prompt must not cover it either.
            var banner = UIMgr.Instance!.GameUI.NotificationText;
            if (banner.GameObject.ActiveInHierarchy)
                Assert.False(Overlap(words, banner.RectTransform.ScreenRect), $"frame {i}: the prompt {words} under \"{banner.Value}\"");
        }
    }

    /// <summary>
    /// True when the point is inside the rectangle or less than room pixels outside it. With room
    /// at 4% of a 540 wide screen, that is 21.6 pixels.
    /// </summary>
    private static bool Near(Rect r, Vector2 p, float room) =>
        p.X > r.XMin - room && p.X < r.XMax + room && p.Y > r.YMin - room && p.Y < r.YMax + room;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
