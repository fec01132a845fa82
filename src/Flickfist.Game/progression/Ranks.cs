using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>One league of the league table (scene data).</summary>
public class Ranks
{
    public string Name = "";
    /// <summary>The league's colour for the screens; nothing in the rules reads it.</summary>
    public Color Color = Color.White;
    /// <summary>Trophies to rise out of the league; the strongest simulated player holds exactly this many.</summary>
    public int Needed;

    public Ranks()
    {
    }

    public Ranks(string name, Color color, int needed)
    {
        Name = name;
        Color = color;
        Needed = needed;
    }
}
