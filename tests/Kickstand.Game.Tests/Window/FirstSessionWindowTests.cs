using System.Globalization;
using System.Text.Json;
using Kickstand.Engine.Storage;
using static Kickstand.Game.Tests.Window.SessionWindow;

namespace Kickstand.Game.Tests.Window;

/// <summary>
/// A new player's first session in the real window, with the shipped remote settings and the default
/// stand-in networks (every ad format on, their seed fixed): consent, the first-open ad, the daily
/// reward, level select, level 1 ridden to its end, the double reward, the garage, a pause, home,
/// and a second launch that finds everything kept. What is asserted is what the player sees (screens
/// by their texts, coins by their label, no control under an ad) and what is stored.
/// </summary>
public sealed class FirstSessionWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-session-" + Guid.NewGuid().ToString("N"));
    private bool _passed;

    public FirstSessionWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A failed session keeps its pictures, its status and its data folder for a look.
        if (!_passed) return;
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void A_new_player_plays_a_first_session_and_finds_it_all_kept_on_the_next_launch(int width, int height)
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xdotool; .ci/run installs them.");
        using var w = new SessionWindow(Path.Combine(_dir, $"{width}x{height}"), width, height);
        // The stand-in networks' own defaults, their dice fixed.
        File.WriteAllText(Path.Combine(w.Data, "standins.json"), """{"ads": {"seed": 7}}""");
        w.Launch();

        // Consent, on the first start only.
        w.Until("the consent screen", s => Scene(s) == "Consent" && Control(s, "AcceptButton") != null, 120);
        w.Click("AcceptButton", s => Control(s, "AcceptButton") == null, "the consent accepted");
        // The first-open ad comes up over the loading bar, which waits for it; then the menu.
        CloseFullScreenAd(w, "the first-open ad", required: true);
        var menu = w.Until("the main menu", s => Scene(s) == "MainMenu");
        CheckFpsLine(w);

        // The day's reward greets a new player.
        var daily = w.Until("the daily reward", s => Control(s, "ClaimButton") != null && s.GetProperty("fullScreenAd").ValueKind == JsonValueKind.Null);
        int before = CoinsOf(daily);
        var claimed = w.Click("ClaimButton", s => CoinsOf(s) > before, "the day's coins");
        if (Control(claimed, "OkButton") != null) w.Click("OkButton", s => Control(s, "OkButton") == null, "the reward note closed");
        menu = w.Until("the menu with the coins on its label", s => Control(s, "LevelSelectButton") != null && ShowsCoins(s));
        NoControlUnderAnAd(w, menu, "the main menu");
        int coins = CoinsOf(menu);

        // Level select: the newest level has the focus, Enter plays it as the hint says.
        w.Click("LevelSelectButton", s => Scene(s) == "LevelSelection", "the level select");
        var select = w.Until("the level select's focus on level 1", s => Scene(s) == "LevelSelection" && s.GetProperty("focus").GetString() == "Button");
        NoControlUnderAnAd(w, select, "the level select");
        w.Key("Return");
        var level = w.Until("level 1", s => Scene(s) == "GamePlayScene" && s.GetProperty("playing").GetBoolean());
        var first = FirstFrame(level, "GamePlayScene");
        Assert.True(first.GetProperty("camera").GetBoolean(), "The level's first drawn frame has no camera (a black world).");
        Assert.True(Showing(first, "LEVEL 1"), "The level's first drawn frame lacks its number: " + string.Join(" | ", Texts(first).Select(t => t.Text)));
        Assert.True(ShowsCoins(first), $"The level's first drawn frame does not show the player's {CoinsOf(first)} coins.");

        // Level 1 ridden to its end by the steady rider at the keys; a timed ad on the way is closed.
        var end = RideToTheEnd(w);
        Assert.True(Showing(end, "LEVEL COMPLETE!"), "Level 1 did not end in its success panel.");
        int earned = CoinsOf(end) - coins;
        Assert.InRange(earned, 530, 600);
        NoControlUnderAnAd(w, end, "the level's end panel");

        // The double reward: a rewarded ad watched to its end pays the level's reward once more.
        w.Click("DoubleReward", s => s.GetProperty("fullScreenAd").ValueKind == JsonValueKind.Object, "the rewarded ad");
        WatchRewardedAd(w);
        var doubled = w.Until("the doubled reward", s => CoinsOf(s) == coins + 2 * earned && !s.GetProperty("fullScreenAd").ValueKind.Equals(JsonValueKind.Object));
        coins = CoinsOf(doubled);
        // The label counts up to the new total.
        w.Until($"the coin label at {coins} after the double reward", s => CoinsOf(s) == coins && ShowsCoins(s));

        // Home, and into the garage: the second bike bought with coins, the second rider earned by an ad.
        w.Click("Home", s => Scene(s) == "MainMenu", "the main menu after the level");
        w.Click("GarageButton", s => Control(s, "DriveNowButton") != null, "the garage");
        w.Click("NextBike", s => Showing(s, "2 / 3"), "the second bike on the stand");
        var bought = w.Click("UnlockButton", s => CoinsOf(s) == coins - 1000, "the bike bought");
        coins = CoinsOf(bought);
        w.Until("the garage's coin label", s => ShowsCoins(s));
        w.Click("NextRider", s => Control(s, "UnlockRiderButton") != null, "a locked rider");
        w.Click("UnlockRiderButton", s => s.GetProperty("fullScreenAd").ValueKind == JsonValueKind.Object, "the rider's ad");
        WatchRewardedAd(w);
        w.Click("SelectRiderButton", s => Showing(s, "RIDING"), "the rider chosen");
        var garage = w.Until("the garage's DRIVE NOW", s => Control(s, "DriveNowButton") != null);
        NoControlUnderAnAd(w, garage, "the garage");

        // DRIVE NOW rides the chosen bike; a pause holds the ride and RESUME goes on.
        w.Click("DriveNowButton", s => Scene(s) == "GamePlayScene" && s.GetProperty("playing").GetBoolean(), "the ride from the garage");
        var paused = KeyUntil(w, "p", s => Showing(s, "PAUSED") && s.GetProperty("timeScale").GetSingle() == 0f, "the pause panel");
        NoControlUnderAnAd(w, paused, "the pause panel");
        w.Click("Resume", s => !Showing(s, "PAUSED") && s.GetProperty("timeScale").GetSingle() == 1f && s.GetProperty("playing").GetBoolean(), "the ride resumed");
        KeyUntil(w, "p", s => Showing(s, "PAUSED"), "the pause panel again");
        w.Click("Home", s => Scene(s) == "MainMenu", "the main menu from the pause");

        // Quit by EXIT; the next launch finds everything kept.
        var quitting = w.Until("the menu's coins", s => Scene(s) == "MainMenu" && Control(s, "ExitButton") != null && ShowsCoins(s));
        coins = CoinsOf(quitting);
        var exit = Control(quitting, "ExitButton")!.Value;
        Assert.Equal(0, w.ClickToQuit(exit));
        var prefs = new PreferenceStore(Path.Combine(w.Data, PreferenceStore.FileName));
        Assert.Equal(coins, prefs.GetInt("Coins", -1));
        Assert.Equal(1, prefs.GetInt("CarIndex", -1));
        Assert.Equal(1, prefs.GetInt("CharacterIndex", -1));
        Assert.Equal(1, prefs.GetInt("ConsentAd", 0));

        w.Launch();
        // The start's app-open ad may come up over the loading bar again: closed as it comes.
        var again = UntilClosingAds(w, "the main menu of the next launch", s => Scene(s) == "MainMenu" && Control(s, "LevelSelectButton") != null
                                                                               && s.GetProperty("fullScreenAd").ValueKind == JsonValueKind.Null);
        Assert.DoesNotContain(again.GetProperty("firstFrames").EnumerateArray(), f => Scene(f) == "Consent" && Showing(f, "ACCEPT"));
        Assert.Equal(coins, CoinsOf(again));
        Assert.True(ShowsCoins(again), $"The next launch's menu does not show the {coins} coins.");
        w.Click("LevelSelectButton", s => Scene(s) == "LevelSelection", "the level select of the next launch");
        var open = w.Until("level 2 open", s => Controls(s).Any(c => c.Path.EndsWith("/2/Button", StringComparison.Ordinal) && c.Interactable));
        Assert.DoesNotContain(Controls(open), c => c.Path.EndsWith("/3/Button", StringComparison.Ordinal) && c.Interactable);

        _passed = true;
    }

    /// <summary>Waits for <paramref name="done"/>, closing every full-screen ad that comes up meanwhile.</summary>
    private static JsonElement UntilClosingAds(SessionWindow w, string what, Func<JsonElement, bool> done)
    {
        for (int ads = 0; ads < 5; ads++)
        {
            var s = w.Until(what, st => done(st) || st.GetProperty("fullScreenAd").ValueKind == JsonValueKind.Object, 120);
            if (done(s)) return s;
            CloseFullScreenAd(w, "an ad on the way to " + what, required: false);
        }
        return w.Until(what, done);
    }

    /// <summary>
    /// Presses <paramref name="key"/> and waits for <paramref name="done"/>; a press a loaded machine lost
    /// is made again while nothing came of it and the level is still in play.
    /// </summary>
    private static JsonElement KeyUntil(SessionWindow w, string key, Func<JsonElement, bool> done, string what)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            w.Key(key);
            var s = w.Until(what + " or a wait", st => done(st), 8, failOnTimeout: false);
            if (s is { } seen) return seen;
            if (w.Status() is { } now && !(Scene(now) == "GamePlayScene" && now.GetProperty("playing").GetBoolean())) break;
        }
        return w.Until(what, done);
    }

    /// <summary>The first frame drawn of <paramref name="scene"/> in this launch.</summary>
    private static JsonElement FirstFrame(JsonElement status, string scene) =>
        status.GetProperty("firstFrames").EnumerateArray().Last(f => Scene(f) == scene);

    /// <summary>A coin label of the screen shows the stored total, as the menu ("1,500") or the HUD ("1500") writes it.</summary>
    private static bool ShowsCoins(JsonElement s)
    {
        int coins = CoinsOf(s);
        string grouped = coins.ToString("N0", CultureInfo.InvariantCulture), plain = coins.ToString(CultureInfo.InvariantCulture);
        return Texts(s).Any(t => (t.Path.EndsWith("/Coins", StringComparison.Ordinal) || t.Path.Contains("Coin", StringComparison.Ordinal))
                                 && (t.Text == grouped || t.Text == plain));
    }

    /// <summary>No control of the game's own screens lies under a banner or medium rectangle.</summary>
    private static void NoControlUnderAnAd(SessionWindow w, JsonElement s, string where)
    {
        var faults = new List<string>();
        foreach (var ad in s.GetProperty("ads").EnumerateArray())
        {
            if (ad.GetProperty("rect").ValueKind != JsonValueKind.Array) continue;
            var r = ad.GetProperty("rect");
            float x = r[0].GetSingle(), y = r[1].GetSingle(), aw = r[2].GetSingle(), ah = r[3].GetSingle();
            if (aw >= w.Width - 1 && ah >= w.Height - 1) continue; // a full-screen ad covers everything by design
            foreach (var c in Controls(s))
            {
                if (!c.Interactable || c.Order >= 900) continue; // the ads' own buttons
                if (c.Overlaps(x, y, aw, ah)) faults.Add($"{c.Path} '{c.Text}' ({c.X},{c.Y} {c.W}x{c.H}) under the {ad.GetProperty("format").GetString()} at {x},{y} {aw}x{ah}");
            }
        }
        if (faults.Count > 0) w.Fail($"On {where}: " + string.Join("; ", faults));
    }

    /// <summary>Closes the full-screen ad when one is up (or, when <paramref name="required"/>, once it comes).</summary>
    private static void CloseFullScreenAd(SessionWindow w, string what, bool required)
    {
        if (required) w.Until(what, s => s.GetProperty("fullScreenAd").ValueKind == JsonValueKind.Object);
        var now = w.Status();
        if (now is not { } st || st.GetProperty("fullScreenAd").ValueKind != JsonValueKind.Object) return;
        w.Until($"{what} to let itself be closed", s => s.GetProperty("fullScreenAd").ValueKind != JsonValueKind.Object
                                                      || s.GetProperty("fullScreenAd").GetProperty("canClose").GetBoolean());
        w.Click("Close", s => s.GetProperty("fullScreenAd").ValueKind != JsonValueKind.Object, $"{what} closed");
    }

    /// <summary>Watches the rewarded ad until it says the reward is earned, then closes it.</summary>
    private static void WatchRewardedAd(SessionWindow w)
    {
        w.Until("the rewarded ad's reward", s => s.GetProperty("fullScreenAd") is { ValueKind: JsonValueKind.Object } ad
                                                && (ad.GetProperty("rewardEarned").ValueKind == JsonValueKind.True
                                                    // an interstitial shown in the rewarded ad's place pays when it closes
                                                    || ad.GetProperty("rewardEarned").ValueKind == JsonValueKind.Null && ad.GetProperty("canClose").GetBoolean()));
        CloseFullScreenAd(w, "the rewarded ad", required: true);
    }

    /// <summary>Waits for the level's end panel, closing any timed ad that comes up on the way.</summary>
    private static JsonElement RideToTheEnd(SessionWindow w)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(3))
        {
            var s = w.Until("the ride to go on", _ => true);
            if (Scene(s) != "GamePlayScene") w.Fail("The ride left the level.");
            if (Showing(s, "LEVEL FAILED")) w.Fail("The steady rider fell off in level 1.");
            if (Showing(s, "LEVEL COMPLETE!") && Control(s, "DoubleReward") != null) return s;
            if (s.GetProperty("fullScreenAd").ValueKind == JsonValueKind.Object) CloseFullScreenAd(w, "a timed ad", required: false);
            Thread.Sleep(100);
        }
        w.Fail("Level 1 did not end within three minutes of riding.");
        return default;
    }

    /// <summary>The frame-rate line reports the processor time of the game's own thread as a number from the first line.</summary>
    private static void CheckFpsLine(SessionWindow w)
    {
        string log = Path.Combine(w.Data, "kickstand.log");
        var line = w.Until("a frame-rate line", _ => File.Exists(log) && ReadShared(log).Contains(" fps, ", StringComparison.Ordinal));
        string first = ReadShared(log).Split('\n').First(l => l.Contains(" fps, ", StringComparison.Ordinal));
        Assert.DoesNotContain("NaN", first);
        Assert.Matches(@"\(\d+(\.\d)? on this thread\)", first);
    }

    private static string ReadShared(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
