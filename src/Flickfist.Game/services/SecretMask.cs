namespace Flickfist.Game;

/// <summary>How deployment keys appear in logs and on screens: never whole, at most their last four characters.</summary>
public static class SecretMask
{
    public const string NotSet = "(not set)";

    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return NotSet;
        // A short value would be given away almost whole by its tail, so it shows none.
        return secret.Length < 12 ? "****" : "****" + secret[^4..];
    }
}
