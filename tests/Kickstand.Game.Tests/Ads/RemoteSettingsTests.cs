/*
 * Checks the way from a remote configuration to the ad settings in force: fetching from a file or
 * over HTTP, falling back to the cache or to nothing, bounding the numbers, and starting the ad
 * networks afterwards. Start writes the input files into a data folder, launches the components
 * and returns once the last setting is logged. Passing one run's data folder to another plays a
 * second launch that finds the first one's cache. The settings are static, so each launch
 * overwrites those of the one before. LoopbackServer supplies the HTTP answers, including
 * oversized ones.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kickstand.Game.Ads;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.RemoteConfig;

namespace Kickstand.Game.Tests.Ads;

public class RemoteSettingsTests
{
    /// <summary>
    /// Several values differ from both the built-in ones and zero, so a test can tell where a
    /// setting came from. AppOpenAdCount is 4 when delivered or cached from here, 2 when built in
    /// and 0 when nothing was read.
    /// </summary>
    private const string AllFourteen = """
        {"IsTestAds": true, "CanShowAllAds": true, "CanShowAppOpenOnResume": false, "AppOpen_ID": 2, "Banner1_ID": 2,
         "Banner2_ID": 1, "MRec_ID": 3, "Interstitial_ID": 1, "RewardedInterstitial_ID": 0, "Rewarded_ID": 1,
         "AppOpenAdTime": 12.5, "AppOpenAdCount": 4, "GamePlayAdTime": 45, "DoubleRevenue": 0.5}
        """;

    /// <summary>
    /// The files have to be in the folder before the components run, so they are written from the
    /// fixture's prepareFolder callback. dataFolder reuses the folder of an earlier run. The caller
    /// owns the returned fixture and must dispose it.
    /// </summary>
    private static (AdsFixture F, RemoteConfigurationSetting Remote) Start(string? remoteConfig, bool withManager = true, string? standIns = null,
        string? dataFolder = null, Action<string>? prepare = null)
    {
        var f = new AdsFixture(dataFolder: dataFolder, prepareFolder: folder =>
        {
            // Runs before the two files below are written, so a test can put a cache in place but
            // cannot override those files from here.
            prepare?.Invoke(folder);
            if (remoteConfig != null) File.WriteAllText(Path.Combine(folder, RemoteConfigService.FileName), remoteConfig);
            if (standIns != null) File.WriteAllText(Path.Combine(folder, "standins.json"), standIns);
        });
        var go = new GameObject("Services");
        if (withManager) go.AddComponent<AdsManager>();
        var remote = go.AddComponent<RemoteConfigurationSetting>();
        // DoubleRevenue is logged last of the fourteen, so once its line appears all settings are
        // in force and the network start has been made.
        f.WaitFor(() => f.H.Engine.HasLogged("--DoubleRevenue = "), "the fetch");
        return (f, remote);
    }

    [Fact]
    public void Only_one_delivered_key_turns_the_other_thirteen_to_zero_and_closes_the_gate()
    {
        var (f, _) = Start("""{"Rewarded_ID": 1}""");
        // A variable from a deconstruction cannot itself be declared with using, so a second one
        // takes over the disposal.
        using var _f = f;
        Assert.Equal(1, RemoteConfigurationSetting.Rewarded_ID);
        // A key that was not delivered reads as false or 0, not as its built-in value. One missing
        // key is thus enough to close the gate.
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
        // The start is logged before the first value, although it already uses the fetched values.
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
        // 9 is a value the file does not hold, so finding 1 again proves that the keys were read a
        // second time.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Rewarded_ID = 9 });

        // 7 is no origin the code has a log line for. The call goes straight to the handler,
        // without another fetch.
        remote.OnRemoteConfigFetched(new ConfigResponse((ConfigOrigin)7, null));

        Assert.Equal(origins, f.Lines("RemoteConfigurationSetting: Using").Count);
        Assert.Equal(1, RemoteConfigurationSetting.Rewarded_ID);
        Assert.Equal(2, f.Lines("RemoteConfigurationSetting: --Rewarded_ID").Count);
        Assert.Equal(1, f.Networks.Max.InitializeCalls); // the repeated start is ignored
    }

    [Fact]
    public void Without_an_ad_manager_the_settings_arrive_and_no_network_starts()
    {
        // Without a manager the handler still has to apply and log the settings; Start would
        // otherwise wait in vain for the last line.
        var (f, _) = Start(AllFourteen, withManager: false);
        using var _f = f;
        Assert.Equal(4, RemoteConfigurationSetting.AppOpenAdCount);
        Assert.Equal(0, f.Networks.Max.InitializeCalls);
        Assert.Equal(0, f.Networks.AdMob.InitializeCalls);
    }

    [Fact]
    public void Before_the_fetch_the_built_in_values_hold_and_a_new_user_gets_the_shipped_content()
    {
        // No configuration file is prepared, which makes this a new user's first launch.
        using var f = new AdsFixture();
        Assert.True(RemoteConfigurationSetting.CanShowAllAds);
        Assert.Equal(2, RemoteConfigurationSetting.Interstitial_ID);
        Assert.Equal(60f, RemoteConfigurationSetting.GamePlayAdTime);
        var go = new GameObject("Services");
        go.AddComponent<AdsManager>();
        go.AddComponent<RemoteConfigurationSetting>();
        f.WaitFor(() => f.H.Engine.HasLogged("--DoubleRevenue = "), "the fetch");
        // The shipped content counts as a remote answer, not as a default or cached one.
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
        // The first run stays open until the second has finished, because both work in its data
        // folder.
        using (first)
        {
            // The next launch on the same data folder finds a broken file and the cache of the first.
            var (second, _) = Start(bad, dataFolder: first.H.DataFolder);
            using (second)
            {
                Assert.True(second.H.Engine.HasLogged("Using cached configuration values."));
                Assert.True(second.H.Engine.HasLogged("RemoteConfig: the fetch failed"));
                // 4 is the cached value; the built-in one would be 2, and a failed fetch without a
                // cache gives 0.
                Assert.Equal(4, RemoteConfigurationSetting.AppOpenAdCount);
            }
        }

        // With no cache at all: the default origin, every setting 0 or false.
        var (f, _) = Start(bad);
        using var _f = f;
        Assert.True(f.H.Engine.HasLogged("Using default configuration values."));
        Assert.False(RemoteConfigurationSetting.CanShowAllAds);
        Assert.Equal(0, RemoteConfigurationSetting.Rewarded_ID);
        // A failed fetch does not hold back the networks: they start with the gate closed.
        Assert.Equal(1, f.Networks.Max.InitializeCalls);
    }

    [Fact]
    public void A_url_in_the_stand_ins_file_is_fetched_over_http()
    {
        using var server = new LoopbackServer("""{"Rewarded_ID": 2, "CanShowAllAds": true, "GamePlayAdTime": 30}""");
        // File and server give different values for Rewarded_ID, so the result shows which one was
        // read.
        var (f, _) = Start("""{"Rewarded_ID": 1}""", standIns: "{\"remoteConfig\": {\"url\": \"" + server.Url + "\"}}");
        using var _f = f;
        Assert.True(f.H.Engine.HasLogged("Using remote configuration values."));
        Assert.Equal(2, RemoteConfigurationSetting.Rewarded_ID); // the server's content, not the file's
        Assert.Equal(30f, RemoteConfigurationSetting.GamePlayAdTime);
        // The server's content is not merged with built-in values: a key it leaves out is 0, where
        // the built-in value is 2.
        Assert.Equal(0, RemoteConfigurationSetting.Interstitial_ID);
        Assert.True(server.Requests >= 1);
    }

    [Fact]
    public void A_url_that_is_not_http_is_refused_and_the_fetch_fails()
    {
        var (f, _) = Start(AllFourteen, standIns: """{"remoteConfig": {"url": "file:///etc/passwd"}}""");
        using var _f = f;
        Assert.True(f.H.Engine.HasLogged("is not an http or https address"));
        // The configuration file holds all fourteen keys, yet the default origin is used: once a
        // url is given, the file is no fallback. The folder is new, so there is no cache either.
        Assert.True(f.H.Engine.HasLogged("Using default configuration values."));
    }

    // The shipped content with one value as the remote service holds it.
    private static string Shipped(string key, string value) =>
        Regex.Replace(RemoteConfigurationSetting.ShippedContent, "\"" + key + "\": [^,}]+", "\"" + key + "\": " + value);

    /// <summary>
    /// GetDouble throws on a JSON string, so a delivered "NaN" or "Infinity" that reached the cache
    /// unchanged would fail the test here.
    /// </summary>
    private static double CachedNumber(AdsFixture f, string key)
    {
        using var cache = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.H.DataFolder, RemoteConfigService.CacheFileName)));
        return cache.RootElement.GetProperty(key).GetDouble();
    }

    /// <summary>
    /// A refused row expects the built-in value (2 app-open ads, a multiplier of 1, 60 for
    /// GamePlayAdTime, 0 for AppOpenAdTime), an accepted row the delivered one. A value is not
    /// clamped to the nearest limit: 86401 becomes 0. The escaped quotes deliver a JSON string,
    /// since JSON has no number for infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData("AppOpenAdCount", "2147483647", 2.0, true)]      // that many app-open loads in one frame
    [InlineData("AppOpenAdCount", "2147483648", 2.0, true)]      // not even an int
    [InlineData("AppOpenAdCount", "-1", 2.0, true)]
    [InlineData("AppOpenAdCount", "1e400", 2.0, true)]           // not even a double
    [InlineData("AppOpenAdCount", "10", 10.0, false)]
    [InlineData("AppOpenAdCount", "0", 0.0, false)]              // an empty pool, as the setting allows
    [InlineData("DoubleRevenue", "1e39", 1.0, true)]             // infinite in single precision
    [InlineData("DoubleRevenue", "\"Infinity\"", 1.0, true)]
    [InlineData("DoubleRevenue", "\"NaN\"", 1.0, true)]
    [InlineData("DoubleRevenue", "-2", 1.0, true)]
    [InlineData("DoubleRevenue", "100", 100.0, false)]
    [InlineData("GamePlayAdTime", "1e30", 60.0, true)]
    [InlineData("GamePlayAdTime", "-5", 60.0, true)]
    [InlineData("GamePlayAdTime", "0", 0.0, false)]              // no timed ads, as the setting allows
    [InlineData("AppOpenAdTime", "\"-Infinity\"", 0.0, true)]
    [InlineData("AppOpenAdTime", "86401", 0.0, true)]
    [InlineData("AppOpenAdTime", "12.5", 12.5, false)]
    public void A_count_time_or_multiplier_out_of_range_is_logged_and_the_built_in_value_used_and_cached(string key, string delivered, double used, bool refused)
    {
        // Shipped replaces the text from the key up to the next comma or brace. It relies on one
        // space after the colon and returns the content unchanged if the key is not found.
        var (f, _) = Start(Shipped(key, delivered));
        using var _f = f;

        var settings = RemoteConfigurationSetting.Settings;
        // Picks the setting the row is about and widens it to double, so that counts and times
        // share one comparison. The last arm serves AppOpenAdTime, the only other key in the rows.
        double actual = key switch
        {
            nameof(RemoteAdSettings.AppOpenAdCount) => settings.AppOpenAdCount,
            nameof(RemoteAdSettings.DoubleRevenue) => settings.DoubleRevenue,
            nameof(RemoteAdSettings.GamePlayAdTime) => settings.GamePlayAdTime,
            _ => settings.AppOpenAdTime,
        };
        Assert.Equal(used, actual, 6);
        // The four bounded numbers are copied from the settings themselves, so they match by
        // construction and the comparison tests the remaining settings against the built-in ones.
        Assert.Equal(RemoteAdSettings.BuiltIn with { AppOpenAdCount = settings.AppOpenAdCount, DoubleRevenue = settings.DoubleRevenue,
            GamePlayAdTime = settings.GamePlayAdTime, AppOpenAdTime = settings.AppOpenAdTime }, settings); // the other thirteen as shipped
        // The message quotes the value as it was delivered, for example "AppOpenAdCount -1 is
        // outside", with quotation marks if it was a string. In accepted rows the same text must
        // be absent.
        Assert.Equal(refused, f.H.Engine.HasLogged("RemoteConfig: " + key + " " + delivered + " is outside "));
        Assert.True(f.H.Engine.HasLogged("Using remote configuration values."));
        Assert.Equal(1, f.Networks.Max.InitializeCalls);

        // The cache holds the value in use, so an offline launch brings back no bad value.
        Assert.Equal(used, CachedNumber(f, key), 6);
        // Malformed on purpose, so that this launch on the same folder has to take the cache.
        var (offline, _) = Start("{ offline", dataFolder: f.H.DataFolder);
        using (offline)
        {
            Assert.True(offline.H.Engine.HasLogged("Using cached configuration values."));
            Assert.Equal(settings, RemoteConfigurationSetting.Settings);
        }
    }

    /// <summary>
    /// Well-formed JSON whose padding alone fills the limit, so the rest pushes it over. Its size
    /// is then the only reason to reject it: if it were read, Rewarded_ID would be 1.
    /// </summary>
    private static readonly string TooBig = "{\"Rewarded_ID\": 1, \"pad\": \"" + new string('x', RemoteConfigService.MaxContentBytes) + "\"}";

    /// <summary>
    /// Each row holds the cache content, the origin line expected in the log and the settings
    /// expected afterwards. An unreadable cache leads to the default origin with nothing set. A
    /// readable one with a bad number still counts as cached: that number falls back to its
    /// built-in value, and as the rest is shipped content the result equals BuiltIn.
    /// </summary>
    public static TheoryData<string, string, RemoteAdSettings> BadCaches => new()
    {
        // Each is what an offline launch finds in the cache; the remote file is malformed.
        { """{"Rewarded_ID": 1, "Rewarded_ID": 2}""", "Using default configuration values.", Nothing },
        { "[1, 2]", "Using default configuration values.", Nothing },
        { "{ torn", "Using default configuration values.", Nothing },
        { "", "Using default configuration values.", Nothing },
        { TooBig, "Using default configuration values.", Nothing },
        // Written by an older game that cached whatever came.
        { Shipped("AppOpenAdCount", "2147483647"), "Using cached configuration values.", RemoteAdSettings.BuiltIn },
        { Shipped("DoubleRevenue", "\"Infinity\""), "Using cached configuration values.", RemoteAdSettings.BuiltIn },
    };

    /// <summary>
    /// Built by the same conversion the fetched keys go through, here with no keys, which gives 0
    /// or false for every setting.
    /// </summary>
    private static RemoteAdSettings Nothing => RemoteAdSettings.From(RuntimeConfig.Empty);

    [Theory]
    [MemberData(nameof(BadCaches))]
    public void A_bad_cache_is_a_failed_fetch_or_gives_its_values_bounded_and_the_networks_start(string cache, string origin, RemoteAdSettings expected)
    {
        // The cache is put in place before the launch, and the malformed remote file makes the
        // launch turn to it.
        var (f, _) = Start("{ offline", prepare: folder => File.WriteAllText(Path.Combine(folder, RemoteConfigService.CacheFileName), cache));
        using var _f = f;
        Assert.True(f.H.Engine.HasLogged(origin), origin);
        Assert.Equal(expected, RemoteConfigurationSetting.Settings);
        Assert.Equal(1, f.Networks.Max.InitializeCalls);
    }

    [Theory]
    [InlineData("length", "sent 50000000 bytes, more than the 256 KB a configuration may take")] // refused before the body
    [InlineData("endless", "holds more than the 256 KB a configuration may take")]
    [InlineData("file", "remote-config.json holds more than the 256 KB a configuration may take")]
    public void A_remote_configuration_larger_than_the_limit_is_a_failed_fetch_and_never_cached(string how, string why)
    {
        // This run leaves a good cache behind. The failed fetch afterwards must both use it and
        // leave it as it was.
        var (first, _) = Start(AllFourteen);
        using var _first = first;
        string cachePath = Path.Combine(first.H.DataFolder, RemoteConfigService.CacheFileName);
        string cached = File.ReadAllText(cachePath);

        // A 50 MB answer that says so, one that never ends, or a file past the limit.
        using var server = new LoopbackServer(how == "length" ? LoopbackServer.Declared(50_000_000) : LoopbackServer.Endless);
        string? standIns = how == "file" ? null : "{\"remoteConfig\": {\"url\": \"" + server.Url + "\"}}";
        // TooBig is the configuration file in all three cases. With a url it is not read, which
        // the expected messages confirm by naming the server's answer instead.
        var (f, _) = Start(TooBig, standIns: standIns, dataFolder: first.H.DataFolder);
        using var _f = f;

        Assert.True(f.H.Engine.HasLogged(why), why);
        Assert.True(f.H.Engine.HasLogged("Using cached configuration values."));
        // TooBig has no such key, so 4 can only come from the first run's cache.
        Assert.Equal(4, RemoteConfigurationSetting.AppOpenAdCount);
        // Compares the whole text, so a partial or repeated write of the cache would show too.
        Assert.Equal(cached, File.ReadAllText(cachePath));
        // Proves that the url was really asked; at least one, because the number of attempts is
        // not what is tested.
        if (how != "file") Assert.True(server.Requests >= 1);
    }

    [Fact]
    public void The_networks_start_only_once_all_fourteen_fetched_settings_are_in_force()
    {
        // The nine keys left out read as 0 or false. Those given were chosen to lead to other
        // loads than the built-in values would.
        using var f = new AdsFixture(prepareFolder: folder => File.WriteAllText(Path.Combine(folder, RemoteConfigService.FileName), """
            {"IsTestAds": true, "CanShowAllAds": true, "AppOpen_ID": 1, "AppOpenAdCount": 3, "MRec_ID": 0}
            """));
        // Only the MAX flag is set in the scene. One is enough for the remote IsTestAds to turn on
        // both, so the AdMob flag found on below shows that the fetched value was applied.
        var ads = f.BareManager(a => a.Maxmediation.isTestMode = true);
        ads.GameObject.AddComponent<RemoteConfigurationSetting>();
        f.WaitFor(() => f.H.Engine.HasLogged("--DoubleRevenue = "), "the fetch");

        // What the start did at once: built-in values (test mode off, a pool of 2, an AdMob medium rectangle) would show here.
        var loads = f.Networks.AdMob.LoadsByUnit;
        Assert.True(ads.Maxmediation.isTestMode);
        Assert.True(ads.adMobMediation.isAdAdmobTestAds);
        // Three requests match the delivered AppOpenAdCount, and they go to the test unit, so both
        // the count and the test mode were in force when the start ran.
        Assert.Equal(3, loads.GetValueOrDefault(ads.adMobMediation.TestAppOpenID));
        // Adds up the test and the live unit, so a medium rectangle load is caught in either mode.
        // A unit that was never asked has no entry and counts as 0.
        Assert.Equal(0, loads.GetValueOrDefault(ads.adMobMediation.TestMediumRectangleID) + loads.GetValueOrDefault("admob/mrec"));
    }

    [Fact]
    public void A_game_services_core_that_fails_to_start_is_logged_and_the_fetch_goes_ahead()
    {
        var (f, _) = Start(AllFourteen, standIns: """{"remoteConfig": {"coreFails": true}}""");
        using var _f = f;
        var lines = f.Lines("RemoteConfigurationSetting: ");
        // The failure is the component's first line and the origin line comes directly after it,
        // so the fetch ran in spite of the failure and succeeded.
        Assert.StartsWith("RemoteConfigurationSetting: Game services core initialisation failed: the game-services core could not reach", lines[0]);
        Assert.Equal("RemoteConfigurationSetting: Using remote configuration values.", lines[1]);
        Assert.Equal(4, RemoteConfigurationSetting.AppOpenAdCount);
        Assert.Equal(1, f.Networks.Max.InitializeCalls);
    }

    /// <summary>A one-route HTTP server on a free loopback port.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        /// <summary>
        /// Used by the accept loop on a pool thread and closed from the test's thread; closing it
        /// is what ends the loop.
        /// </summary>
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Raised on the loop's thread and read by the test, hence the interlocked and volatile
        /// access.
        /// </summary>
        private int _requests;

        /// <summary>
        /// Sends the same JSON for every request. The response is closed by the accept loop, as
        /// with the other answers.
        /// </summary>
        public LoopbackServer(string body) : this(async response =>
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(body);
            response.ContentType = "application/json";
            await response.OutputStream.WriteAsync(bytes);
        })
        {
        }

        /// <summary>An answer that says it is <paramref name="length"/> bytes long and sends them.</summary>
        public static Func<HttpListenerResponse, Task> Declared(long length) => async response =>
        {
            // Has to be set before the first write, because the headers go out with it. A client
            // can then refuse the answer on the header alone.
            response.ContentLength64 = length;
            await Pour(response, length);
        };

        /// <summary>An answer without a length that never ends.</summary>
        public static readonly Func<HttpListenerResponse, Task> Endless = response =>
        {
            // With chunked sending no length is announced, so the client finds out that the answer
            // is too large only by counting what it reads.
            response.SendChunked = true;
            return Pour(response, long.MaxValue);
        };

        // Writes until done or until the game hangs up.
        private static async Task Pour(HttpListenerResponse response, long length)
        {
            // 64 KB of spaces, reused for each write; only the amount matters, not the content.
            byte[] chunk = System.Text.Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
            // The last write is cut to what is left, since more bytes than the declared length may
            // not be written. For 50,000,000 bytes that is 762 full chunks and one of 61,568. With
            // long.MaxValue the loop ends only when a write throws because the client has gone.
            for (long sent = 0; sent < length; sent += chunk.Length)
                await response.OutputStream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, length - sent)));
        }

        /// <summary>
        /// Sets up the listener and starts the loop before it returns, so Url can be requested at
        /// once. The answer function writes the body; the loop closes the response.
        /// </summary>
        public LoopbackServer(Func<HttpListenerResponse, Task> answer)
        {
            // HttpListener needs a definite port in its prefix. Binding to port 0 makes the system
            // choose a free one, which is read and then released for the listener to take.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // The closing slash is required: HttpListener rejects a prefix without it.
            Url = $"http://127.0.0.1:{port}/config/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            // Requests are served one after another: the next is accepted only when the current
            // answer has ended. An endless answer therefore occupies the loop until its client
            // hangs up.
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext ctx;
                    // Closing the listener makes the pending wait throw, and that is the loop's
                    // normal way out.
                    try { ctx = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    // Counted before the answer is sent, so a request that the client breaks off
                    // still counts.
                    Interlocked.Increment(ref _requests);
                    // A client that hangs up makes the write or the close throw. Those exceptions
                    // end only this answer, and the loop goes on to serve a further attempt; any
                    // other kind would end the loop.
                    try
                    {
                        await answer(ctx.Response);
                        ctx.Response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
                    {
                        ctx.Response.Abort(); // the game hung up
                    }
                }
            });
        }

        public string Url { get; }
        public int Requests => Volatile.Read(ref _requests);

        /// <summary>
        /// Also releases the port and cuts off an answer still being sent.
        /// </summary>
        public void Dispose() => _listener.Close();
    }
}
