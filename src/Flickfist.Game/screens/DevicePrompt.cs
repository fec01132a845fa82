using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// A prompt that names the control of the device in use: "TAP" for the pointer, the key on the keyboard,
/// the button on a pad. It rewrites its text only while the text is one of its own three, so a label that
/// the game sets to something else meanwhile is left alone.
/// </summary>
public class DevicePrompt : Behaviour
{
    // ----- scene data -----
    internal Text Text = null!;
    internal string Pointer = "", Keyboard = "", Pad = "";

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

    public override void LateUpdate()
    {
        var want = For(Input.LastDevice);
        var current = Text.Value;
        if (current == want) return;
        if (current != Pointer && current != Keyboard && current != Pad) return;
        Text.Value = want;
    }

    private string For(InputDevice d) => d switch
    {
        InputDevice.Keyboard => Keyboard,
        InputDevice.Gamepad => Pad,
        _ => Pointer,
    };
}
