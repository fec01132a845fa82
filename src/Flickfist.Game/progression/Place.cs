namespace Flickfist.Game;

/// <summary>One simulated player on the current league's leaderboard.</summary>
public class Place
{
    // Field order is the order in the save file.
    public string Name = null!;
    public int Trophy;

    public Place()
    {
    }

    public Place(string name, int trophy)
    {
        Name = name;
        Trophy = trophy;
    }
}
