/*
 * Puts text into the loaded scene, lets the layout run, and compares what was laid out with the
 * boxes it has to stay in. The name test writes one name into the account, the bot, the field and
 * the leaderboard, then reads the measures back from every place in one loop. The version test
 * compares screen rectangles instead: the label against the screen's edges and against the play
 * button.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Screens;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Desktop;

/// <summary>Every place a name is shown keeps it inside its box, by the layout's own measure.</summary>
public class NameFitTests
{
    public static TheoryData<string> Names()
    {
        // W is among the widest letters of a proportional font, so the row of lengths goes from a
        // name that fits easily to one that has to shrink or be cut. The last two names bring in
        // Cyrillic and Greek glyphs.
        var d = new TheoryData<string>();
        foreach (var n in new[] { 1, 6, 12, 18, 24, 32, 42, 64 }) d.Add(new string('W', n));
        d.Add("Александра Константинопольская");
        d.Add("Ωραιόκαστρο Θεσσαλονίκης");
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_fits_its_box_on_the_menu_the_leaderboard_matchmaking_and_the_hud(string name)
    {
        using var s = new ScreensScene();
        AccountMgr.AccountData.Name = name;
        Gm.Enemy.Name = name;
        Menu.PlayerNameField.Text = name;
        RankMgr.Instance!.UpdateLeaderboardView();
        Finding.Show();
        Hud.Show();
        // The bot's card is filled as matchmaking draws a bot; here it is given the same name.
        Finding.EnemyStats.NameText.Value = name;
        // The measures below come from the layout, so frames have to run after the last text is
        // set.
        s.Frames(2);

        var places = new List<(string Where, Text Text)>
        {
            ("menu name", Menu.PlayerNameField.TextComponent!),
            ("matchmaking player", Finding.PlayerStats.NameText),
            ("matchmaking bot", Finding.EnemyStats.NameText),
            ("hud player", Hud.PlayerName),
            ("hud bot", Hud.EnemyName),
        };
        var rows = new List<RankingsUI>();
        Refs.Menu.Leaderboard.GameObject.GetComponentsInChildren(rows, includeInactive: true);
        // The row is found by its text, so a leaderboard that does not show the name fails on the
        // null check instead of dropping out of the loop.
        var row = rows.Select(r => r.NameText).FirstOrDefault(t => t.Value == name);
        Assert.NotNull(row);
        places.Add(("leaderboard", row));

        foreach (var (where, text) in places)
        {
            // With a floor of zero the size check further down would pass at any size, so the
            // floor itself is checked first.
            Assert.True(text.MinFontSize > 0, where + " has no floor");
            var box = text.RectTransform.Size.X;
            Assert.True(text.LaidWidth <= box + 0.01f, $"{where}: '{text.GetLine(0)}' is {text.LaidWidth:0.#} wide in a box of {box:0.#}");
            Assert.True(text.LaidFontSize >= text.MinFontSize, $"{where}: drawn at {text.LaidFontSize}, below its floor");
            Assert.Equal(1, text.LineCount);
        }
    }
}

public class VersionLabelTests
{
    [Fact]
    public void The_menu_shows_the_version_in_its_corner_clear_of_the_play_button()
    {
        using var s = new ScreensScene();
        var v = Refs.Menu.Version;
        Assert.Equal("v" + Application.Version, v.Value);
        Assert.True(v.GameObject.ActiveInHierarchy);
        var label = v.RectTransform.ComputeScreenRect();
        var play = Refs.Menu.StartButton.RectTransform.ComputeScreenRect();
        Assert.True(label.X >= 0 && label.XMax <= Screen.Width + 0.5f && label.Y >= 0, $"the version is off the screen: {label}");
        // One clear side is enough: wholly to the right of the button, wholly below it or wholly
        // above it.
        Assert.True(label.X >= play.XMax || label.YMax <= play.Y || label.Y >= play.YMax, $"the version {label} overlaps play {play}");
        Assert.True(v.LaidWidth <= v.RectTransform.Size.X);
    }
}
