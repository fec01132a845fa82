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

    /// <param name="shop">What it buys on the menu; the cheapest card it can pay for by default.</param>
    public HumanPlayer(HumanSkill skill, int seed, ShopStrategy? shop = null)
    {
        _skill = skill;
        _shop = shop ?? ShopStrategy.Cheapest;
        _mind = new HumanMind(skill, new ModelRandom(seed));
    }

    public HumanSkill Skill => _skill;

    /// <summary>
    /// The model that plays a game seeded <paramref name="gameSeed"/>: its own noise is seeded apart from
    /// the game's, the same way in the lab and in the game, so a seed and a skill give one player.
    /// </summary>
    public static HumanPlayer ForGameSeed(HumanSkill skill, int gameSeed, ShopStrategy? shop = null) => new(skill, gameSeed ^ 0x5bd1e995, shop);

    /// <summary>Feeds this frame's pointer state before the frame runs.</summary>
    public void BeforeFrame()
    {
        var view = PlayerEyes.Look(_shop);
        _mind.Frame(view, out var pointer, out var down);
        Input.SetPointer(pointer, down);
    }
}
