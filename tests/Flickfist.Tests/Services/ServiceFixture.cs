using System.Text;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;

namespace Flickfist.Tests.Services;

/// <summary>A blank engine whose remote settings come from a chosen source; helpers to wait for a fetch.</summary>
internal static class ServiceFixture
{
    public static HeadlessHost Engine(string? source, TimeSpan? timeout = null)
    {
        var host = Fresh.Engine();
        OutsideServices.RemoteConfig = new LocalRemoteConfig(() => source, timeout);
        return host;
    }

    public static LocalRemoteConfig Remote => (LocalRemoteConfig)OutsideServices.RemoteConfig;

    public static string CachePath => Path.Combine(Application.PersistentDataPath, LocalRemoteConfig.CacheFileName);

    public static SdkMgr NewSdkMgr(string name = "SdkMgr") => new GameObject(name).AddComponent<SdkMgr>();

    /// <summary>Waits for the background fetch (I/O, not the game clock), then runs the frame that delivers it.</summary>
    public static void Deliver(HeadlessHost host)
    {
        WaitForFetch();
        host.RunFrame();
    }

    public static void WaitForFetch()
    {
        if (!Remote.LastFetch.Wait(TimeSpan.FromSeconds(20))) throw new TimeoutException("the settings fetch never finished");
    }

    public static string WriteFile(string name, string text)
    {
        var path = Path.Combine(Fresh.TempDir(), name);
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return path;
    }
}
