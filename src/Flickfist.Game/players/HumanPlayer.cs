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
    private readonly ModelDevice _device;
    private Vector2 _stepHeld;

    /// <param name="shop">What it buys on the menu; the cheapest card it can pay for by default.</param>
    /// <param name="device">What it plays with: the mouse, or the controller's left stick and A.</param>
    public HumanPlayer(HumanSkill skill, int seed, ShopStrategy? shop = null, ModelDevice device = ModelDevice.Mouse)
    {
        _skill = skill;
        _shop = shop ?? ShopStrategy.Cheapest;
        _device = device;
        _mind = new HumanMind(skill, new ModelRandom(seed), device);
    }

    public HumanSkill Skill => _skill;

    public ModelDevice Device => _device;

    /// <summary>
    /// The model that plays a game seeded <paramref name="gameSeed"/>: its own noise is seeded apart from
    /// the game's, the same way in the lab and in the game, so a seed and a skill give one player.
    /// </summary>
    public static HumanPlayer ForGameSeed(HumanSkill skill, int gameSeed, ShopStrategy? shop = null, ModelDevice device = ModelDevice.Mouse) =>
        new(skill, gameSeed ^ 0x5bd1e995, shop, device);

    /// <summary>Feeds this frame's pointer state before the frame runs.</summary>
    public void BeforeFrame()
    {
        var view = PlayerEyes.Look(_shop);
        _mind.Frame(view, out var hand);
        if (_device == ModelDevice.Mouse)
        {
            Input.SetPointer(hand.Pointer, hand.Down);
            return;
        }
        Input.SetPad(true, hand.Stick);
        Input.SetPadButton(PadButton.A, hand.Down);
        if (hand.Step != _stepHeld)
        {
            // One D-pad button at a time, pressed for a frame.
            if (_stepHeld != Vector2.Zero) Input.SetPadButton(DPad(_stepHeld), false);
            if (hand.Step != Vector2.Zero) Input.SetPadButton(DPad(hand.Step), true);
            _stepHeld = hand.Step;
        }
    }

    private static PadButton DPad(Vector2 step) =>
        step.X > 0 ? PadButton.DPadRight : step.X < 0 ? PadButton.DPadLeft : step.Y > 0 ? PadButton.DPadUp : PadButton.DPadDown;
}
