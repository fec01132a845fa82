using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The settings screen: vibration on or off, in effect at once.</summary>
public class SettingsUI : BaseUI
{
    /// <summary>Its image shows the setting: black, opaque when on, half transparent when off (scene data).</summary>
    internal Button VibrateToggle = null!;

    /// <summary>Spells the setting out beside the toggle (scene data; optional).</summary>
    internal Text? VibrateStateText;

    public override void Start()
    {
        VibrateToggle.OnClick.AddListener(ToggleVibrate);
        UpdateUI();
    }

    private void ToggleVibrate()
    {
        var account = AccountMgr.AccountData;
        account.Vibrate = !account.Vibrate;
        AccountMgr.Save();
        UpdateUI();
    }

    private void UpdateUI()
    {
        var on = AccountMgr.AccountData.Vibrate;
        var image = VibrateToggle.GetComponent<Image>();
        if (image != null) image.Color = new Color(0, 0, 0, on ? 1f : 0.5f);
        if (VibrateStateText != null) VibrateStateText.Value = on ? "ON" : "OFF";
    }
}
