using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>
/// The settings screen, opened over the menu: the vibration and sound switches, the volume sliders, and
/// the accessibility options (colour-blind palette, reduced motion, text size, charging by toggle) and the
/// language.
/// </summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly SettingsRefs Settings = new();
    }

    /// <summary>The settings screen, opened over the menu.</summary>
    public sealed class SettingsRefs
    {
        public SettingsUI Screen = null!;
        public ModalPanel Modal = null!;
        public Button CloseButton = null!;
        public Button DoneButton = null!;
        public Button VibrateToggle = null!;
        public Button SoundToggle = null!;
        public Slider EffectsSlider = null!;
        public Slider MusicSlider = null!;
        public Button PaletteToggle = null!;
        public Button MotionToggle = null!;
        public Button TextSizeButton = null!;
        public Button ChargeToggle = null!;
        public Button LanguageButton = null!;
    }

    private static void BuildSettings(RectTransform root, SettingsRefs r)
    {
        var (screen, panel, column) = ScreenHolder<SettingsUI>("SettingsUI", root);
        column.GameObject.AddComponent<LandscapeZoom>().Fit = 1740f;
        r.Screen = screen;
        Backdrop(panel, "Dim", ScreenPalette.Dim, null, catchesPointer: true);

        // Nine rows a step apart between the title and DONE; the card fills all but a margin of the
        // portrait column, so every row stays whole at the smallest window.
        var card = UiCard("Card", column, Middle(), Vector2.Zero, new Vector2(880, 1740));
        var title = UiText("Title", card, "SETTINGS", 84, Color.White);
        // Clear of the close button in the corner, however long the word in another language.
        title.RectTransform.Centre(Top(), new Vector2(0, -90), new Vector2(580, 110));

        const float step = 148f;
        var y = 4f * step;
        var (vibrate, vibrateState) = SettingsSwitch(card, "Vibration", "VIBRATION", y);
        screen.VibrateToggle = vibrate;
        r.VibrateToggle = vibrate;
        screen.VibrateStateText = vibrateState;
        var (sound, soundState) = SettingsSwitch(card, "Sound", "SOUND", y -= step);
        screen.SoundToggle = sound;
        r.SoundToggle = sound;
        screen.SoundStateText = soundState;
        r.EffectsSlider = screen.EffectsSlider = SettingsSlider(card, "Effects", "EFFECTS", y -= step);
        r.MusicSlider = screen.MusicSlider = SettingsSlider(card, "Music", "MUSIC", y -= step);
        (r.PaletteToggle, screen.PaletteStateText) = SettingsSwitch(card, "Palette", "COLOUR-BLIND", y -= step);
        screen.PaletteToggle = r.PaletteToggle;
        (r.MotionToggle, screen.MotionStateText) = SettingsSwitch(card, "Motion", "REDUCE MOTION", y -= step);
        screen.MotionToggle = r.MotionToggle;
        (r.TextSizeButton, screen.TextSizeText) = SettingsSwitch(card, "TextSize", "TEXT SIZE", y -= step);
        screen.TextSizeButton = r.TextSizeButton;
        (r.ChargeToggle, screen.ChargeStateText) = SettingsSwitch(card, "Charge", "CHARGING", y -= step);
        screen.ChargeToggle = r.ChargeToggle;
        (r.LanguageButton, screen.LanguageText) = SettingsSwitch(card, "Language", "LANGUAGE", y - step);
        screen.LanguageButton = r.LanguageButton;
        // A language's own name is the same in every language.
        screen.LanguageText.Verbatim = true;

        var done = UiButton("DoneButton", card, "DONE", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 68,
            Bottom(), new Vector2(0, 120), new Vector2(460, 140), ImageShape.RoundedRect, depth: 14);
        done.Label!.Effect = TextEffect.None;
        var close = UiButton("CloseButton", card, "X", ScreenPalette.Red, ScreenPalette.RedEdge, Color.White, 60,
            new Vector2(1, 1), new Vector2(-36, -36), new Vector2(110, 110), ImageShape.Circle, depth: 10);
        close.Button.IsCancel = true;
        done.Button.DefaultFocus = true;
        r.CloseButton = close.Button;
        r.DoneButton = done.Button;

        // It opens over the menu with a short fade and a pop of its card.
        var modal = screen.GameObject.AddComponent<ModalPanel>();
        modal.Screen = screen;
        modal.Card = card.Transform;
        r.Modal = modal;

        panel.SetActive(false);
    }

    /// <summary>A row with its name on the left and an on/off pill on the right: black while on, grey while off.</summary>
    private static (Button Toggle, Text State) SettingsSwitch(RectTransform card, string name, string label, float y)
    {
        var rowBack = SettingsRow(card, name, label, y, controlLeft: 760f - 30f - 236f);
        var frame = UiImage("ToggleFrame", rowBack, Color.White, ImageShape.Pill);
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(236, 112));
        var toggleRt = RectTransform.Create(name + "Toggle", frame.RectTransform).Place(Middle(), Vector2.Zero, new Vector2(216, 92));
        var toggleImage = toggleRt.GameObject.AddComponent<Image>();
        toggleImage.Color = ScreenPalette.SwitchOn;
        toggleImage.Shape = ImageShape.Pill;
        var toggle = toggleRt.GameObject.AddComponent<Button>();
        var state = UiText("State", toggleRt, "ON", 52, Color.White);
        state.Effect = TextEffect.None;
        state.RectTransform.Stretch();
        return (toggle, state);
    }

    /// <summary>A row with its name on the left and a volume slider on the right: a gold fill and a white knob on a dark track.</summary>
    private static Slider SettingsSlider(RectTransform card, string name, string label, float y)
    {
        var rowBack = SettingsRow(card, name, label, y, controlLeft: 760f - 40f - 300f);
        // The track's own rectangle is what a press or a drag is measured against; it is taller than it
        // looks so a thumb finds it.
        var trackRt = RectTransform.Create(name + "Slider", rowBack).Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(300, 110));
        trackRt.Pivot = new Vector2(1, 0.5f);
        trackRt.AnchoredPosition = new Vector2(-40, 0);
        var hit = trackRt.GameObject.AddComponent<Image>();
        hit.Color = Color.White with { A = 0f };
        var groove = UiImage("Groove", trackRt, ScreenPalette.NavyDeep with { A = 1f }, ImageShape.Pill);
        groove.RaycastTarget = false;
        groove.RectTransform.Place(Middle(), Vector2.Zero, new Vector2(300, 28));
        var fill = UiImage("Fill", groove.RectTransform, ScreenPalette.Gold, ImageShape.Pill);
        fill.RaycastTarget = false;
        var knob = UiImage("Knob", trackRt, Color.White, ImageShape.Circle);
        knob.RaycastTarget = false;
        knob.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(72, 72));
        var slider = trackRt.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = knob.RectTransform;
        return slider;
    }

    /// <summary>
    /// A row's back and its name on the left, the name's box ending short of <paramref name="controlLeft"/>
    /// (in the row's 760 reference pixels), so a long name or a large text size shrinks before it reaches
    /// the control.
    /// </summary>
    private static RectTransform SettingsRow(RectTransform card, string name, string label, float y, float controlLeft)
    {
        var rowBack = UiImage(name + "Row", card, new Color(1, 1, 1, 0.08f), ImageShape.RoundedRect);
        rowBack.RaycastTarget = false;
        rowBack.CornerRadius = 30;
        rowBack.RectTransform.Place(Middle(), new Vector2(0, y), new Vector2(760, 134));
        var text = UiText("Label", rowBack.RectTransform, label, 58, Color.White, TextAnchor.MiddleLeft);
        // From 30 in from the row's left edge to 16 short of the control.
        var right = controlLeft - 16f;
        text.RectTransform.Set(new(0, 0), new(1, 1), new(0.5f, 0.5f), new((30f + right) / 2f - 380f, 0), new(right - 30f - 760f, 0));
        return rowBack.RectTransform;
    }
}
