/*
 * Drives the settings screen with simulated taps, drags and keys, and checks that the sound switch
 * and both volume sliders change the audio layer, the saved file and the drawn controls together.
 * Most tests make a ScreensScene and call OpenSettings, which clears the preferences file and
 * swaps in a recording audio backend before it opens the screen. They then read each result in
 * several places: the value in memory, UserSettings.Load() for what reached the disk, and
 * AudioLayer for what is in force. The preferences file and the static audio and settings objects
 * are shared, so each test first removes the file.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;
using AudioLayer = Flickfist.Engine.Audio;

namespace Flickfist.Tests.Screens;

/// <summary>The settings screen's sound switch and volume sliders, through the pointer.</summary>
// It writes the one preferences file the suite shares.
[Collection(ProcessWide.Name)]
public class SoundSettingsTests
{
    /// <summary>
    /// The recorder is installed before the tap, so the press that opens the screen is already in
    /// its events. The twelve frames let the screen open before a test reads rectangles or taps on
    /// it.
    /// </summary>
    private static RecordingAudioBackend OpenSettings(ScreensScene s)
    {
        // The suite's own config folder; an earlier test may have left a file in it.
        File.Delete(UserSettings.FullPath);
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        s.Frames(12);
        return rec;
    }

    [Fact]
    public void The_sound_switch_silences_everything_at_once_is_saved_and_brings_it_back()
    {
        using var s = new ScreensScene();
        var rec = OpenSettings(s);
        var settings = Refs.Settings.Screen;
        Assert.Contains(rec.Events, e => e.Name == GameSounds.ButtonPress);

        // One tap has to reach four places: the account data, the file as read back, the word on
        // the switch and the audio layer.
        Pointer.Tap(s.Host, Refs.Settings.SoundToggle.RectTransform);
        Assert.False(AccountMgr.AccountData.Sound);
        Assert.False(Saved().Sound);
        Assert.Equal("OFF", settings.SoundStateText!.Value);
        Assert.False(AudioLayer.Enabled);
        // The same buffer is mixed again after sound returns, so the second mix has to overwrite
        // these zeros with something audible.
        var buffer = new float[2 * 800];
        AudioLayer.Mixer.Mix(buffer);
        Assert.All(buffer, x => Assert.Equal(0f, x));
        // Emptied here so that the check below covers only what happens once sound is off. The
        // vibrate switch stands for an ordinary button, which would otherwise record a press.
        rec.Events.Clear();
        Pointer.Tap(s.Host, Refs.Settings.VibrateToggle.RectTransform);
        s.Frames(30);
        Assert.Empty(rec.Events);

        Pointer.Tap(s.Host, Refs.Settings.SoundToggle.RectTransform);
        Assert.True(AccountMgr.AccountData.Sound);
        Assert.True(Saved().Sound);
        Assert.Equal("ON", settings.SoundStateText!.Value);
        Pointer.Tap(s.Host, Refs.Settings.VibrateToggle.RectTransform);
        Assert.Contains(rec.Events, e => e.Name == GameSounds.ButtonPress);
        // The recorded event shows only that a sound was asked for. A sample other than zero shows
        // that it also gets through the mixer.
        AudioLayer.Mixer.Mix(buffer);
        Assert.Contains(buffer, x => x != 0f);
    }

    [Fact]
    public void With_sound_off_the_volume_sliders_are_grey_and_take_no_drag_until_it_is_on_again()
    {
        using var s = new ScreensScene();
        OpenSettings(s);
        var sliders = new[] { Refs.Settings.EffectsSlider, Refs.Settings.MusicSlider };
        var drawn = new List<UIDrawCommand>();
        // As the window reads it: the frame's draw list sets each control's look.
        bool Grey(Slider slider)
        {
            // One list serves each call, so it is emptied before the canvas is collected again. A
            // slider counts as grey only when both its target graphic and its fill are greyed.
            drawn.Clear();
            Canvas.CollectDrawCommands(drawn);
            return slider.TargetGraphic!.Greyed && slider.FillRect!.GameObject.GetComponent<Image>()!.Greyed;
        }

        Pointer.Tap(s.Host, Refs.Settings.SoundToggle.RectTransform);
        s.Frames(2);
        // Compared with the volume as it stands rather than a fixed number. The tap falls a fifth
        // of the way along the track, where a live slider would go to 0.2, as the same tap does at
        // the end of this test.
        var before = UserSettings.Current.EffectsVolume;
        var track = Refs.Settings.EffectsSlider.RectTransform.ScreenRect;
        Pointer.Tap(s.Host, new Vector2(track.X + track.Width * 0.2f, track.Center.Y));
        Assert.Equal(before, UserSettings.Current.EffectsVolume);
        Assert.All(sliders, slider => Assert.True(Grey(slider), $"{slider.GameObject.Name} looks live with Sound off"));

        Pointer.Tap(s.Host, Refs.Settings.SoundToggle.RectTransform);
        s.Frames(2);
        Assert.All(sliders, slider => Assert.False(Grey(slider), $"{slider.GameObject.Name} still grey with Sound on"));
        Pointer.Tap(s.Host, new Vector2(track.X + track.Width * 0.2f, track.Center.Y));
        Assert.Equal(0.2f, UserSettings.Current.EffectsVolume, 2);
    }

    [Fact]
    public void Dragging_a_volume_slider_sets_its_volume_at_once_and_keeps_it_when_let_go()
    {
        using var s = new ScreensScene();
        OpenSettings(s);
        var effects = Refs.Settings.EffectsSlider;
        var track = effects.RectTransform.ScreenRect;
        // Starting from full volume makes the 0.5 and 0.25 below real changes.
        Assert.Equal(1f, effects.Value);

        // Pressing the middle of the track moves the value to 0.5 at once, with no movement or
        // release needed.
        Pointer.Down(s.Host, track.Center);
        Assert.Equal(0.5f, AudioLayer.EffectsVolume, 2);
        Pointer.Move(s.Host, new Vector2(track.X + track.Width * 0.25f, track.Center.Y));
        // Dragged off the track, it stops at the end rather than following the pointer out.
        Pointer.Move(s.Host, new Vector2(track.X - 200, track.Center.Y + 300));
        // The pointer is 200 pixels left of the track, so the value is held at exactly 0, hence no
        // rounding in this comparison.
        Assert.Equal(0f, AudioLayer.EffectsVolume);
        // Still 300 pixels away from the track vertically, yet the drag goes on: while the slider
        // is held only the horizontal position counts, and a quarter of the width gives 0.25.
        Pointer.Move(s.Host, new Vector2(track.X + track.Width * 0.25f, track.Center.Y + 300));
        Assert.Equal(0.25f, AudioLayer.EffectsVolume, 2);
        // OpenSettings deleted the file, so its absence here proves that none of the moves above
        // wrote it.
        Assert.False(File.Exists(UserSettings.FullPath), "the file is written once, when the slider is let go");
        Pointer.Up(s.Host, new Vector2(track.X + track.Width * 0.25f, track.Center.Y + 300));

        Assert.Equal(0.25f, UserSettings.Load().EffectsVolume, 2);
        Assert.Equal(0.25f, AudioLayer.EffectsVolume, 2);
        // The music's slider is its own.
        Assert.Equal(UserSettings.Current.MusicVolume, AudioLayer.MusicVolume);

        var music = Refs.Settings.MusicSlider;
        var musicTrack = music.RectTransform.ScreenRect;
        Pointer.Tap(s.Host, new Vector2(musicTrack.X + musicTrack.Width * 0.6f, musicTrack.Center.Y));
        Assert.Equal(0.6f, UserSettings.Load().MusicVolume, 2);
        // Saving the music volume must keep the effects volume saved earlier, as both live in one
        // file.
        Assert.Equal(0.25f, UserSettings.Load().EffectsVolume, 2);
        // The fill and the knob show the value.
        Assert.Equal(0.6f, music.FillRect!.AnchorMax.X, 2);
        Assert.Equal(0.6f, music.HandleRect!.AnchorMin.X, 2);
    }

    [Fact]
    public void Volumes_kept_from_an_earlier_run_are_in_force_and_shown_from_the_start()
    {
        var host = Fresh.Game();
        // The suite's own config folder; an earlier test may have left a file in it.
        File.Delete(UserSettings.FullPath);
        // The two volumes differ from each other, so a mix-up between effects and music would
        // show.
        new UserSettings { EffectsVolume = 0.3f, MusicVolume = 0.1f }.Save();
        // As the executable does at start-up (Fresh.Game began from blank settings).
        UserSettings.Current = UserSettings.Load();
        // The audio layer is checked before the settings screen is opened, so the stored volumes
        // must take effect without it.
        host.Run(2);
        Assert.Equal(0.3f, AudioLayer.EffectsVolume, 3);
        Assert.Equal(0.1f, AudioLayer.MusicVolume, 3);
        Pointer.Tap(host, Refs.Menu.SettingsButton.RectTransform);
        host.Run(12);
        Assert.Equal(0.3f, Refs.Settings.EffectsSlider.Value, 3);
        Assert.Equal(0.1f, Refs.Settings.MusicSlider.Value, 3);
    }

    [Fact]
    public void A_slider_turned_right_down_keeps_its_knob_clear_of_its_label()
    {
        using var s = new ScreensScene();
        OpenSettings(s);
        foreach (var slider in new[] { Refs.Settings.EffectsSlider, Refs.Settings.MusicSlider })
        {
            var track = slider.RectTransform.ScreenRect;
            Pointer.Down(s.Host, track.Center);
            // Dragged well past the left end, so the value stops at 0 and the knob is as near to
            // its label as it can get.
            Pointer.Move(s.Host, new Vector2(track.X - 200, track.Center.Y));
            Pointer.Up(s.Host, new Vector2(track.X - 200, track.Center.Y));
            Assert.Equal(0f, slider.Value);
            s.Frames(1);

            var label = slider.Transform.Parent!.FindDeep("Label")!.GameObject.GetComponent<Text>()!;
            var box = label.RectTransform.ScreenRect;
            // Turns the text's width from the label's own units into pixels and counts from the
            // box's left edge. With a box 200 pixels wide for a size of 100, a text 40 wide ends
            // 40 * 200 / 100 = 80 pixels to the right of box.X.
            var textRight = box.X + PopFit.TextWidth(label) * box.Width / label.RectTransform.Size.X;
            var knobLeft = slider.HandleRect!.ScreenRect.X;
            Assert.True(textRight < knobLeft, $"\"{label.Value}\" ends at {textRight:0} px, its knob starts at {knobLeft:0} px");
        }
    }

    /// <summary>
    /// One full key stroke: the key is down for a frame and up for the next. The second frame lets
    /// two calls with the same key count as two strokes rather than one long hold.
    /// </summary>
    private static void Press(ScreensScene s, Key key)
    {
        Input.QueueKey(key);
        Input.SetKeyHeld(key, true);
        s.Frames(1);
        Input.SetKeyHeld(key, false);
        s.Frames(1);
    }

    [Fact]
    public void With_the_keyboard_the_focus_reaches_each_slider_and_left_and_right_step_it()
    {
        using var s = new ScreensScene();
        OpenSettings(s);
        Press(s, Key.Tab);
        // The focus opens on the card's DONE; the sliders are above it.
        Assert.Same(Refs.Settings.DoneButton, FocusNavigator.Focused);
        // Stops after eight strokes at most, so a slider that cannot be reached fails the
        // assertion below instead of looping for ever.
        for (var i = 0; i < 8 && FocusNavigator.Focused != Refs.Settings.EffectsSlider; i++) Press(s, Key.Up);
        Assert.Same(Refs.Settings.EffectsSlider, FocusNavigator.Focused);
        // Two steps of a tenth from full volume: 1, 0.9, 0.8. The keyboard has no release as a
        // drag has, so the file must hold the new value straight after the strokes.
        Press(s, Key.Left);
        Press(s, Key.Left);
        Assert.Equal(0.8f, AudioLayer.EffectsVolume, 3);
        Assert.Equal(0.8f, UserSettings.Load().EffectsVolume, 3);
        // Left and Right step the slider in place; Down still moves on, to the music's.
        Assert.Same(Refs.Settings.EffectsSlider, FocusNavigator.Focused);
        Press(s, Key.Down);
        Assert.Same(Refs.Settings.MusicSlider, FocusNavigator.Focused);
        Press(s, Key.Right);
        // The expected value is the stored volume rounded to a tenth and capped at 1, so this
        // holds only if the step landed on a tenth and the audio layer follows the stored setting.
        Assert.Equal(Math.Min(1f, MathF.Round(UserSettings.Current.MusicVolume * 10f) / 10f), AudioLayer.MusicVolume, 3);
    }

    /// <summary>
    /// A step goes to the next tenth in its direction and does not just add 0.1: 0.43 going up
    /// gives 0.5, not 0.53. At the ends it is held in range, so 0.05 going down gives 0 and 1 going
    /// up stays 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1, 0.4f)]
    [InlineData(0.43f, 1, 0.5f)]
    [InlineData(0.05f, -1, 0f)]
    [InlineData(1f, 1, 1f)]
    public void A_step_lands_on_the_tenths_and_stops_at_the_ends(float from, int direction, float to)
    {
        using var s = new ScreensScene();
        OpenSettings(s);
        var slider = Refs.Settings.EffectsSlider;
        slider.Value = from;
        slider.Adjust(direction);
        Assert.Equal(to, slider.Value, 4);
        Assert.Equal(to, UserSettings.Load().EffectsVolume, 3);
    }
}
