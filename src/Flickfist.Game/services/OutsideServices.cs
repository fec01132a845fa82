using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The four outside services, process-wide as real SDKs are. Each sits behind its interface; the local
/// stand-ins serve until a real SDK is assigned here before the scene loads.
/// </summary>
public static class OutsideServices
{
    private static ISocialSdk? _social;
    private static IAttributionSdk? _attribution;
    private static IAdMediationSdk? _adMediation;
    private static IRemoteConfig? _remoteConfig;
    private static DeploymentSettings? _settings;

    public static ISocialSdk Social
    {
        get => _social ??= new LocalSocialSdk();
        set => _social = value;
    }

    public static IAttributionSdk Attribution
    {
        get => _attribution ??= new LocalAttributionSdk();
        set => _attribution = value;
    }

    public static IAdMediationSdk AdMediation
    {
        get => _adMediation ??= new LocalAdMediationSdk(Describe);
        set => _adMediation = value;
    }

    public static IRemoteConfig RemoteConfig
    {
        get => _remoteConfig ??= new LocalRemoteConfig();
        set => _remoteConfig = value;
    }

    /// <summary>Read once per run, at the first start of the SDKs, from the environment and the data folder.</summary>
    public static DeploymentSettings Settings
    {
        get => _settings ??= DeploymentSettings.Load(Application.PersistentDataPath);
        set => _settings = value;
    }

    /// <summary>One line for each service but the ad mediation, keys masked; its debugging screen shows them.</summary>
    public static void Describe(List<string> into)
    {
        Attribution.Describe(into);
        Social.Describe(into);
        RemoteConfig.Describe(into);
    }

    /// <summary>Closes what the services hold open (the analytics file).</summary>
    public static void Shutdown()
    {
        (_social as IDisposable)?.Dispose();
        (_attribution as IDisposable)?.Dispose();
        (_adMediation as IDisposable)?.Dispose();
        (_remoteConfig as IDisposable)?.Dispose();
    }

    /// <summary>Back to a fresh process: new stand-ins that read the current data folder (tests).</summary>
    internal static void Reset()
    {
        Shutdown();
        _social = null;
        _attribution = null;
        _adMediation = null;
        _remoteConfig = null;
        _settings = null;
    }
}
