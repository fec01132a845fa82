using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Services;

public class SdkMgrTests
{
    private static (HeadlessHost Host, FakeServices Fakes) Start(DeploymentSettings? settings = null)
    {
        var host = Fresh.Engine();
        var fakes = new FakeServices();
        fakes.Install();
        OutsideServices.Settings = settings ?? new DeploymentSettings
        {
            AttributionDevKey = "DEVKEY", AppId = "com.example.game", AttributionCallbacksObject = "Callbacks", AdMediationSdkKey = "ADSKEY",
        };
        return (host, fakes);
    }

    [Fact]
    public void Creation_subscribes_and_fetches_then_init_starts_attribution_social_and_ads_in_that_order()
    {
        var (_, fakes) = Start();
        var mgr = ServiceFixture.NewSdkMgr();
        Assert.Same(mgr, SdkMgr.Instance);
        Assert.Equal(1, fakes.RemoteConfig.Handlers);
        SdkMgr.Init();
        Assert.Equal(new[]
        {
            "remote.FetchConfigs userAttributes appAttributes",
            "attribution.SetDeveloperKey DEVKEY",
            "attribution.SetAppId com.example.game",
            "attribution.InitSdk DEVKEY Callbacks",
            "social.Init",
            "social.ActivateApp",
            "ads.subscribe",
            "ads.SetSdkKey ADSKEY",
            "ads.InitializeSdk",
        }, fakes.Calls);
    }

    [Fact]
    public void An_initialised_social_sdk_is_only_activated_and_the_ads_handler_is_not_piled_up()
    {
        var (_, fakes) = Start();
        ServiceFixture.NewSdkMgr();
        using var log = new Fresh.LogCapture();
        SdkMgr.Init();
        fakes.Calls.Clear();
        SdkMgr.Init();
        Assert.Equal(new[]
        {
            "attribution.SetDeveloperKey DEVKEY",
            "attribution.SetAppId com.example.game",
            "attribution.InitSdk DEVKEY Callbacks",
            "social.ActivateApp",
            "ads.subscribe",
            "ads.SetSdkKey ADSKEY",
            "ads.InitializeSdk",
        }, fakes.Calls);
        Assert.Equal(1, log.Count("Initialized the Facebook SDK"));
        Assert.Equal(1, fakes.AdsSdk.Subscribers);
    }

    [Fact]
    public void A_failed_social_init_is_logged_and_events_still_reach_the_sdk()
    {
        var (host, fakes) = Start();
        fakes.SocialSdk.InitSucceeds = false;
        ServiceFixture.NewSdkMgr();
        using var log = new Fresh.LogCapture();
        SdkMgr.Init();
        Assert.Equal(1, log.Count("Failed to Initialize the Facebook SDK"));
        Assert.Equal(0, log.Count("Initialized the Facebook SDK"));
        Assert.DoesNotContain("social.ActivateApp", fakes.Calls);
        // The ad-mediation SDK is started all the same, and the game runs on.
        Assert.Contains("ads.InitializeSdk", fakes.Calls);
        SdkMgr.LogEvent("Match Started", new Dictionary<string, object> { ["fb_level"] = 2 });
        host.Run(3);
        Assert.Single(fakes.SocialSdk.Events);
        // The next scene start tries the SDK again.
        fakes.SocialSdk.InitSucceeds = true;
        SdkMgr.Init();
        Assert.Equal(1, log.Count("Initialized the Facebook SDK"));
    }

    [Fact]
    public void Log_event_hands_name_and_parameters_to_the_social_sdk_only_with_no_sum()
    {
        var (_, fakes) = Start();
        ServiceFixture.NewSdkMgr();
        SdkMgr.Init();
        fakes.Calls.Clear();
        var par = new Dictionary<string, object> { ["Rank"] = 3 };
        SdkMgr.LogEvent("New Rank", par);
        SdkMgr.LogEvent("Tutorial Started", null);
        Assert.Equal(new[] { "social.LogAppEvent New Rank", "social.LogAppEvent Tutorial Started" }, fakes.Calls);
        Assert.Same(par, fakes.SocialSdk.Events[0].Par);
        Assert.Null(fakes.SocialSdk.Events[0].Sum);
        Assert.Null(fakes.SocialSdk.Events[1].Par);
    }

    [Fact]
    public void A_second_sdk_manager_destroys_its_object_keeps_the_first_and_still_fetches()
    {
        var (host, fakes) = Start();
        var first = ServiceFixture.NewSdkMgr("first");
        var second = ServiceFixture.NewSdkMgr("second");
        Assert.Same(first, SdkMgr.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.True(first.GameObject.KeepAcrossLoads);
        Assert.Equal(2, fakes.RemoteConfig.Fetches);

        using var log = new Fresh.LogCapture();
        fakes.RemoteConfig.Complete(ConfigOrigin.Remote, "{\"blood\": true}");
        host.RunFrame();
        Assert.True(SdkMgr.BloodEnabled);
        // The destroyed copy's handler heard the response and left; the survivor applied it once.
        Assert.Equal(1, log.Count("New settings loaded this session; update values accordingly."));
        Assert.Equal(1, fakes.RemoteConfig.Handlers);
    }

    [Fact]
    public void Across_scene_loads_one_manager_survives_every_load_fetches_and_each_response_applies_once()
    {
        var (host, fakes) = Start();
        SceneManager.Register("S", _ => new GameObject("SdkMgr").AddComponent<SdkMgr>());
        SceneManager.LoadScene("S");
        var survivor = SdkMgr.Instance;
        for (var i = 0; i < 4; i++)
        {
            SceneManager.LoadScene("S");
            Assert.Same(survivor, SdkMgr.Instance);
            fakes.RemoteConfig.Complete(ConfigOrigin.Default);
        }
        Assert.Equal(5, fakes.RemoteConfig.Fetches);
        using var log = new Fresh.LogCapture();
        host.RunFrame();
        Assert.Equal(4, log.Count("No settings loaded this session; using default values."));
        Assert.Single(GameObject.FindObjectsOfType<SdkMgr>());
    }

    [Theory]
    [InlineData(ConfigOrigin.Remote, "{\"blood\": true}", true, RemoteConfigStatus.server)]
    [InlineData(ConfigOrigin.Remote, "{}", false, RemoteConfigStatus.server)]
    [InlineData(ConfigOrigin.Cached, "{\"blood\": false}", true, RemoteConfigStatus.cache)]
    [InlineData(ConfigOrigin.Default, "{}", true, RemoteConfigStatus.defaults)]
    [InlineData((ConfigOrigin)3, "{\"blood\": false}", true, RemoteConfigStatus.manual)]
    [InlineData((ConfigOrigin)(-1), "{\"blood\": false}", true, RemoteConfigStatus.manual)]
    public void A_response_after_a_hand_toggle_overwrites_by_its_origin(ConfigOrigin origin, string json, bool blood, RemoteConfigStatus status)
    {
        var (host, fakes) = Start();
        ServiceFixture.NewSdkMgr();
        SdkMgr.BloodEnabled = true;
        SdkMgr.RemoteStatus = RemoteConfigStatus.manual;
        using var log = new Fresh.LogCapture();
        fakes.RemoteConfig.Complete(origin, json);
        host.RunFrame();
        Assert.Equal(blood, SdkMgr.BloodEnabled);
        Assert.Equal(status, SdkMgr.RemoteStatus);
        if (status == RemoteConfigStatus.manual) Assert.Empty(log.Lines);
    }

    [Fact]
    public void Init_without_a_manager_in_the_scene_starts_nothing_and_says_so()
    {
        var (_, fakes) = Start();
        using var log = new Fresh.LogCapture();
        SdkMgr.Init();
        Assert.Empty(fakes.Calls);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("SdkMgr.Init"));
    }

    [Fact]
    public void In_the_game_scene_the_manager_wakes_before_the_match_controller_starts_the_sdks()
    {
        Fresh.Engine();
        var fakes = new FakeServices();
        fakes.Install();
        OutsideServices.Settings = DeploymentSettings.Empty;
        TutorialMgr.ActivateTutorial = false;
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        Assert.NotNull(SdkMgr.Instance);
        Assert.Same(GameScene.Last.Managers.Sdk, SdkMgr.Instance);
        Assert.Equal("remote.FetchConfigs userAttributes appAttributes", fakes.Calls[0]);
        Assert.Contains("social.Init", fakes.Calls);
        Assert.True(fakes.AttributionSdk.IsStarted);
        Assert.True(fakes.AdsSdk.IsInitialized);
        // The reloaded scene brings a second manager, which leaves; Init still reaches the survivor.
        var survivor = SdkMgr.Instance;
        fakes.Calls.Clear();
        SceneManager.LoadScene(GameScene.Name);
        Assert.Same(survivor, SdkMgr.Instance);
        Assert.Equal(new[] { "remote.FetchConfigs userAttributes appAttributes" }, fakes.Calls.Take(1));
        Assert.Contains("social.ActivateApp", fakes.Calls);
    }
}
