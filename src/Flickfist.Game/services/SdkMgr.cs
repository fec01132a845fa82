using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Connects the game to the outside services: starts the attribution, social and ad-mediation SDKs,
/// forwards every analytics event to the social SDK, and applies the remote settings as they arrive.
/// One instance survives scene loads; the copy each reloaded scene brings removes itself.
/// </summary>
public class SdkMgr : Behaviour
{
    /// <summary>One world's surviving instance, its switches and its listeners.</summary>
    private sealed class Survivor
    {
        internal SdkMgr? Instance;
        internal bool BloodEnabled;
        internal RemoteConfigStatus RemoteStatus = RemoteConfigStatus.server;
        internal Action<string, Dictionary<string, object>?>? EventLogged;
    }

    private static readonly WorldLocal<Survivor> Run = new(static () => new Survivor());

    private static SdkMgr? _instance
    {
        get => Run.Value.Instance;
        set => Run.Value.Instance = value;
    }

    /// <summary>The surviving instance; empty before the first one wakes or once it is destroyed.</summary>
    public static SdkMgr? Instance
    {
        get
        {
            var instance = _instance;
            return instance != null && !instance.IsDestroyed ? instance : null;
        }
    }

    /// <summary>The blood switch: from the remote setting "blood", or flipped on the debug panel.</summary>
    public static bool BloodEnabled
    {
        get => Run.Value.BloodEnabled;
        set => Run.Value.BloodEnabled = value;
    }

    /// <summary>Where the settings in force came from; <c>server</c> until the first response.</summary>
    public static RemoteConfigStatus RemoteStatus
    {
        get => Run.Value.RemoteStatus;
        set => Run.Value.RemoteStatus = value;
    }

    /// <summary>Every analytics event as it is logged (tests listen).</summary>
    public static event Action<string, Dictionary<string, object>?>? EventLogged
    {
        add => Run.Value.EventLogged += value;
        remove => Run.Value.EventLogged -= value;
    }

    /// <summary>No attributes are sent with the fetch; the service takes these two empty records.</summary>
    public struct userAttributes { }

    public struct appAttributes { }

    private static readonly Action IgnoreAdsInitialized = static () => { };

    // Set when losing the focus paused the game, so regaining it resumes only what it paused.
    private bool _pausedByFocus;

    protected override void Awake()
    {
        if (Instance == null)
        {
            DontDestroyOnLoad(GameObject);
            _instance = this;
        }
        else
        {
            Destroy(GameObject);
        }
        OutsideServices.RemoteConfig.FetchCompleted += ApplyRemoteSettings;
        OutsideServices.RemoteConfig.FetchConfigs(new userAttributes(), new appAttributes());
    }

    /// <summary>Starts the SDKs; the match controller calls it at every start of the game scene.</summary>
    public static void Init()
    {
        var mgr = Instance;
        if (mgr == null)
        {
            Log.Warning("SdkMgr.Init: there is no SdkMgr in the scene; the SDKs are not started.");
            return;
        }
        mgr.StartSdks();
    }

    private void StartSdks()
    {
        var settings = OutsideServices.Settings;

        var attribution = OutsideServices.Attribution;
        attribution.SetDeveloperKey(settings.AttributionDevKey);
        attribution.SetAppId(settings.AppId);
        attribution.InitSdk(settings.AttributionDevKey, settings.AttributionCallbacksObject);

        var social = OutsideServices.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(FBInitCallback, OnHideGame);

        var ads = OutsideServices.AdMediation;
        // Started again with every scene; one subscription of the do-nothing handler is enough.
        ads.SdkInitialized -= IgnoreAdsInitialized;
        ads.SdkInitialized += IgnoreAdsInitialized;
        ads.SetSdkKey(settings.AdMediationSdkKey);
        ads.InitializeSdk();
    }

    /// <summary>Hands an analytics event to the social SDK, and to nothing else.</summary>
    public static void LogEvent(string eventName, Dictionary<string, object>? par = null)
    {
        Run.Value.EventLogged?.Invoke(eventName, par);
        OutsideServices.Social.LogAppEvent(eventName, null, par);
    }

    private void FBInitCallback()
    {
        var social = OutsideServices.Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            Log.Info("Initialized the Facebook SDK");
        }
        else
        {
            Log.Warning("Failed to Initialize the Facebook SDK");
        }
    }

    /// <summary>The game is frozen while something covers it; uncovered, it runs at full speed again.</summary>
    private void OnHideGame(bool isGameShown)
    {
        // A match paused under its menu stays frozen until the player resumes it.
        if (isGameShown && GamePause.IsPaused) return;
        Time.TimeScale = isGameShown ? 1f : 0f;
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (this != Instance) return;
        if (!hasFocus)
        {
            _pausedByFocus = true;
            OnHideGame(false);
        }
        else if (_pausedByFocus)
        {
            _pausedByFocus = false;
            OnHideGame(true);
        }
    }

    private void ApplyRemoteSettings(ConfigResponse configResponse)
    {
        // A copy that removed itself still hears the responses; the surviving instance applies them, so
        // the copy's handler leaves instead of piling up one more with every scene load.
        if (IsDestroyed && Instance != null)
        {
            OutsideServices.RemoteConfig.FetchCompleted -= ApplyRemoteSettings;
            return;
        }
        switch ((int)configResponse.requestOrigin)
        {
            case 2:
                Log.Info("New settings loaded this session; update values accordingly.");
                BloodEnabled = OutsideServices.RemoteConfig.AppConfig.GetBool("blood", false);
                RemoteStatus = RemoteConfigStatus.server;
                break;
            case 1:
                Log.Info("No settings loaded this session; using cached values from a previous session.");
                RemoteStatus = RemoteConfigStatus.cache;
                break;
            case 0:
                Log.Info("No settings loaded this session; using default values.");
                RemoteStatus = RemoteConfigStatus.defaults;
                break;
        }
    }

    // The fetches complete on worker threads; their responses are applied here, on the main thread.
    public override void Update()
    {
        if (this == Instance) OutsideServices.RemoteConfig.DeliverCompleted();
    }

    public override void OnApplicationQuit()
    {
        if (this == Instance) OutsideServices.Shutdown();
    }
}
