namespace Flickfist.Game;

/// <summary>Where a remote-settings response got its values.</summary>
public enum ConfigOrigin
{
    Default = 0,
    Cached = 1,
    Remote = 2,
}
