using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Starts the outside services and forwards analytics events.</summary>
public class SdkMgr : Behaviour
{
    public static SdkMgr? StaticInstance;
    public static bool BloodEnabled;

    public static void Init()
    {
    }

    public static void LogEvent(string name, Dictionary<string, object>? parameters = null)
    {
    }
}
