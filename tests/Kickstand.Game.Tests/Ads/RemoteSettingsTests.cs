using System.Net;
using System.Net.Sockets;
using Kickstand.Game.Ads;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.RemoteConfig;

namespace Kickstand.Game.Tests.Ads;

public class RemoteSettingsTests
{
    private const string AllFourteen = """
        {"IsTestAds": true, "CanShowAllAds": true, "CanShowAppOpenOnResume": false, "AppOpen_ID": 2, "Banner1_ID": 2,
         "Banner2_ID": 1, "MRec_ID": 3, "Interstitial_ID": 1, "RewardedInterstitial_ID": 0, "Rewarded_ID": 1,
         "AppOpenAdTime": 12.5, "AppOpenAdCount": 4, "GamePlayAdTime": 45, "DoubleRevenue": 0.5}
        """;

    private static (AdsFixture F, RemoteConfigurationSetting Remote) Start(string? remoteConfig, bool withManager = true, string? standIns = null,
        string? dataFolder = null)
    {
        var f = new AdsFixture(dataFolder: dataFolder, prepareFolder: folder =>
        {
            if (remoteConfig != null) File.WriteAllText(Path.Combine(folder, RemoteConfigService.FileName), remoteConfig);
            if (standIns != null) File.WriteAllText(Path.Combine(folder, "standins.json"), standIns);
        });
        var go = new GameObject("Services");
        if (withManager) go.AddComponent<AdsManager>();
        var remote = go.AddComponent<RemoteConfigurationSetting>();
        f.WaitFor(() => f.H.Engine.HasLogged("--DoubleRevenue = "), "the fetch");
        return (f, remote);
    }

    [Fact]
    public void Only_one_delivered_key_turns_the_other_thirteen_to_zero_and_closes_the_gate()
    {
        var (f, _) = Start("""{"Rewarded_ID": 1}""");
        using var _f = f;
        Assert.Equal(1, RemoteConfigurationSetting.Rewarded_ID);
        Assert.False(RemoteConfigurationSetting.CanShowAllAds);
        Assert.True(AdsManager.AdsSwitchedOff);
        Assert.False(RemoteConfigurationSetting.CanShowAppOpenOnResume);
        Assert.Equal(0, RemoteConfigurationSetting.Interstitial_ID);
        Assert.Equal(0, RemoteConfigurationSetting.AppOpenAdCount);
        Assert.Equal(0f, RemoteConfigurationSetting.GamePlayAdTime);
        Assert.Equal(0f, RemoteConfigurationSetting.DoubleRevenue);
        Assert.Equal(["RemoteConfigurationSetting: Using remote configuration values."], f.Lines("RemoteConfigurationSetting: Using"));
    }

    [Fact]
    public void All_fourteen_keys_arrive_as_delivered_and_are_logged_in_order_after_the_network_start()
    {
        var (f, _) = Start(AllFourteen);
        using var _f = f;
        var lines = f.H.Engine.LogLines.Select(l => l.Text).ToList();
        var values = lines.Where(l => l.StartsWith("RemoteConfigurationSetting: --", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "RemoteConfigurationSetting: --IsTestAds = True", "RemoteConfigurationSetting: --CanShowAllAds = True",
            "RemoteConfigurationSetting: --CanShowAppOpenOnResume = False", "RemoteConfigurationSetting: --AppOpen_ID = 2",
            "RemoteConfigurationSetting: --Banner1_ID = 2", "RemoteConfigurationSetting: --Banner2_ID = 1",
            "RemoteConfigurationSetting: --MRec_ID = 3", "RemoteConfigurationSetting: --Interstitial_ID = 1",
            "RemoteConfigurationSetting: --RewardedInterstitial_ID = 0", "RemoteConfigurationSetting: --Rewarded_ID = 1",
            "RemoteConfigurationSetting: --AppOpenAdTime = 12.5", "RemoteConfigurationSetting: --AppOpenAdCount = 4",
            "RemoteConfigurationSetting: --GamePlayAdTime = 45", "RemoteConfigurationSetting: --DoubleRevenue = 0.5",
        ], values);
        Assert.True(lines.IndexOf("AdsManager: Initial Max AppLovin") < lines.IndexOf(values[0]));
        Assert.Equal(0.5f, RemoteConfigurationSetting.DoubleRevenue);
        Assert.Equal(1, f.Networks.Max.InitializeCalls);
    }

    [Fact]
    public void An_unknown_origin_logs_no_origin_line_but_still_reads_the_keys_and_starts_the_networks()
    {
        var (f, remote) = Start(AllFourteen);
        using var _f = f;
        int origins = f.Lines("RemoteConfigurationSetting: Using").Count;
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Rewarded_ID = 9 });

        remote.OnRemoteConfigFetched(new ConfigResponse((ConfigOrigin)7, null));

        Assert.Equal(origins, f.Lines("RemoteConfigurationSetting: Using").Count);
        Assert.Equal(1, RemoteConfigurationSetting.Rewarded_ID);
        Assert.Equal(2, f.Lines("RemoteConfigurationSetting: --Rewarded_ID").Count);
        Assert.Equal(1, f.Networks.Max.InitializeCalls); // the repeated start is ignored
    }

    [Fact]
    public void Without_an_ad_manager_the_settings_arrive_and_no_network_starts()
    {
        var (f, _) = Start(AllFourteen, withManager: false);
        using var _f = f;
        Assert.Equal(4, RemoteConfigurationSetting.AppOpenAdCount);
        Assert.Equal(0, f.Networks.Max.InitializeCalls);
        Assert.Equal(0, f.Networks.AdMob.InitializeCalls);
    }

    [Fact]
    public void Before_the_fetch_the_built_in_values_hold_and_a_new_user_gets_the_shipped_content()
    {
        using var f = new AdsFixture();
        Assert.True(RemoteConfigurationSetting.CanShowAllAds);
        Assert.Equal(2, RemoteConfigurationSetting.Interstitial_ID);
        Assert.Equal(60f, RemoteConfigurationSetting.GamePlayAdTime);
        var go = new GameObject("Services");
        go.AddComponent<AdsManager>();
        go.AddComponent<RemoteConfigurationSetting>();
        f.WaitFor(() => f.H.Engine.HasLogged("--DoubleRevenue = "), "the fetch");
        Assert.True(f.H.Engine.HasLogged("Using remote configuration values."));
        Assert.True(RemoteConfigurationSetting.CanShowAllAds);
        Assert.Equal(2, RemoteConfigurationSetting.Rewarded_ID);
        Assert.Equal(1f, RemoteConfigurationSetting.DoubleRevenue);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_malformed_file_is_a_failed_fetch_that_uses_the_cache_or_else_nothing(string bad)
    {
        var (first, _) = Start(AllFourteen);
        using (first)
        {
            // The next launch on the same data folder finds a broken file and the cache of the first.
            var (second, _) = Start(bad, dataFolder: first.H.DataFolder);
            using (second)
            {
                Assert.True(second.H.Engine.HasLogged("Using cached configuration values."));
                Assert.True(second.H.Engine.HasLogged("RemoteConfig: the fetch failed"));
                Assert.Equal(4, RemoteConfigurationSetting.AppOpenAdCount);
            }
        }

        // With no cache at all: the default origin, every setting 0 or false.
        var (f, _) = Start(bad);
        using var _f = f;
        Assert.True(f.H.Engine.HasLogged("Using default configuration values."));
        Assert.False(RemoteConfigurationSetting.CanShowAllAds);
        Assert.Equal(0, RemoteConfigurationSetting.Rewarded_ID);
        Assert.Equal(1, f.Networks.Max.InitializeCalls);
    }

    [Fact]
    public void A_url_in_the_stand_ins_file_is_fetched_over_http()
    {
        using var server = new LoopbackServer("""{"Rewarded_ID": 2, "CanShowAllAds": true, "GamePlayAdTime": 30}""");
        var (f, _) = Start("""{"Rewarded_ID": 1}""", standIns: "{\"remoteConfig\": {\"url\": \"" + server.Url + "\"}}");
        using var _f = f;
        Assert.True(f.H.Engine.HasLogged("Using remote configuration values."));
        Assert.Equal(2, RemoteConfigurationSetting.Rewarded_ID); // the server's content, not the file's
        Assert.Equal(30f, RemoteConfigurationSetting.GamePlayAdTime);
        Assert.Equal(0, RemoteConfigurationSetting.Interstitial_ID);
        Assert.True(server.Requests >= 1);
    }

    [Fact]
    public void A_url_that_is_not_http_is_refused_and_the_fetch_fails()
    {
        var (f, _) = Start(AllFourteen, standIns: """{"remoteConfig": {"url": "file:///etc/passwd"}}""");
        using var _f = f;
        Assert.True(f.H.Engine.HasLogged("is not an http or https address"));
        Assert.True(f.H.Engine.HasLogged("Using default configuration values."));
    }

    /// <summary>A one-route HTTP server on a free loopback port.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private int _requests;

        public LoopbackServer(string body)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/config/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext ctx;
                    try { ctx = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    Interlocked.Increment(ref _requests);
                    byte[] bytes = System.Text.Encoding.UTF8.GetBytes(body);
                    ctx.Response.ContentType = "application/json";
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                }
            });
        }

        public string Url { get; }
        public int Requests => Volatile.Read(ref _requests);

        public void Dispose() => _listener.Close();
    }
}
