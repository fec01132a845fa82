using System.Net;
using System.Net.Sockets;
using System.Text;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Services;

// Run alone (ProcessWide): it sets the remote settings' environment variables.
[Collection(ProcessWide.Name)]
public class RemoteSettingsTests
{
    private const string Fetched = "New settings loaded this session; update values accordingly.";
    private const string Cached = "No settings loaded this session; using cached values from a previous session.";
    private const string Defaults = "No settings loaded this session; using default values.";

    [Fact]
    public void Before_any_response_blood_is_off_and_the_origin_reads_server()
    {
        var host = ServiceFixture.Engine(ServiceFixture.WriteFile("remote.json", "{\"blood\": true}"));
        ServiceFixture.NewSdkMgr();
        Assert.False(SdkMgr.BloodEnabled);
        Assert.Equal(RemoteConfigStatus.server, SdkMgr.RemoteStatus);
        // The fetch may be done already; its response still waits for a frame.
        ServiceFixture.WaitForFetch();
        Assert.False(SdkMgr.BloodEnabled);
        host.RunFrame();
        Assert.True(SdkMgr.BloodEnabled);
    }

    [Fact]
    public void A_settings_file_is_fetched_applied_and_cached()
    {
        const string doc = "{\"blood\": true, \"other\": 3}";
        var host = ServiceFixture.Engine(ServiceFixture.WriteFile("remote.json", doc));
        using var log = new Fresh.LogCapture();
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.True(SdkMgr.BloodEnabled);
        Assert.Equal(RemoteConfigStatus.server, SdkMgr.RemoteStatus);
        Assert.Equal(1, log.Count(Fetched));
        Assert.Equal(doc, File.ReadAllText(ServiceFixture.CachePath));
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "*.tmp"));
    }

    [Fact]
    public void A_failed_fetch_falls_back_to_the_cache_without_touching_the_switch()
    {
        var host = ServiceFixture.Engine(Path.Combine(Fresh.TempDir(), "missing.json"));
        File.WriteAllText(ServiceFixture.CachePath, "{\"blood\": false}");
        SdkMgr.BloodEnabled = true;
        using var log = new Fresh.LogCapture();
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.cache, SdkMgr.RemoteStatus);
        Assert.True(SdkMgr.BloodEnabled);
        Assert.Equal(1, log.Count(Cached));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Remote settings not fetched from ") && l.Text.Contains("missing.json"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/nonexistent/dir/remote.json")]
    public void With_no_source_and_no_cache_the_defaults_stand(string? source)
    {
        var host = ServiceFixture.Engine(source);
        SdkMgr.BloodEnabled = true;
        using var log = new Fresh.LogCapture();
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.defaults, SdkMgr.RemoteStatus);
        Assert.True(SdkMgr.BloodEnabled);
        Assert.Equal(1, log.Count(Defaults));
        Assert.False(File.Exists(ServiceFixture.CachePath));
    }

    [Theory]
    [InlineData("{}", false)]
    [InlineData("{\"blood\": false}", false)]
    [InlineData("{\"blood\": true}", true)]
    [InlineData("{\"blood\": \"true\"}", false)]
    [InlineData("{\"blood\": 1}", false)]
    [InlineData("{\"blood\": null}", false)]
    [InlineData("{\"Blood\": true}", false)]
    public void A_fetched_response_sets_the_switch_from_a_bool_blood_only(string doc, bool blood)
    {
        var host = ServiceFixture.Engine(ServiceFixture.WriteFile("remote.json", doc));
        SdkMgr.BloodEnabled = !blood;
        SdkMgr.RemoteStatus = RemoteConfigStatus.manual;
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.server, SdkMgr.RemoteStatus);
        Assert.Equal(blood, SdkMgr.BloodEnabled);
    }

    [Theory]
    [InlineData("[true]")]
    [InlineData("true")]
    [InlineData("{\"blood\": true,}")]
    [InlineData("{\"blood\": true} // on")]
    [InlineData("{\"blood\": false, \"blood\": true}")]
    [InlineData("{\"blood\": true")]
    [InlineData("")]
    public void A_malformed_response_is_a_failed_fetch_and_replaces_no_cache(string doc)
    {
        var host = ServiceFixture.Engine(ServiceFixture.WriteFile("remote.json", doc));
        File.WriteAllText(ServiceFixture.CachePath, "{\"blood\": true}");
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.cache, SdkMgr.RemoteStatus);
        Assert.False(SdkMgr.BloodEnabled);
        Assert.Equal("{\"blood\": true}", File.ReadAllText(ServiceFixture.CachePath));
    }

    [Fact]
    public void A_response_over_the_size_cap_is_refused()
    {
        var padding = new string(' ', RemoteSettings.MaxBytes);
        var host = ServiceFixture.Engine(ServiceFixture.WriteFile("remote.json", "{\"blood\": true}" + padding));
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.defaults, SdkMgr.RemoteStatus);
        Assert.False(SdkMgr.BloodEnabled);
    }

    [Fact]
    public void A_corrupt_cache_counts_as_none()
    {
        var host = ServiceFixture.Engine(null);
        File.WriteAllText(ServiceFixture.CachePath, "{\"blood\": tr");
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.defaults, SdkMgr.RemoteStatus);
    }

    [Fact]
    public void Responses_are_delivered_on_the_main_thread_inside_a_frame()
    {
        var host = ServiceFixture.Engine(ServiceFixture.WriteFile("remote.json", "{\"blood\": true}"));
        var seen = new List<(int Thread, bool InFrame, ConfigOrigin Origin)>();
        ServiceFixture.Remote.FetchCompleted += r => seen.Add((Environment.CurrentManagedThreadId, FrameLoop.InFrame, r.requestOrigin));
        ServiceFixture.NewSdkMgr();
        ServiceFixture.WaitForFetch();
        Assert.Empty(seen);
        host.RunFrame();
        var delivered = Assert.Single(seen);
        Assert.Equal(Environment.CurrentManagedThreadId, delivered.Thread);
        Assert.True(delivered.InFrame);
        Assert.Equal(ConfigOrigin.Remote, delivered.Origin);
        host.Run(3);
        Assert.Single(seen);
    }

    [Fact]
    public void The_source_is_named_by_the_environment_variable_in_the_real_scene()
    {
        var path = ServiceFixture.WriteFile("remote.json", "{\"blood\": true}");
        var before = Environment.GetEnvironmentVariable(LocalRemoteConfig.SourceVariable);
        Environment.SetEnvironmentVariable(LocalRemoteConfig.SourceVariable, path);
        try
        {
            var host = Fresh.Game();
            ServiceFixture.Deliver(host);
            Assert.True(SdkMgr.BloodEnabled);
            Assert.Equal(RemoteConfigStatus.server, SdkMgr.RemoteStatus);
        }
        finally
        {
            Environment.SetEnvironmentVariable(LocalRemoteConfig.SourceVariable, before);
        }
    }

    [Fact]
    public void An_http_source_is_fetched_and_a_failing_one_falls_back()
    {
        using var server = new TinyHttpServer();
        server.Respond("/ok", 200, "{\"blood\": true}");
        server.Respond("/gone", 404, "{\"blood\": true}");

        var host = ServiceFixture.Engine(server.Url("/ok"));
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.server, SdkMgr.RemoteStatus);
        Assert.True(SdkMgr.BloodEnabled);

        // Same data folder, so the response above is now the cache; a 404 falls back to it.
        var data = Application.PersistentDataPath;
        host = ServiceFixture.Engine(server.Url("/gone"));
        Application.PersistentDataPath = data;
        using var log = new Fresh.LogCapture();
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.cache, SdkMgr.RemoteStatus);
        Assert.Contains(log.Lines, l => l.Text.Contains("404"));
    }

    [Fact]
    public void An_address_that_never_answers_times_out_into_the_fallback_without_its_query_in_the_log()
    {
        // Accepts the connection and says nothing.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            var port = ((IPEndPoint)silent.LocalEndpoint).Port;
            var host = ServiceFixture.Engine($"http://127.0.0.1:{port}/settings?token=s3cr3t", TimeSpan.FromMilliseconds(300));
            using var log = new Fresh.LogCapture();
            ServiceFixture.NewSdkMgr();
            ServiceFixture.Deliver(host);
            Assert.Equal(RemoteConfigStatus.defaults, SdkMgr.RemoteStatus);
            var note = Assert.Single(log.Lines, l => l.Text.StartsWith("Remote settings not fetched")).Text;
            Assert.Contains("no answer within 0.3 s", note);
            Assert.Contains($"127.0.0.1:{port}/settings", note);
            Assert.DoesNotContain("s3cr3t", note);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public void An_http_body_over_the_cap_is_refused_even_without_a_length()
    {
        using var server = new TinyHttpServer();
        server.Respond("/big", 200, "{\"blood\": true}" + new string(' ', RemoteSettings.MaxBytes), chunked: true);
        var host = ServiceFixture.Engine(server.Url("/big"));
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.defaults, SdkMgr.RemoteStatus);
        Assert.False(SdkMgr.BloodEnabled);
    }

    /// <summary>A good earlier answer in the cache, so a failed fetch shows as a fall back to it rather than to the defaults.</summary>
    private static void SeedCache() => File.WriteAllText(ServiceFixture.CachePath, "{\"blood\": true}");

    [Fact]
    public void A_byte_order_mark_before_the_document_is_accepted()
    {
        var source = Path.Combine(Fresh.TempDir(), "remote.json");
        File.WriteAllBytes(source, [0xEF, 0xBB, 0xBF, .. "{\"blood\": true}"u8]);
        var host = ServiceFixture.Engine(source);
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.server, SdkMgr.RemoteStatus);
        Assert.True(SdkMgr.BloodEnabled);
    }

    [Fact]
    public void A_document_whose_key_is_invalid_utf8_is_a_failed_fetch_that_falls_back_to_the_cache()
    {
        var source = Path.Combine(Fresh.TempDir(), "remote.json");
        File.WriteAllBytes(source, [.. "{\"blo"u8, 0xFF, .. "od\": false}"u8]);
        var host = ServiceFixture.Engine(source);
        SeedCache();
        using var log = new Fresh.LogCapture();
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.cache, SdkMgr.RemoteStatus);
        Assert.Equal(1, log.Count(Cached));
        Assert.Contains(log.Lines, l => l.Text == $"Remote settings not fetched from {source}: the response is not valid UTF-8 text.");
        Assert.Equal("{\"blood\": true}", File.ReadAllText(ServiceFixture.CachePath));
    }

    [Fact]
    public void A_redirect_to_a_file_address_is_a_failed_fetch_that_falls_back_to_the_cache()
    {
        var secret = ServiceFixture.WriteFile("secret.json", "{\"blood\": false}");
        using var server = new TinyHttpServer();
        server.Respond("/moved", 302, "", location: new Uri(secret).AbsoluteUri);
        var host = ServiceFixture.Engine(server.Url("/moved"));
        SeedCache();
        using var log = new Fresh.LogCapture();
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.cache, SdkMgr.RemoteStatus);
        Assert.Equal(1, log.Count(Cached));
        Assert.Single(log.Lines, l => l.Text.StartsWith("Remote settings not fetched from " + server.Url("/moved") + ": ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://127.0.0.1:99999/settings?token=SECRET", "http://127.0.0.1:99999/settings")]
    [InlineData("http://my host/settings?token=SECRET", "http://my host/settings")]
    [InlineData("https://user:SECRET@bad host:1/s#SECRET", "https://bad host:1/s")]
    [InlineData("http://[::1/settings?key=SECRET", "http://[::1/settings")]
    [InlineData("http://SECRET@127.0.0.1:0/x", "http://127.0.0.1:0/x")]
    public void A_malformed_address_is_logged_without_its_user_part_or_query(string address, string logged)
    {
        var host = ServiceFixture.Engine(address, TimeSpan.FromMilliseconds(500));
        using var log = new Fresh.LogCapture();
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Equal(RemoteConfigStatus.defaults, SdkMgr.RemoteStatus);
        var note = Assert.Single(log.Lines, l => l.Text.StartsWith("Remote settings not fetched", StringComparison.Ordinal)).Text;
        Assert.StartsWith($"Remote settings not fetched from {logged}: ", note);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("SECRET", StringComparison.Ordinal));
    }

    /// <summary>
    /// Addresses with a character that can end a part (or hide its end) inside the user name, the password or
    /// the query: the pieces on either side of it ("us1", "us2", "pw1", "pw2", "tk1", "tk2") must never be logged.
    /// </summary>
    public static TheoryData<string, string> HiddenParts
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var c in new[] { "/", "#", "@", "?", "%", " ", "%40" })
            {
                data.Add("user " + c, $"http://us1{c}us2:pw1pw2@127.0.0.1:9/settings?tk1=tk2");
                data.Add("password " + c, $"http://us1us2:pw1{c}pw2@127.0.0.1:9/settings?tk1=tk2");
                data.Add("query " + c, $"http://us1us2:pw1pw2@127.0.0.1:9/settings?tk1={c}tk2");
            }
            // A password of digits before a '/' parses as a port, and the runtime's own message names it.
            data.Add("a port-like password", "http://us1us2:7331/pw2@127.0.0.1:9/settings?tk1=tk2");
            data.Add("no slashes", "http:us1us2:pw1pw2@127.0.0.1:9/settings?tk1=tk2");
            data.Add("an @ in the query only", "http://127.0.0.1:9/settings?mail=tk1@tk2");
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(HiddenParts))]
    public void No_part_of_an_addresss_user_information_or_query_is_logged(string what, string address)
    {
        _ = what;
        var host = ServiceFixture.Engine(address, TimeSpan.FromMilliseconds(500));
        using var log = new Fresh.LogCapture();
        ServiceFixture.NewSdkMgr();
        ServiceFixture.Deliver(host);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Remote settings not fetched from http", StringComparison.Ordinal));
        foreach (var secret in new[] { "us1", "us2", "pw1", "pw2", "7331", "tk1", "tk2" })
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains(secret, StringComparison.Ordinal));
    }

    /// <summary>An HTTP server on the loopback address answering fixed paths.</summary>
    private sealed class TinyHttpServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Dictionary<string, (int Status, string Body, bool Chunked, string? Location)> _routes = new();
        private readonly int _port;

        public TinyHttpServer()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            _port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Add($"http://127.0.0.1:{_port}/");
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string Url(string path) => $"http://127.0.0.1:{_port}{path}";

        public void Respond(string path, int status, string body, bool chunked = false, string? location = null)
        {
            lock (_routes) _routes[path] = (status, body, chunked, location);
        }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                try
                {
                    ctx = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                (int Status, string Body, bool Chunked, string? Location) route;
                lock (_routes)
                    if (!_routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out route)) route = (404, "", false, null);
                var bytes = Encoding.UTF8.GetBytes(route.Body);
                ctx.Response.StatusCode = route.Status;
                if (route.Location != null) ctx.Response.RedirectLocation = route.Location;
                if (route.Chunked) ctx.Response.SendChunked = true;
                else ctx.Response.ContentLength64 = bytes.Length;
                try
                {
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
                {
                    // The client gave up reading, as it should for an oversized body.
                }
            }
        }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }
}
