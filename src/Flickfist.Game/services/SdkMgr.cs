using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Starts the outside services and forwards analytics events.</summary>
public class SdkMgr : Behaviour
{
    public static SdkMgr? StaticInstance;
    public static bool BloodEnabled;

    /// <summary>Every analytics event as it is logged (tests and the debug panel listen).</summary>
    public static event Action<string, Dictionary<string, object>?>? EventLogged;

    public static void Init()
    {
    }

    public static void LogEvent(string name, Dictionary<string, object>? parameters = null)
    {
        EventLogged?.Invoke(name, parameters);
    }
}
