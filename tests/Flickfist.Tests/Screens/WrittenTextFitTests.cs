/*
 * Puts each text the game writes into a changing label into that label, lets it be fitted, and
 * measures the text commands that the canvas draws from it. Writes pairs a kind of text with the
 * screen it appears on, a way to find its label and the English texts, and Cases multiplies those
 * kinds by language, window and text size. The test first brings up the screen, then collects the
 * faults of all the texts of its case and reports them together.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;
using Place = Flickfist.Tests.Screens.ScreenTextTests.Place;

namespace Flickfist.Tests.Screens;

/// <summary>
/// A screen drawn at one moment shows one prompt, one grade, one result; the texts the game writes into
/// those labels at other moments are put into them one by one here, in every language at every text
/// size, and each must fit its label whole: inside its box and the window, never under 12 pixels tall,
/// never cut.
/// </summary>
public class WrittenTextFitTests
{
    /// <summary>
    /// Cases goes through these values by reflection, so a new one is tested at once. Without an
    /// arm of its own in Writes it would fall to the last arm and be measured as tutorial
    /// instructions.
    /// </summary>
    public enum Written
    {
        Prompt,
        Grade,
        Notification,
        FistDrop,
        Result,
        TossResult,
        TutorialTitle,
        TutorialInstructions,
    }

    /// <summary>
    /// The label is handed back as a function because its screen is not up yet when this runs. The
    /// test calls it only after Reach.
    /// </summary>
    private static (Place Place, Func<Text> Label, string[] Texts) Writes(Written w) => w switch
    {
        Written.Prompt => (Place.Match, () => Refs.Cues.Prompt,
        [
            .. MatchCues.Worded.SelectMany(p => new[] { p.Pointer, p.Keyboard, p.Pad }),
            .. MatchCues.ToggleWorded.SelectMany(p => new[] { p.Pointer, p.Keyboard, p.Pad }),
            MatchCues.Brace,
        ]),
        Written.Grade => (Place.Match, () => Refs.Cues.GradeLabel, ["PERFECT!", "GOOD", "BAD"]),
        Written.Notification => (Place.Match, () => Hud.NotificationText,
            ["ROUND 3", "You lost the round", "You won the round!", "MISS!", "PERFECT!"]),
        Written.FistDrop => (Place.Match, () => Hud.TapToDropText!.GetComponent<Text>()!,
            ["TAP TO DROP YOUR FIST!", "PRESS SPACE TO DROP YOUR FIST!", "PRESS A TO DROP YOUR FIST!"]),
        Written.Result => (Place.Result, () => End.ResultsText, ["YOU WON!", "YOU LOST!"]),
        // The longest name a bot has.
        Written.TossResult => (Place.CoinToss, () => Toss.ResultsText, ["you go first!", "BaronVonFlick\ngoes first"]),
        Written.TutorialTitle => (Place.Tutorial, () => Refs.Tutorial.Manager.TitleText,
            [TutorialMgr.Praise, TutorialMgr.Miss, TutorialMgr.Bad, "3 / 3 FLICKS"]),
        _ => (Place.Tutorial, () => Refs.Tutorial.Manager.InstructionsText,
        [
            TutorialMgr.FlickInstructions, "HOLD SPACE for POWER\nRELEASE to FLICK", "HOLD A for POWER\nRELEASE to FLICK",
            "TAP for POWER\nTAP AGAIN to FLICK", "SPACE for POWER\nSPACE AGAIN to FLICK", "A for POWER\nA AGAIN to FLICK",
            TutorialMgr.ReturnInstructions, "ARROWS to MOVE\nFLICK in GREEN", "STICK to MOVE\nFLICK in GREEN", TutorialMgr.Farewell,
        ]),
    };

    /// <summary>
    /// For each kind and language: the 540 by 960 window at each text size on offer, and the wide
    /// 1280 by 800 window at 100% only.
    /// </summary>
    public static TheoryData<Written, string, int, int, int> Cases()
    {
        var data = new TheoryData<Written, string, int, int, int>();
        foreach (var w in Enum.GetValues<Written>())
            foreach (var language in Languages.Codes)
            {
                foreach (var size in UserSettings.TextSizes) data.Add(w, language, 540, 960, size);
                data.Add(w, language, 1280, 800, 100);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_the_game_writes_into_a_label_fits_it(Written written, string language, int width, int height, int textSize)
    {
        var (place, of, texts) = Writes(written);
        ScreenTextTests.Reach(place, width, height, textSize, language);
        var label = of();
        // Many of these labels are hidden at the moment the screen is reached, and a hidden one
        // would draw no text to measure.
        label.GameObject.SetActive(true);
        var window = new Rect(0, 0, width, height);
        var wrong = new List<string>();
        foreach (var english in texts)
        {
            label.Value = english;
            // Fits the text right away, so no frame has to run between writing it and measuring
            // it. A frame could let the game write its own text over this one.
            FitText.Now(label.Transform);
            // Displayed is what the label shows after translation. A translation spelled just like
            // the English counts as missing.
            if (language != "en" && label.Displayed == english) wrong.Add($"\"{english}\" is not translated");
            var all = new List<UIDrawCommand>();
            Canvas.CollectDrawCommands(all);
            // One label can draw several text commands, for instance one for each line, so they
            // are picked out by their source and each is measured. Blank ones are left out.
            var lines = all.Where(c => c.Kind == UIDrawKind.Text && ReferenceEquals(c.Source, label) && !string.IsNullOrWhiteSpace(c.Text)).ToList();
            Assert.NotEmpty(lines);
            var box = label.RectTransform.ScreenRect;
            // A text effect may reach past the box by its own offset, plus one pixel for rounding:
            // an offset of 2 allows 3 pixels, no effect allows 1. It reads the first line, so it
            // must follow the check that there is one.
            var slack = (label.Effect == TextEffect.None ? 0f : MathF.Abs(lines[0].EffectDistance.X)) + 1f;
            foreach (var c in lines)
            {
                var r = c.Rect;
                var name = $"\"{c.Text}\" ({label.GameObject.Name})";
                // The grade is put beside the hand as it pops; left alone it stands at the canvas's corner.
                if (written != Written.Grade && (r.XMin < window.XMin - 0.5f || r.XMax > window.XMax + 0.5f)) wrong.Add($"{name} {r} leaves the window");
                else if (r.XMin < box.XMin - slack || r.XMax > box.XMax + slack) wrong.Add($"{name} {r} runs out of its box {box}");
                // The small margin keeps a size of exactly 12 from failing through float rounding.
                if (c.FontSize < 12f - 1e-3f) wrong.Add($"{name} is {c.FontSize:0.0} px tall");
                if (c.Text!.Contains('…')) wrong.Add($"{name} is cut short of \"{label.Displayed}\"");
            }
        }
        // Faults are gathered rather than asserted one by one, so one run names all the texts that
        // fail in this language and size.
        Assert.True(wrong.Count == 0, $"{language} at {width}x{height}, {textSize}%: " + string.Join("; ", wrong));
    }
}
