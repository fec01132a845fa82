namespace Flickfist.Game;

/// <summary>The tags the scene gives its objects and the coins test what they meet by.</summary>
public static class Tags
{
    /// <summary>The table top and the floor: what a coin lands on.</summary>
    public const string Ground = "Ground";

    /// <summary>The walls round the table and its side rails: a coin that reaches one has left the play.</summary>
    public const string Walls = "Walls";

    /// <summary>A fist's striking face, on while the fist is down: what a shot coin stops on.</summary>
    public const string Dorvels = "Dorvels";
}
