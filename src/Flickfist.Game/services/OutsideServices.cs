using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The four outside services, one set per run as a real SDK is one per app. Each sits behind its
/// interface; the local stand-ins serve until a real SDK is assigned here before the scene loads.
/// </summary>
public static class OutsideServices
{
    // Disposed with its world: the analytics file closes when the run is let go.
    private sealed class Services : IDisposable
    {
        internal ISocialSdk? Social;
        internal IAttributionSdk? Attribution;
        internal IAdMediationSdk? AdMediation;
        internal IRemoteConfig? RemoteConfig;
        internal DeploymentSettings? Settings;

        public void Dispose()
        {
            (Social as IDisposable)?.Dispose();
            (Attribution as IDisposable)?.Dispose();
            (AdMediation as IDisposable)?.Dispose();
            (RemoteConfig as IDisposable)?.Dispose();
        }
    }

    private static readonly WorldLocal<Services> Run = new(static () => new Services());

    private static ref ISocialSdk? _social => ref Run.Value.Social;
    private static ref IAttributionSdk? _attribution => ref Run.Value.Attribution;
    private static ref IAdMediationSdk? _adMediation => ref Run.Value.AdMediation;
    private static ref IRemoteConfig? _remoteConfig => ref Run.Value.RemoteConfig;
    private static ref DeploymentSettings? _settings => ref Run.Value.Settings;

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
    public static void Shutdown() => Run.Value.Dispose();

}
