using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Hands;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreenTextTests;
using Place = Flickfist.Tests.Screens.ScreenTextTests.Place;

namespace Flickfist.Tests.Duel;

/// <summary>
/// Player 2 reads the screen from across the table: the words meant for them alone (their prompt, their
/// flick's grade) and their charge meter are drawn turned half round at their end; player 1's, and
/// everything of the one-player game, stand upright.
/// </summary>
public class DuelFacingTests
{
    private static List<UIDrawCommand> Drawn()
    {
        var all = new List<UIDrawCommand>();
        Canvas.CollectDrawCommands(all);
        return all;
    }

    private static UIDrawCommand DrawnBy(Component source)
    {
        var mine = Drawn().Where(c => ReferenceEquals(c.Source, source)).ToList();
        Assert.True(mine.Count > 0, $"{source.GameObject.Name} draws nothing");
        return Assert.Single(mine);
    }

    [Theory]
    [InlineData(DuelOpener.Far, "HOLD UP TO CHARGE")]
    [InlineData(DuelOpener.Near, MatchCues.HoldToCharge)]
    public void The_servers_prompt_faces_them_at_their_own_end_of_the_screen(DuelOpener server, string words)
    {
        var t = new DuelTable(near: HandDevice.Pointer, far: HandDevice.RightKeys, opener: server);
        var serve = server == DuelOpener.Far ? States.EnemyFlick : States.PlayerFlick;
        t.Until(() => !t.Gm.Transitioning && t.Gm.CurrentStage == serve, 200, "the first serve");
        t.Run(2);
        var prompts = GameScene.Last.Duel.Prompts;
        var prompt = server == DuelOpener.Far ? prompts.FarPrompt : prompts.NearPrompt;

        var drawn = DrawnBy(prompt);

        Assert.Equal(words, drawn.Text);
        Assert.True(drawn.Rect.X >= 0 && drawn.Rect.XMax <= Screen.Width, $"\"{drawn.Text}\" runs off the screen at {drawn.Rect}");
        if (server == DuelOpener.Far)
        {
            Assert.Equal(180f, drawn.Turn);
            // Turned about the middle of its line, it stays in the box it would fill upright.
            Assert.True(drawn.Pivot.Y > Screen.Height * 0.7f, $"player 2's prompt turns about {drawn.Pivot}");
            Assert.True(MathF.Abs(drawn.Pivot.X - drawn.Rect.Center.X) < 0.5f && MathF.Abs(drawn.Pivot.Y - drawn.Rect.Center.Y) < 0.5f);
        }
        else
        {
            Assert.Equal(0f, drawn.Turn);
            Assert.True(drawn.Rect.Center.Y < Screen.Height * 0.3f, $"player 1's prompt at {drawn.Rect}");
        }
        // Whoever does not serve is told nothing.
        Assert.False((server == DuelOpener.Far ? prompts.NearPrompt : prompts.FarPrompt).GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(TableEnd.Near)]
    [InlineData(TableEnd.Far)]
    public void A_flicks_meter_and_grade_face_the_player_who_flicked_at_their_end(TableEnd end)
    {
        var t = new DuelTable();
        var hand = end == TableEnd.Near ? t.Near : t.Far;
        hand.UpdateDistances();
        var cues = GameScene.Last.Cues;
        // A good flick: a duel's perfect one is said by the news on the hand's half instead.
        t.Rally(hand.FlickState, DuelTable.BesideHitSpot(hand, -0.1f, 0f));
        var turn = end == TableEnd.Far ? 180f : 0f;

        for (var i = 0; i < 20; i++) t.Press(hand.Controls!.Device, true);
        Assert.Equal(turn, DrawnBy(cues.Meter.GameObject.GetComponent<Image>()!).Turn);
        t.Press(hand.Controls!.Device, false);
        t.Until(() => cues.GradeLabel.GameObject.ActiveSelf, 30, "the grade at the hand");
        t.Run(6);

        var grade = DrawnBy(cues.GradeLabel);
        Assert.Equal("GOOD", grade.Text);
        Assert.Equal(turn, grade.Turn);
        // By the hand, on its player's own half of the screen.
        var gradeY = grade.Rect.Center.Y;
        if (end == TableEnd.Far) Assert.InRange(gradeY, Screen.Height * 0.5f, Screen.Height);
        else Assert.InRange(gradeY, 0f, Screen.Height * 0.5f);
    }

    public static TheoryData<Place> OnePlayerPlaces =>
        [.. Enum.GetValues<Place>().Where(p => p is not (Place.DuelScreen or Place.DuelRally or Place.DuelResult))];

    [Theory]
    [MemberData(nameof(OnePlayerPlaces))]
    public void Nothing_on_a_one_player_screen_is_turned(Place place)
    {
        Reach(place, 540, 960, 100);
        var turned = Drawn().Where(c => c.Turn != 0f).Select(c => c.Source.GameObject.Name).ToList();
        Assert.Empty(turned);
    }

    [Fact]
    public void The_one_players_meter_and_grade_stand_upright()
    {
        var t = new HandsTable();
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.16f, 0.05f));
        Pointer.Down(t.Host, HandsTable.Finger);
        for (var i = 0; i < 20; i++) Pointer.Move(t.Host, HandsTable.Finger);
        Assert.All(Drawn(), c => Assert.Equal(0f, c.Turn));
        Pointer.Up(t.Host, HandsTable.Finger);
        t.Host.Until(() => GameScene.Last.Cues.GradeLabel.GameObject.ActiveSelf, 30, "the grade at the hand");
        t.Host.Run(6);
        Assert.Equal(0f, DrawnBy(GameScene.Last.Cues.GradeLabel).Turn);
        Assert.All(Drawn(), c => Assert.Equal(0f, c.Turn));
    }
}
