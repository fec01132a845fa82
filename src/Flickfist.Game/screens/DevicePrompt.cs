using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// A prompt that names the control of the device in use: "TAP" for the pointer, the key on the keyboard,
/// the button on a pad. It rewrites its text only while the text is one of its own three, so a label that
/// the game sets to something else meanwhile is left alone. A prompt about holding can carry the words
/// for charging by toggle too, said instead while that setting is on.
/// </summary>
public class DevicePrompt : Behaviour
{
    // ----- scene data -----
    internal Text Text = null!;
    internal string Pointer = "", Keyboard = "", Pad = "";
    internal string TogglePointer = "", ToggleKeyboard = "", TogglePad = "";

    /// <summary>Adds a prompt to a label; one label can carry several, one for each of its texts.</summary>
    internal static DevicePrompt Attach(Text text, string pointer, string keyboard, string pad)
    {
        var p = text.GameObject.AddComponent<DevicePrompt>();
        p.Text = text;
        p.Pointer = pointer;
        p.Keyboard = keyboard;
        p.Pad = pad;
        return p;
    }

    /// <summary>The same prompt's words for a player charging by toggle.</summary>
    internal DevicePrompt WhenToggled(string pointer, string keyboard, string pad)
    {
        (TogglePointer, ToggleKeyboard, TogglePad) = (pointer, keyboard, pad);
        return this;
    }

    public override void LateUpdate()
    {
        var toggled = TogglePointer.Length > 0 && UserSettings.Current.ToggleCharge;
        var want = For(Input.LastDevice, toggled);
        var current = Text.Value;
        if (current == want) return;
        if (!Own(current)) return;
        Text.Value = want;
    }

    private bool Own(string text) =>
        text == Pointer || text == Keyboard || text == Pad
        || (TogglePointer.Length > 0 && (text == TogglePointer || text == ToggleKeyboard || text == TogglePad));

    private string For(InputDevice d, bool toggled) => d switch
    {
        InputDevice.Keyboard => toggled ? ToggleKeyboard : Keyboard,
        InputDevice.Gamepad => toggled ? TogglePad : Pad,
        _ => toggled ? TogglePointer : Pointer,
    };
}
