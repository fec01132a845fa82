/*
 * Checks match and tutorial text by the draw commands the canvases emit, so font sizes and
 * positions are compared in window pixels rather than in layout units. ServeHeld plays a held
 * serve at a given window size and returns the prompt's command frame by frame; one test compares
 * two such runs, another inspects every drawn frame through the callback. The helpers read static
 * state (Screen, GameScene.Last, Canvas), so a scene must be loaded and the window sized before
 * they are called, and a later load replaces what they see.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Screens;

/// <summary>
/// The match's own words in a landscape window, as the renderer is given them: no smaller in pixels than
/// on a 540 × 960 phone, and the prompt clear of the hand, the coin and the meter.
/// </summary>
public class LandscapeTextTests
{
    private static MatchCues Cues => GameScene.Last.Cues;

    /// <summary>
    /// Uses the window size at the moment of the call. Normalised coordinates from -1 to 1 become
    /// pixels, so x = 0 lands at 640 in a 1280 px window; y is not flipped, so it grows upward.
    /// </summary>
    private static Vector2 OnScreen(Vector3 world)
    {
        var ndc = MatchCues.Project(world);
        return new Vector2((ndc.X * 0.5f + 0.5f) * Screen.Width, (ndc.Y * 0.5f + 0.5f) * Screen.Height);
    }

    /// <summary>
    /// Blank strings and text at alpha 0.05 or less are dropped, so a line that has all but faded
    /// out counts as not drawn.
    /// </summary>
    private static List<UIDrawCommand> Lettering()
    {
        var all = new List<UIDrawCommand>();
        Canvas.CollectDrawCommands(all);
        return all.Where(c => c.Kind == UIDrawKind.Text && !string.IsNullOrWhiteSpace(c.Text) && c.Color.A > 0.05f).ToList();
    }

    /// <summary>
    /// Matches the source component, not the words, and fails if the prompt is drawn twice or not
    /// at all.
    /// </summary>
    private static UIDrawCommand PromptDrawn() => Assert.Single(Lettering(), c => ReferenceEquals(c.Source, Cues.Prompt));

    // A line's glyphs are about four fifths of its box's height.
    private static Rect Ink(UIDrawCommand c) => new(c.Rect.X, c.Rect.Y + c.Rect.Height * 0.1f, c.Rect.Width, c.Rect.Height * 0.8f);

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>
    /// The walk starts at t itself, so root counts as being under root; running out of parents ends
    /// it with false.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>
    /// The player's serve in a fresh match at this size, held (and dragged <paramref name="drag"/> of the
    /// window's width to the right along the way): the prompt's drawn line each frame, the first before the press.
    /// </summary>
    private static List<UIDrawCommand> ServeHeld(int width, int height, int frames, Action<UIDrawCommand, int>? eachFrame = null, float drag = 0f)
    {
        var m = MatchScene.Load();
        (Screen.Width, Screen.Height) = (width, height);
        // The player has to go first, or the hold-to-charge prompt asserted below would not be the
        // one on screen.
        m.StartFirstRound(playerFirst: true);
        m.Frames(2);
        var drawn = new List<UIDrawCommand> { PromptDrawn() };
        Assert.Equal(MatchCues.HoldToCharge, Cues.Prompt.Value);
        var finger = new Vector2(width / 2f, height * 0.5f);
        Pointer.Down(m.Host, finger);
        for (var i = 0; i < frames; i++)
        {
            // The float drag comes first, so nothing is divided as integers. With drag 0.3, width
            // 1280 and 150 frames, the last move is 0.3 * 1280 * 149 / 150, about 381 px right of
            // centre.
            Pointer.Move(m.Host, finger + new Vector2(drag * width * i / frames, 0));
            // Frames with the prompt inactive add no entry and skip the callback, so the list can
            // be shorter than frames + 1, while i stays the true frame number.
            if (!Cues.Prompt.GameObject.ActiveInHierarchy) continue;
            var c = PromptDrawn();
            drawn.Add(c);
            eachFrame?.Invoke(c, i);
        }
        return drawn;
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_prompt_is_drawn_no_smaller_than_on_a_phone(int width, int height)
    {
        var phone = ServeHeld(540, 960, 40);
        var landscape = ServeHeld(width, height, 40);
        // The runs are compared index by index, so they must show the prompt for the same number
        // of frames.
        Assert.Equal(phone.Count, landscape.Count);
        for (var i = 0; i < phone.Count; i++)
        {
            Assert.Equal(phone[i].Text, landscape[i].Text);
            Assert.True(landscape[i].FontSize >= phone[i].FontSize - 0.01f,
                $"\"{phone[i].Text}\" {landscape[i].FontSize:0.0} px tall at {width}x{height}, {phone[i].FontSize:0.0} at 540x960");
        }
    }

    [Theory]
    [InlineData(1280, 800, 0f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 800, 0.3f)]
    public void In_landscape_the_prompt_stays_clear_of_the_hand_the_coin_and_the_meter_wherever_the_hand_is_steered(int width, int height, float drag)
    {
        // Holds the wrist's screen x for each frame in which the prompt was drawn.
        var wrists = new List<float>();
        ServeHeld(width, height, 150, (c, i) =>
        {
            var words = Ink(c);
            var coin = GameScene.Last.Coins.Spin.Transform.Position;
            var radius = GameScene.CoinRadius;
            var player = (Player)GameMgr.Instance!.Player;
            var hand = new List<(string, Vector3)> { ("wrist", player.Wrist.Position), ("coin", coin) };
            // Four rim points along world X and Z stand for the coin's outline in the table's
            // plane.
            hand.AddRange(new[] { coin - Vector3.UnitX * radius, coin + Vector3.UnitX * radius, coin + Vector3.UnitZ * radius, coin - Vector3.UnitZ * radius }.Select(p => ("coin's rim", p)));
            var below = new List<Transform>();
            player.Wrist.GameObject.GetComponentsInChildren(below);
            foreach (var t in below.Where(t => t.GameObject.Name == "Tip")) hand.Add(("fingertip", t.Position));
            foreach (var (name, at) in hand)
            {
                // The hand and coin are tested as projected points, not areas, so what lies
                // between two points goes unchecked.
                var p = OnScreen(at);
                Assert.False(words.Contains(p), $"frame {i}: \"{c.Text}\" {words} over the {name} at {p}");
            }
            wrists.Add(OnScreen(player.Wrist.Position).X);
            var meter = Cues.Meter.ScreenRect;
            // A meter that is faded out may share its place with the words.
            if (Cues.Meter.GameObject.GetComponent<CanvasGroup>()!.Alpha > 0.05f)
                Assert.False(Overlap(words, meter), $"frame {i}: \"{c.Text}\" {words} over the meter {meter}");
            Assert.True(words.XMin >= 0f && words.XMax <= width, $"frame {i}: \"{c.Text}\" {words} leaves the window");
        }, drag);
        // The drag took the hand across: the prompt had to keep out of its way.
        if (drag != 0f) Assert.True(MathF.Abs(wrists[^1] - wrists[0]) > width * 0.15f, $"the wrist moved from x {wrists[0]:0} to {wrists[^1]:0}");
    }

    [Fact]
    public void The_tutorials_lines_are_drawn_no_smaller_in_landscape_than_on_a_phone()
    {
        static Dictionary<string, float> Sizes(int width, int height)
        {
            ScreenTextTests.Reach(ScreenTextTests.Place.Tutorial, width, height, 100);
            // Lines are keyed by object name, and the smallest size stands for a name drawn more
            // than once.
            return Lettering().Where(c => Under(c.Source.Transform, TutorialMgr.Instance!.Panel.Transform))
                .GroupBy(c => c.Source.GameObject.Name).ToDictionary(g => g.Key, g => g.Min(c => c.FontSize));
        }
        var phone = Sizes(540, 960);
        var landscape = Sizes(1280, 800);
        // Guards against an empty result, with which the comparison below would pass without
        // checking anything.
        Assert.True(phone.Count >= 3, "the tutorial's lines: " + string.Join(", ", phone.Keys));
        // Equal key sets also make the landscape lookup by phone key below succeed.
        Assert.Equal(phone.Keys.Order(), landscape.Keys.Order());
        var small = phone.Where(p => landscape[p.Key] < p.Value - 0.01f).Select(p => $"{p.Key} {landscape[p.Key]:0.0} px against {p.Value:0.0}").ToList();
        Assert.True(small.Count == 0, "at 1280x800: " + string.Join(", ", small));
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void The_tutorials_praise_stays_clear_of_its_instructions_card(int width, int height)
    {
        using var t = Tutorial.TutorialScene.Load();
        (Screen.Width, Screen.Height) = (width, height);
        t.Flick();
        t.Until(() => t.Title == "GREAT JOB!", 60, "the praise");
        t.Run(30);
        // The card is the direct parent of the instructions text, so reparenting that text changes
        // what is measured here.
        var card = t.Tm.InstructionsText.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var title = Assert.Single(Lettering(), c => ReferenceEquals(c.Source, t.Tm.TitleText));
        Assert.False(Overlap(Ink(title), card), $"at {width}x{height} \"{title.Text}\" {Ink(title)} runs into the card {card}");
    }
}
