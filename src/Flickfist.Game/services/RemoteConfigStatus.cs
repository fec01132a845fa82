namespace Flickfist.Game;

/// <summary>Where the settings in force came from. The names are shown as they stand on the debug panel.</summary>
public enum RemoteConfigStatus
{
    server = 0,
    cache = 1,
    defaults = 2,
    manual = 3,
}
