namespace Flickfist.Game;

/// <summary>How deployment keys appear in logs and on screens: whether one is set, and nothing of it.</summary>
public static class SecretMask
{
    public const string NotSet = "(not set)";
    public const string Set = "****";

    public static string Mask(string? secret) =>
        // Not even a tail: the last characters of a key narrow a guess, and the log goes wherever bug reports go.
        string.IsNullOrEmpty(secret) ? NotSet : Set;
}
