/*
 * Brings the game to each screen in turn and inspects the text commands that the canvas hands to
 * the renderer. Reach starts a fresh game with the window, text size and language already set,
 * then drives it by taps, keys or state changes; Lettering collects the visible lines from
 * whichever game was reached last, so it must follow Reach. The theories combine places, languages
 * and text sizes to check letter height, window and box bounds, overlaps and leftover English.
 * Layer and Ink decide which lines are compared for overlap and how much of each line's rectangle
 * counts.
 */
using System.Globalization;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Desktop;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>
/// The lettering of every screen as the renderer is given it: never under 12 pixels tall at the two
/// smallest windows a player is likely to have, and inside its box and the window at every text size.
/// </summary>
public class ScreenTextTests
{
    /// <summary>
    /// The theories enumerate these values, so a new one is tested at once. It also needs a case in
    /// Reach: a value without one stays on the menu, as Menu itself does.
    /// </summary>
    public enum Place
    {
        Menu,
        Settings,
        League,
        QuitPrompt,
        Matchmaking,
        CoinToss,
        Match,
        Pause,
        Result,
        NameKeyboard,
        Tutorial,
        DuelScreen,
        DuelRally,
        DuelResult,
    }

    /// <summary>A fresh game at this window size and text size, brought to the place and left to settle.</summary>
    internal static HeadlessHost Reach(Place place, int width, int height, int textSize, string language = "en")
    {
        // Runs before the first frame, so that the screens start out with this window, text size
        // and language.
        void Setup()
        {
            (Screen.Width, Screen.Height) = (width, height);
            UserSettings.Current.TextSize = textSize;
            UserSettings.Current.Language = language;
        }
        // The tutorial starts only for a new account, whereas ScreensScene opens on a returning
        // player's menu, so this place takes its own path.
        if (place == Place.Tutorial)
        {
            var host = Fresh.Game(newAccount: true, beforeFirstFrame: Setup);
            host.Until(() => TutorialMgr.ActivateTutorial, 600, "the tutorial");
            host.Run(40);
            return host;
        }
        var s = new ScreensScene(beforeFirstFrame: Setup);
        s.Frames(30);
        switch (place)
        {
            case Place.Settings:
                Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
                break;
            case Place.League:
                // The panel is switched on directly, with no taps through the menu.
                RankMgr.Instance!.NewPanel.SetActive(true);
                break;
            case Place.QuitPrompt:
                s.Tap(Key.Escape);
                break;
            case Place.NameKeyboard:
                NameKeyboardTests.OpenWithPad(s.Host);
                break;
            case Place.Matchmaking:
                s.PressStart();
                s.Until(() => Finding.FoundPanel.Alpha >= 1f, 1200, "the opponent found");
                break;
            case Place.CoinToss:
                s.PressStart();
                s.Until(() => Shown(Toss), 1200, "the coin toss");
                break;
            case Place.Match or Place.Pause:
                s.PressStart();
                // The "or" belongs to the pattern, so the HUD must be shown in either stage; the
                // toss decides which side flicks first.
                s.Until(() => Shown(Hud) && Gm.CurrentStage is States.PlayerFlick or States.EnemyFlick, 1500, "the first rally");
                s.Frames(10);
                if (place == Place.Pause) s.Tap(Key.Escape);
                break;
            case Place.Result:
                s.PressStart();
                s.Until(() => Shown(Hud), 900, "the first round");
                ((Player)Gm.Player).Flicks = 4;
                Gm.Enemy.Damage = 20f;
                Gm.ChangeState(States.GameEnd);
                s.Until(() => Shown(End) && End.ContinueButton.GameObject.ActiveSelf, 400, "the result with its continue button");
                break;
            case Place.DuelScreen or Place.DuelRally or Place.DuelResult:
                Pointer.Tap(s.Host, Refs.Duel.MenuButton.RectTransform);
                s.Until(() => Shown(Refs.Duel.Screen), 120, "the duel's screen");
                // Each duel place goes on from the one before it, and a break leaves at the stage
                // wanted. The settling frames after the switch still run.
                if (place == Place.DuelScreen) break;
                s.Tap(Key.Enter);
                // Its first rally, each player's prompt up: whoever the toss picked serves.
                s.Until(() => Gm.Duel != null && Shown(Hud) && !Gm.Transitioning && Gm.CurrentStage is States.PlayerFlick or States.EnemyFlick, 1500, "the duel's first rally");
                if (place == Place.DuelRally) break;
                Gm.Enemy.Damage = 20f;
                Gm.ChangeState(States.GameEnd);
                s.Until(() => Shown(End) && End.RematchButton.GameObject.ActiveSelf, 400, "the duel's result with its rematch");
                break;
        }
        // Pops and fades need time to finish; lettering caught in the middle of one would be
        // measured at a passing size or transparency.
        s.Frames(40);
        return s.Host;
    }

    /// <summary>The lines of text drawn this frame that a player can see.</summary>
    private static List<UIDrawCommand> Lettering()
    {
        var all = new List<UIDrawCommand>();
        Canvas.CollectDrawCommands(all);
        // Blank strings and lines at 5% opacity or less are left out, as they would bring failures
        // over text that nobody can see.
        return all.Where(c => c.Kind == UIDrawKind.Text && !string.IsNullOrWhiteSpace(c.Text) && c.Color.A > 0.05f).ToList();
    }

    private static string Name(UIDrawCommand c) => $"\"{c.Text}\" ({c.Source.GameObject.Name})";

    public static TheoryData<Place, int, int, string> EverywhereSmall()
    {
        var data = new TheoryData<Place, int, int, string>();
        foreach (var place in Enum.GetValues<Place>())
            foreach (var language in Languages.Codes)
            {
                data.Add(place, 1280, 800, language);
                data.Add(place, 540, 960, language);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(EverywhereSmall))]
    public void No_letter_on_any_screen_is_under_twelve_pixels_tall_in_any_language(Place place, int width, int height, string language)
    {
        Reach(place, width, height, 100, language);
        var lines = Lettering();
        // An empty list would pass the size check below, so a place that failed to show any text
        // is caught here.
        Assert.NotEmpty(lines);
        // The small allowance absorbs rounding: 11.9995 pixels passes, 11.99 does not.
        var small = lines.Where(c => c.FontSize < 12f - 1e-3f).Select(c => $"{Name(c)} at {c.FontSize:0.0} px").ToList();
        Assert.True(small.Count == 0, $"at {width}x{height} on {place} in {language}: " + string.Join(", ", small));
    }

    public static TheoryData<Place, int, string> EverySizeAndLanguage()
    {
        var data = new TheoryData<Place, int, string>();
        foreach (var place in Enum.GetValues<Place>())
            foreach (var size in UserSettings.TextSizes)
                foreach (var language in Languages.Codes)
                    data.Add(place, size, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(EverySizeAndLanguage))]
    public void At_every_text_size_and_in_every_language_each_line_stays_in_the_window_across_its_box_and_clear_of_the_others(
        Place place, int textSize, string language)
    {
        const int width = 540, height = 960;
        Reach(place, width, height, textSize, language);
        var window = new Rect(0, 0, width, height);
        var lines = Lettering();
        var wrong = new List<string>();
        foreach (var c in lines)
        {
            var text = (Text)c.Source;
            var box = text.RectTransform.ScreenRect;
            // A text effect widens the line beyond its glyphs, so its horizontal reach is allowed
            // for, plus one pixel. An effect offset by 3 pixels gives a slack of 4; without an
            // effect it is 1.
            var slack = (text.Effect == TextEffect.None ? 0f : MathF.Abs(c.EffectDistance.X)) + 1f;
            var r = c.Rect;
            if (r.XMin < window.XMin - 0.5f || r.XMax > window.XMax + 0.5f || r.YMin < window.YMin - 0.5f || r.YMax > window.YMax + 0.5f)
                wrong.Add($"{Name(c)} {r} leaves the window");
            // Some boxes are drawn thinner than their lettering on purpose; none is drawn narrower.
            else if (!text.Wrap && (r.XMin < box.XMin - slack || r.XMax > box.XMax + slack))
                wrong.Add($"{Name(c)} {r} runs out of its box {box}");
        }
        // Lettering that grew into its neighbour's on the same screen (one over another is a layer under
        // its dim): a line's glyphs are about four fifths of its height.
        for (var i = 0; i < lines.Count; i++)
            for (var j = i + 1; j < lines.Count; j++)
            {
                // Lines on different screens may lie over one another, so only pairs from the same
                // layer are compared.
                if (!ReferenceEquals(Layer(lines[i]), Layer(lines[j]))) continue;
                var (a, b) = (Ink(lines[i]), Ink(lines[j]));
                // The lines collide only if they overlap by more than one pixel on both axes.
                // Spans of 10 to 50 and 49.5 to 90 share half a pixel and pass.
                if (MathF.Min(a.XMax, b.XMax) > MathF.Max(a.XMin, b.XMin) + 1f && MathF.Min(a.YMax, b.YMax) > MathF.Max(a.YMin, b.YMin) + 1f)
                    wrong.Add($"{Name(lines[i])} {a} runs into {Name(lines[j])} {b}");
            }
        Assert.True(wrong.Count == 0, $"on {place} at {textSize}% in {language}: " + string.Join("; ", wrong));
    }

    /// <summary>The screen a line belongs to: its ancestor just under the canvas.</summary>
    private static Transform Layer(UIDrawCommand c)
    {
        // Climbs until the parent carries a Canvas. With no canvas above, it ends at the topmost
        // ancestor.
        var t = c.Source.Transform;
        while (t.Parent != null && t.Parent.GameObject.GetComponent<Canvas>() == null) t = t.Parent;
        return t;
    }

    private static Rect Ink(UIDrawCommand c) => new(c.Rect.X, c.Rect.Y + c.Rect.Height * 0.1f, c.Rect.Width, c.Rect.Height * 0.8f);

    [Fact]
    public void A_larger_text_size_draws_the_screens_larger()
    {
        static float Total(Place place, int size)
        {
            Reach(place, 540, 960, size);
            return Lettering().Sum(c => c.FontSize);
        }
        foreach (var place in new[] { Place.Menu, Place.Settings, Place.Result })
        {
            var (normal, large, largest) = (Total(place, 100), Total(place, 125), Total(place, 150));
            // Both sizes are held against the normal one, with limits below the nominal 1.25 and
            // 1.5, so that not every line has to grow in full proportion.
            Assert.True(large > normal * 1.1f && largest > normal * 1.2f,
                string.Create(CultureInfo.InvariantCulture, $"{place}: lettering totals {normal:0}, {large:0}, {largest:0} px at 100, 125, 150 %"));
        }
    }

    public static TheoryData<Place, string> EveryPlaceInEveryOtherLanguage()
    {
        var data = new TheoryData<Place, string>();
        // The first code is English, the language translated from, so it is skipped.
        foreach (var place in Enum.GetValues<Place>())
            foreach (var language in Languages.Codes.Skip(1))
                data.Add(place, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryPlaceInEveryOtherLanguage))]
    public void In_another_language_no_screen_draws_a_word_of_the_english_it_translates(Place place, string language)
    {
        Reach(place, 540, 960, 100, language);
        // Column 0 of a row is the English and the language's index its translation. Rows where
        // the two are equal are dropped, since such a word is correct on screen and would be
        // reported wrongly.
        var english = Translations.Rows.Where(r => r[0] != r[Languages.IndexOf(language)]).Select(r => r[0].Trim()).ToHashSet();
        var lines = Lettering();
        var untranslated = lines.Where(c => english.Contains(c.Text!.Trim())).Select(Name).ToList();
        Assert.True(untranslated.Count == 0, $"on {place} in {language}: " + string.Join(", ", untranslated));
        // At least one line must be displayed differently from its stored value, which proves that
        // translation took place; a screen showing only text missing from the table would
        // otherwise pass.
        Assert.Contains(lines, c => ((Text)c.Source).Displayed != ((Text)c.Source).Value);
    }
}
