using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Plays the human's hand as a person with <see cref="HumanSkill"/>'s limits would: its eyes
/// (<see cref="PlayerEyes"/>) take in what the screen draws, its mind (<see cref="HumanMind"/>) decides
/// from that alone, and its hand moves the pointer, in whole pixels, as a mouse does. The noise comes
/// from a generator of its own, so the game's draws stay what they would be for any other player.
/// </summary>
public sealed class HumanPlayer
{
    private readonly HumanSkill _skill;
    private readonly ShopStrategy _shop;
    private readonly HumanMind _mind;
    private readonly HandDevice _device;
    private readonly int _pad;
    private readonly bool _farEnd;
    private Vector2 _stepHeld;

    /// <param name="shop">What it buys on the menu; the cheapest card it can pay for by default.</param>
    /// <param name="device">What it plays with: the mouse (the pointer), a controller's left stick, A and D-pad, or half the keyboard.</param>
    /// <param name="farEnd">It plays the far hand, across the table, seeing the screen from that end.</param>
    public HumanPlayer(HumanSkill skill, int seed, ShopStrategy? shop = null, HandDevice device = HandDevice.Pointer, bool farEnd = false)
    {

        _skill = skill;
        _shop = shop ?? ShopStrategy.Cheapest;
        _device = device;
        _farEnd = farEnd;
        _pad = device == HandDevice.Pad2 ? 1 : 0;
        var hold = device switch
        {
            HandDevice.Pointer => HumanMind.Hold.Mouse,
            HandDevice.Pad1 or HandDevice.Pad2 => HumanMind.Hold.Pad,
            HandDevice.LeftKeys or HandDevice.RightKeys => HumanMind.Hold.Keys,
            _ => throw new ArgumentOutOfRangeException(nameof(device), device, "not a hand's device"),
        };
        _mind = new HumanMind(skill, new ModelRandom(seed), hold);
    }

    public HumanSkill Skill => _skill;

    public HandDevice Device => _device;

    /// <summary>
    /// On the duel's screen, the device this player (on the mouse, player 1) gives player 2 before it starts;
    /// null (the default) for one who plays the career, who goes back to the menu if a tap opens that screen.
    /// </summary>
    public HandDevice? DuelPartner { get; init; }

    /// <summary>
    /// The model that plays a game seeded <paramref name="gameSeed"/>: its own noise is seeded apart from
    /// the game's, the same way in the lab and in the game, so a seed and a skill give one player.
    /// </summary>
    /// <remarks>The far hand's player (a duel's second) draws its noise from a seed of its own.</remarks>
    public static HumanPlayer ForGameSeed(HumanSkill skill, int gameSeed, ShopStrategy? shop = null, HandDevice device = HandDevice.Pointer, bool farEnd = false,
        HandDevice? duelPartner = null) =>
        new(skill, gameSeed ^ (farEnd ? 0x27d4eb2f : 0x5bd1e995), shop, device, farEnd) { DuelPartner = duelPartner };

    /// <summary>Feeds this frame's pointer state before the frame runs.</summary>
    public void BeforeFrame()
    {
        var view = PlayerEyes.Look(_shop, _farEnd, DuelPartner);
        _mind.Frame(view, out var hand);
        if (_device == HandDevice.Pointer)
        {
            Input.SetPointer(hand.Pointer, hand.Down);
            return;
        }
        if (_device is HandDevice.LeftKeys or HandDevice.RightKeys)
        {
            FeedKeys(hand);
            return;
        }
        Input.SetPad(_pad, true, hand.Stick);
        Input.SetPadButton(_pad, PadButton.A, hand.Down);
        if (hand.Step != _stepHeld)
        {
            // One D-pad button at a time, pressed for a frame.
            if (_stepHeld != Vector2.Zero) Input.SetPadButton(_pad, DPad(_stepHeld), false);
            if (hand.Step != Vector2.Zero) Input.SetPadButton(_pad, DPad(hand.Step), true);
            _stepHeld = hand.Step;
        }
    }

    // The keys of each half of the keyboard: charge, steer left, steer right.
    private static readonly Key[] LeftHalf = [Key.W, Key.A, Key.D];
    private static readonly Key[] RightHalf = [Key.Up, Key.Left, Key.Right];

    private Key _stepKey;

    /// <summary>
    /// The keys' half: its charge key and its steering keys held; on a screen, Enter confirms and the arrows
    /// move the focus, as the keyboard works the screens for either half.
    /// </summary>
    private void FeedKeys(in ModelHand hand)
    {
        var keys = _device == HandDevice.LeftKeys ? LeftHalf : RightHalf;
        Input.SetKeyHeld(keys[0], hand.Down && !hand.OnScreen);
        Input.SetKeyHeld(keys[1], hand.Stick.X < 0);
        Input.SetKeyHeld(keys[2], hand.Stick.X > 0);
        Press(Key.Enter, hand.Down && hand.OnScreen, ref _enterHeld);
        var step = hand.Step == Vector2.Zero ? Key.None
            : hand.Step.X > 0 ? Key.Right : hand.Step.X < 0 ? Key.Left : hand.Step.Y > 0 ? Key.Up : Key.Down;
        if (step == _stepKey) return;
        if (_stepKey != Key.None) Input.SetKeyHeld(_stepKey, false);
        if (step != Key.None)
        {
            Input.QueueKey(step);
            Input.SetKeyHeld(step, true);
        }
        _stepKey = step;
    }

    private bool _enterHeld;

    private static void Press(Key key, bool down, ref bool held)
    {
        if (down == held) return;
        if (down) Input.QueueKey(key);
        Input.SetKeyHeld(key, down);
        held = down;
    }

    private static PadButton DPad(Vector2 step) =>
        step.X > 0 ? PadButton.DPadRight : step.X < 0 ? PadButton.DPadLeft : step.Y > 0 ? PadButton.DPadUp : PadButton.DPadDown;
}
