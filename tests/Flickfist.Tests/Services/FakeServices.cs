/*
 * Replaces four outside services with in-memory doubles for tests. The constructor hands the same
 * Calls list to all four, so one list shows how their journaled calls interleave, and Install then
 * puts the doubles into the static OutsideServices slots where game code looks for them. Social
 * and Ads finish initialising inside the call itself. Remote does not: a fetch is only recorded,
 * Complete queues a result, and DeliverCompleted publishes it, so a test decides when the answer
 * arrives.
 */
using Flickfist.Game;

namespace Flickfist.Tests.Services;

/// <summary>Service doubles that write every call into one shared journal, so tests see the order across SDKs.</summary>
internal sealed class FakeServices
{
    public readonly List<string> Calls = new();
    public readonly Social SocialSdk;
    public readonly Attribution AttributionSdk;
    public readonly Ads AdsSdk;
    public readonly Remote RemoteConfig;

    public FakeServices()
    {
        SocialSdk = new Social(Calls);
        AttributionSdk = new Attribution(Calls);
        AdsSdk = new Ads(Calls);
        RemoteConfig = new Remote(Calls);
    }

    /// <summary>
    /// Call this before the code under test reads the slots. They are static, so these doubles stay
    /// in place until something assigns the slots again.
    /// </summary>
    public void Install()
    {
        OutsideServices.Social = SocialSdk;
        OutsideServices.Attribution = AttributionSdk;
        OutsideServices.AdMediation = AdsSdk;
        OutsideServices.RemoteConfig = RemoteConfig;
    }

    internal sealed class Social(List<string> calls) : ISocialSdk
    {
        /// <summary>
        /// Read when Init runs, so set it beforehand. With false the completion callback still
        /// runs, but IsInitialized ends up false.
        /// </summary>
        public bool InitSucceeds = true;
        public bool IsInitialized { get; set; }
        public Action? OnInit;
        public Action<bool>? OnHide;
        public readonly List<(string Name, float? Sum, Dictionary<string, object>? Par)> Events = new();

        public void Init(Action onInitComplete, Action<bool> onHideUnity)
        {
            calls.Add("social.Init");
            OnInit = onInitComplete;
            OnHide = onHideUnity;
            // The flag is settled before the callback runs, so a handler that checks IsInitialized
            // sees the outcome of this very call.
            IsInitialized = InitSucceeds;
            onInitComplete();
        }

        public void ActivateApp() => calls.Add("social.ActivateApp");

        public void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object>? parameters)
        {
            calls.Add("social.LogAppEvent " + logEvent);
            Events.Add((logEvent, valueToSum, parameters));
        }

        public void Describe(List<string> into) { }
    }

    internal sealed class Attribution(List<string> calls) : IAttributionSdk
    {
        public bool IsStarted { get; private set; }
        public void SetDeveloperKey(string devKey) => calls.Add("attribution.SetDeveloperKey " + devKey);
        public void SetAppId(string appId) => calls.Add("attribution.SetAppId " + appId);

        public void InitSdk(string devKey, string callbacksObjectName)
        {
            IsStarted = true;
            calls.Add("attribution.InitSdk " + devKey + " " + callbacksObjectName);
        }

        public void Describe(List<string> into) { }
    }

    internal sealed class Ads(List<string> calls) : IAdMediationSdk
    {
        private Action? _initialized;

        /// <summary>
        /// Written with explicit accessors so that subscribing leaves a journal entry, which lets a
        /// test check that it came before "ads.InitializeSdk". Unsubscribing is not journaled.
        /// </summary>
        public event Action? SdkInitialized
        {
            add
            {
                calls.Add("ads.subscribe");
                _initialized += value;
            }
            remove => _initialized -= value;
        }

        public int Subscribers => _initialized?.GetInvocationList().Length ?? 0;
        public bool IsInitialized { get; private set; }
        public bool IsMediationDebuggerShown { get; private set; }
        public void SetSdkKey(string sdkKey) => calls.Add("ads.SetSdkKey " + sdkKey);

        /// <summary>
        /// Handlers run last and synchronously, so they find IsInitialized true and whatever they
        /// journal follows "ads.InitializeSdk". A handler added afterwards is not called for this
        /// start.
        /// </summary>
        public void InitializeSdk()
        {
            calls.Add("ads.InitializeSdk");
            IsInitialized = true;
            _initialized?.Invoke();
        }

        public void ShowMediationDebugger() => IsMediationDebuggerShown = true;
        public void HideMediationDebugger() => IsMediationDebuggerShown = false;
        public void DescribeMediationDebugger(List<string> into) { }
    }

    /// <summary>Completes fetches only when the test says so, with the origin and settings it picks.</summary>
    internal sealed class Remote(List<string> calls) : IRemoteConfig
    {
        private readonly Queue<(ConfigOrigin Origin, RemoteSettings Settings)> _ready = new();

        public event Action<ConfigResponse>? FetchCompleted;
        public RemoteSettings AppConfig { get; private set; } = RemoteSettings.Empty;
        public int Fetches;

        public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct
        {
            Fetches++;
            calls.Add("remote.FetchConfigs " + typeof(TUser).Name + " " + typeof(TApp).Name);
        }

        /// <summary>
        /// Parses at once, so malformed JSON throws here in the test and not later during delivery.
        /// AppConfig and the event stay untouched until DeliverCompleted.
        /// </summary>
        public void Complete(ConfigOrigin origin, string json = "{}")
        {
            if (!RemoteSettings.TryParse(System.Text.Encoding.UTF8.GetBytes(json), out var s, out var error))
                throw new ArgumentException(error);
            _ready.Enqueue((origin, s));
        }

        public void DeliverCompleted()
        {
            // Settings are swapped in before the event, so a handler reads the values its response
            // belongs to. Two queued results give two events in order, and one queued by a handler
            // is delivered in this same loop.
            while (_ready.TryDequeue(out var r))
            {
                AppConfig = r.Settings;
                FetchCompleted?.Invoke(new ConfigResponse(r.Origin));
            }
        }

        public int Handlers => FetchCompleted?.GetInvocationList().Length ?? 0;
        public void Describe(List<string> into) { }
    }
}
