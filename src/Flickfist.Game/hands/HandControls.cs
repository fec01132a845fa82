using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>A device that one hand of a duel at one machine is played with.</summary>
public enum HandDevice
{
    /// <summary>The mouse's button or a touch; the drag steers.</summary>
    Pointer,
    /// <summary>The keyboard's left half: A and D steer, W or Left Shift charges.</summary>
    LeftKeys,
    /// <summary>The keyboard's right half: the Left and Right arrows steer, Up or Right Ctrl charges.</summary>
    RightKeys,
    /// <summary>The first controller: A charges, the left stick or the D-pad steers.</summary>
    Pad1,
    /// <summary>The second controller, as the first.</summary>
    Pad2,
}

/// <summary>
/// One hand's press and steer when two people share the machine: only its own device's, so that one
/// player's keys never move the other's hand. Charging by toggle (Settings) holds as in
/// <see cref="PlayControls"/>, each hand with its own latch.
/// </summary>
public sealed class HandControls
{
    private static readonly Key[] NoKeys = [];

    private readonly ControlBinding _binding;
    private readonly ChargeLatch _toggle = new();

    public HandControls(HandDevice device)
    {
        Device = device;
        _binding = device switch
        {
            HandDevice.Pointer => new ControlBinding(true, NoKeys, NoKeys, NoKeys, ControlBinding.NoPad),
            HandDevice.LeftKeys => new ControlBinding(false, [Key.W, Key.LeftShift], [Key.A], [Key.D], ControlBinding.NoPad),
            HandDevice.RightKeys => new ControlBinding(false, [Key.Up, Key.RightControl], [Key.Left], [Key.Right], ControlBinding.NoPad),
            HandDevice.Pad1 => new ControlBinding(false, NoKeys, NoKeys, NoKeys, 0),
            HandDevice.Pad2 => new ControlBinding(false, NoKeys, NoKeys, NoKeys, 1),
            _ => throw new ArgumentOutOfRangeException(nameof(device), device, "not a hand's device"),
        };
    }

    public HandDevice Device { get; }

    public bool Held => UserSettings.Current.ToggleCharge ? _toggle.Now(_binding) : _binding.RawHeld;

    private bool WasHeld => UserSettings.Current.ToggleCharge ? _toggle.Before(_binding) : _binding.RawWasHeld;

    public bool Pressed => Held && !WasHeld;

    public bool Released => !Held && WasHeld;

    /// <summary>
    /// The heading from the device's keys or stick: x to the screen's right, y up the screen (away from the
    /// bottom player), length at most 1; zero for the pointer, whose drag steers.
    /// </summary>
    public Vector3 Steer => _binding.Steer;

    /// <summary>The device's name, as a player picking one reads it.</summary>
    public static string Name(HandDevice device) => device switch
    {
        HandDevice.Pointer => "Mouse or touch",
        HandDevice.LeftKeys => "Keyboard, left",
        HandDevice.RightKeys => "Keyboard, right",
        HandDevice.Pad1 => "Controller 1",
        HandDevice.Pad2 => "Controller 2",
        _ => throw new ArgumentOutOfRangeException(nameof(device), device, "not a hand's device"),
    };

    /// <summary>The device's keys in a line: what steers and what charges and flicks.</summary>
    public static string KeysText(HandDevice device) => device switch
    {
        HandDevice.Pointer => "Drag to steer, hold and let go to flick",
        HandDevice.LeftKeys => "A / D steer, W or Left Shift to flick",
        HandDevice.RightKeys => "Left / Right steer, Up or Right Ctrl to flick",
        HandDevice.Pad1 or HandDevice.Pad2 => "Stick or D-pad to steer, A to flick",
        _ => throw new ArgumentOutOfRangeException(nameof(device), device, "not a hand's device"),
    };
}
