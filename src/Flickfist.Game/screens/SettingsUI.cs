using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The settings screen: vibration and sound on or off, in effect at once and kept in the account; the
/// effects and music volumes, heard while dragged and kept in the per-user settings file once let go; the
/// accessibility options, in effect at once and kept in the per-user settings file too (they belong to the
/// player at this machine, not to the account).
/// </summary>
public class SettingsUI : BaseUI
{
    /// <summary>Its image shows the setting: black, opaque when on, half transparent when off (scene data).</summary>
    internal Button VibrateToggle = null!;

    /// <summary>Spells the setting out beside the toggle (scene data; optional).</summary>
    internal Text? VibrateStateText;

    internal Button? SoundToggle;
    internal Text? SoundStateText;
    internal Slider? EffectsSlider;
    internal Slider? MusicSlider;
    internal Button? PaletteToggle;
    internal Text? PaletteStateText;
    internal Button? MotionToggle;
    internal Text? MotionStateText;
    internal Button? TextSizeButton;
    internal Text? TextSizeText;
    internal Button? ChargeToggle;
    internal Text? ChargeStateText;
    internal Button? LanguageButton;
    internal Text? LanguageText;

    // The text size's labels, one per size, made once.
    private static readonly string[] TextSizeLabels = Array.ConvertAll(UserSettings.TextSizes, p => p + "%");

    public override void Start()
    {
        VibrateToggle.OnClick.AddListener(ToggleVibrate);
        SoundToggle?.OnClick.AddListener(ToggleSound);
        EffectsSlider?.OnValueChanged.AddListener(SetEffectsVolume);
        EffectsSlider?.OnReleased.AddListener(KeepVolumes);
        MusicSlider?.OnValueChanged.AddListener(SetMusicVolume);
        MusicSlider?.OnReleased.AddListener(KeepVolumes);
        PaletteToggle?.OnClick.AddListener(() => Keep(s => s.ColourBlindPalette = !s.ColourBlindPalette));
        MotionToggle?.OnClick.AddListener(() => Keep(s => s.ReduceMotion = !s.ReduceMotion));
        ChargeToggle?.OnClick.AddListener(() => Keep(s => s.ToggleCharge = !s.ToggleCharge));
        TextSizeButton?.OnClick.AddListener(() => Keep(NextTextSize));
        LanguageButton?.OnClick.AddListener(() => Keep(NextLanguage));
        UpdateUI();
    }

    public override void Show()
    {
        base.Show();
        UpdateUI();
    }

    private void ToggleVibrate()
    {
        var account = AccountMgr.AccountData;
        account.Vibrate = !account.Vibrate;
        AccountMgr.Save();
        UpdateUI();
    }

    private void ToggleSound()
    {
        var account = AccountMgr.AccountData;
        account.Sound = !account.Sound;
        // Silent this instant, not at the next frame's look at the account.
        Audio.Enabled = account.Sound;
        AccountMgr.Save();
        UpdateUI();
    }

    private sealed class Tick
    {
        internal float At = -1f;
    }

    // The volume the last tick sounded at, in this world.
    private static readonly WorldLocal<Tick> Ticked = new(static () => new Tick());

    private static void SetEffectsVolume(float v)
    {
        UserSettings.Current.EffectsVolume = v;
        Audio.EffectsVolume = v;
        // A tick at the new level every tenth of the way, so the player hears where the slider is.
        var ticked = Ticked.Value;
        if (MathF.Abs(v - ticked.At) < 0.1f) return;
        ticked.At = v;
        GameAudio.Button();
    }

    private static void SetMusicVolume(float v)
    {
        UserSettings.Current.MusicVolume = v;
        Audio.MusicVolume = v;
    }

    private static void KeepVolumes() => UserSettings.Current.Save();

    private void Keep(Action<UserSettings> change)
    {
        change(UserSettings.Current);
        UserSettings.Current.Save();
        UpdateUI();
    }

    // Round the choices: the system's (automatic), then each language in the table's order, then back.
    private static void NextLanguage(UserSettings s)
    {
        var i = Languages.IndexOf(s.Language);
        s.Language = i + 1 < Languages.Codes.Length ? Languages.Codes[i + 1] : "";
        Languages.Apply();
    }

    // Round the sizes: the largest goes back to the smallest, so one button reaches every size.
    private static void NextTextSize(UserSettings s)
    {
        var i = Array.IndexOf(UserSettings.TextSizes, s.TextSize);
        s.TextSize = UserSettings.TextSizes[(i + 1) % UserSettings.TextSizes.Length];
    }

    private void UpdateUI()
    {
        ShowSwitch(VibrateToggle, VibrateStateText, AccountMgr.AccountData.Vibrate);
        if (SoundToggle != null) ShowSwitch(SoundToggle, SoundStateText, AccountMgr.AccountData.Sound);
        // The volumes as this machine keeps them, whatever changed them since the screen was last open.
        EffectsSlider?.SetValueWithoutNotify(UserSettings.Current.EffectsVolume);
        MusicSlider?.SetValueWithoutNotify(UserSettings.Current.MusicVolume);
        ShowVolume(EffectsSlider, AccountMgr.AccountData.Sound);
        ShowVolume(MusicSlider, AccountMgr.AccountData.Sound);
        var settings = UserSettings.Current;
        if (PaletteToggle != null) ShowSwitch(PaletteToggle, PaletteStateText, settings.ColourBlindPalette);
        if (MotionToggle != null) ShowSwitch(MotionToggle, MotionStateText, settings.ReduceMotion);
        if (ChargeToggle != null)
        {
            ShowSwitch(ChargeToggle, ChargeStateText, true);
            // Either way of charging is a way, not a thing switched off: the pill names the one in use.
            if (ChargeStateText != null) ChargeStateText.Value = settings.ToggleCharge ? "TOGGLE" : "HOLD";
        }
        if (TextSizeButton != null)
        {
            ShowSwitch(TextSizeButton, TextSizeText, true);
            var i = Math.Max(0, Array.IndexOf(UserSettings.TextSizes, settings.TextSize));
            if (TextSizeText != null) TextSizeText.Value = TextSizeLabels[i];
        }
        if (LanguageButton != null)
        {
            ShowSwitch(LanguageButton, LanguageText, true);
            var i = Languages.IndexOf(settings.Language);
            // The automatic choice is a word of the screens, in the language it picked.
            if (LanguageText != null) LanguageText.Value = i < 0 ? Languages.Translate("AUTO", Languages.Current) : Languages.Names[i];
        }
    }

    // With Sound off a volume does nothing: its slider looks it, grey from knob to fill, and takes no
    // presses, so it cannot seem to be turning up a sound that stays silent.
    private static void ShowVolume(Slider? slider, bool on)
    {
        if (slider == null) return;
        slider.Interactable = on;
        var fill = slider.FillRect?.GameObject.GetComponent<Image>();
        if (fill != null) fill.Greyed = !on;
    }

    private static void ShowSwitch(Button toggle, Text? state, bool on)
    {
        var image = toggle.GetComponent<Image>();
        if (image != null) image.Color = on ? ScreenPalette.SwitchOn : ScreenPalette.SwitchOff;
        if (state != null) state.Value = on ? "ON" : "OFF";
    }
}
