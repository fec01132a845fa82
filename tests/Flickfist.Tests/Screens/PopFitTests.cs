/*
 * Measures texts at the scale they are drawn at and fails when one outgrows its box, its corner or
 * the window. SceneAt builds a fresh game at a given window size; the tests then bring up one text
 * at a time, either through the screen's own calls or by writing its value. AssertFitsWhilePopping
 * checks a pop frame by frame through AssertFits, while the tutorial and cue texts are checked
 * once at scale 1. Singletons such as UIMgr.Instance are read only after SceneAt has loaded the
 * scene.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Screens;

/// <summary>Every text that pops in fits its box at the largest scale it pops to, at each supported window size.</summary>
public class PopFitTests
{
    /// <summary>
    /// A portrait, a taller portrait and a landscape window, because both the boxes on screen and
    /// their pixel scale depend on the window's shape.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1080, 2340 }, { 1280, 800 } };

    private static HeadlessHost SceneAt(int width, int height)
    {
        Fresh.Engine();
        var host = new HeadlessHost(width, height);
        // Without an account file the tutorial flag is cleared after the load and before the scene
        // is loaded, so that the screens under test come up outside the tutorial.
        if (!File.Exists(AccountMgr.FullPath))
        {
            AccountMgr.Load();
            TutorialMgr.ActivateTutorial = false;
        }
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        host.RunFrame();
        return host;
    }

    /// <summary>Runs the pop through and fails unless the text stays inside its box and its box on the screen the whole time.</summary>
    private static void AssertFitsWhilePopping(HeadlessHost host, Text text, string what, int frames = 30)
    {
        var largest = 0f;
        // The scale is sampled after each frame, because the peak lasts only briefly and a single
        // check at the end would see the settled text.
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            largest = MathF.Max(largest, text.Transform.LocalScale.X);
            AssertFits(text, what, text.Transform.LocalScale.X);
        }
        // A text that never reached its natural size would pass the width checks for the wrong
        // reason, so the pop must get to scale 1 at least once.
        Assert.True(largest >= 1f, $"{what}: never shown");
    }

    private static void AssertFits(Text text, string what, float scale)
    {
        // The box and the text are compared in the canvas's units here; the check against the
        // window below works in pixels, through PixelScale.
        var box = text.RectTransform.Size.X;
        var drawn = PopFit.TextWidth(text) * scale;
        Assert.True(drawn <= box + 0.5f, $"\"{text.Value}\" ({what}) is {drawn:0} wide at scale {scale:0.00} in a box of {box:0}");
        // Centred in its box, the lettering stays on the screen.
        var centre = text.RectTransform.ScreenRect.Center.X;
        // The division takes out the scale already in drawn, leaving the text width times
        // PixelScale.X, halved. Scale must not be 0: 0 / 0 is NaN, and the comparison with the
        // window's edges then fails.
        var half = drawn * text.RectTransform.PixelScale.X / scale / 2f;
        var (left, right) = (centre - half, centre + half);
        Assert.True(left >= -0.5f && right <= Screen.Width + 0.5f, $"{what}: \"{text.Value}\" spans {left:0}..{right:0} on a screen {Screen.Width} wide");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_HUDs_notifications_fit_at_the_top_of_their_pop(int width, int height)
    {
        var host = SceneAt(width, height);
        var hud = UIMgr.Instance!.GameUI;
        hud.Show();
        foreach (var note in new[] { "ROUND 12", "You won the round!", "You lost the round", "MISS!", "PERFECT!" })
        {
            hud.ShowNotification(note);
            AssertFitsWhilePopping(host, hud.NotificationText, "notification", frames: 20);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_coin_tosss_title_and_result_and_the_drop_prompt_fit_at_the_top_of_their_pop(int width, int height)
    {
        var host = SceneAt(width, height);
        var toss = UIMgr.Instance!.CoinTossUI;
        toss.Show();
        AssertFitsWhilePopping(host, toss.Title, "toss title");
        // The longest name a bot can have, on the line above "goes first".
        var longest = GameMgr.SplitNames(GameScene.BotNameList).OrderByDescending(n => Text.MeasureWidth(n, 100, true)).First();
        // The name was picked by measured width, not by letter count, since a few wide letters can
        // outrun a longer name. It has to be in place before ShowResults puts the bot first.
        GameMgr.Instance!.Enemy.Name = longest;
        toss.ShowResults(playerFirst: false);
        AssertFitsWhilePopping(host, toss.ResultsText, "toss result");
        toss.ShowResults(playerFirst: true);
        AssertFitsWhilePopping(host, toss.ResultsText, "toss result");

        var hud = UIMgr.Instance!.GameUI;
        hud.Show();
        var prompt = hud.TapToDropText!.GetComponent<Text>()!;
        foreach (var text in new[] { "TAP TO DROP YOUR FIST!", "PRESS SPACE TO DROP YOUR FIST!" })
        {
            prompt.Value = text;
            // Switching the object off and on restarts its pop for the new text; otherwise the
            // second text would be measured after the first one's pop had run out.
            hud.TapToDropText.SetActive(false);
            hud.TapToDropText.SetActive(true);
            AssertFitsWhilePopping(host, prompt, "drop prompt");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_damage_count_pops_without_reaching_past_its_corner(int width, int height)
    {
        var host = SceneAt(width, height);
        var hud = UIMgr.Instance!.GameUI;
        hud.Show();
        var bot = GameMgr.Instance!.Enemy;
        bot.Damage = 187.6f;
        bot.Hits = 1;
        hud.UpdateDamage(player: false, 187.6f);
        var text = hud.EnemyDamageText;
        // The corner is the text's parent, and its left edge is the limit: with the right edge
        // held, a wider or larger count can only grow leftward.
        var corner = text.RectTransform.ParentRect!.ScreenRect;
        for (var i = 0; i < 50; i++)
        {
            host.RunFrame();
            var s = text.Transform.LocalScale.X;
            var drawn = PopFit.TextWidth(text) * s * text.RectTransform.PixelScale.X;
            // Right-aligned from its offset inside the corner, the count grows toward the clock.
            var right = text.RectTransform.ScreenRect.Max.X;
            Assert.True(right - drawn >= corner.Min.X - 0.5f, $"\"{text.Value}\" at scale {s:0.00} runs {corner.Min.X - (right - drawn):0} px past its corner");
        }
        // Confirms that the full figure with its decimal was on show at the end, as a shorter text
        // would have made the width checks easier to pass.
        Assert.Equal("187.6%", text.Value);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_tutorials_texts_and_the_cues_fit_their_boxes(int width, int height)
    {
        var host = SceneAt(width, height);
        var tm = GameScene.Last.Tutorial.Manager;
        tm.Panel.SetActive(true);
        foreach (var s in new[] { TutorialMgr.Farewell, TutorialMgr.FlickInstructions, TutorialMgr.ReturnInstructions, "HOLD SPACE for POWER\nRELEASE to FLICK" })
        {
            tm.InstructionsText.Value = s;
            // A frame runs between writing the text and measuring it, so that the scene has
            // updated for the new value.
            host.RunFrame();
            AssertFits(tm.InstructionsText, "tutorial instructions", 1f);
        }
        foreach (var s in new[] { TutorialMgr.Praise, TutorialMgr.Bad, "3 / 3 FLICKS" })
        {
            tm.TitleText.Value = s;
            host.RunFrame();
            AssertFits(tm.TitleText, "tutorial title", 1f);
        }

        // Outside a match the cues keep their prompt hidden: shown here by hand, each text as the match would set it.
        var cues = GameScene.Last.Cues;
        // Disabled so that the cues' own update does not hide the prompt again during the frames
        // run below.
        cues.Enabled = false;
        cues.Prompt.GameObject.SetActive(true);
        // Each worded cue contributes three texts, for pointer, keyboard and pad, so a wording
        // that is too wide for only one input device is caught too.
        var prompts = MatchCues.Worded.SelectMany(w => new[] { w.Pointer, w.Keyboard, w.Pad }).Append(MatchCues.Brace);
        foreach (var s in prompts)
        {
            cues.Prompt.Value = s;
            host.RunFrame();
            AssertFits(cues.Prompt, "prompt", 1f);
        }
    }
}
