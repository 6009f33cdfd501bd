using Kickstand.Engine.Storage;
using Kickstand.Platform.DailyRewards;

namespace Kickstand.Game.Tests.Window;

/// <summary>The main menu drawn in a real window: the day's reward greets a new player, and without it the menu's buttons show.</summary>
public sealed class MainMenuWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-menuwindow-" + Guid.NewGuid().ToString("N"));

    public MainMenuWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private PngImage Shot(string name, string data)
    {
        string shot = Path.Combine(_dir, name + ".png");
        var (code, output) = GameProcess.RunInWindow(["--scene", "MainMenu", "--frames", "40", "--screenshot", shot, "--screenshot-after", "30", "--data-dir", GameProcess.WithoutAppOpenAds(data)]);
        Assert.True(code == 0 && File.Exists(shot), $"The game exited with {code} and no screenshot:\n{output}");
        return PngImage.Read(shot);
    }

    [Fact]
    public void A_new_player_sees_the_daily_reward_and_once_it_is_claimed_the_menu_with_its_play_button()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        // Layout at 1280x720 is the 1920x1080 reference scaled by 2/3.
        var fresh = Shot("fresh", Path.Combine(_dir, "fresh"));
        // Day 1's tile (reference x 285..465 from y 320) is green; day 2's beside it is not.
        int day1 = fresh.Count(195, 220, 305, 250, c => c.G > c.R + 60 && c.G > c.B + 40);
        int day2 = fresh.Count(325, 220, 435, 250, c => c.G > c.R + 60 && c.G > c.B + 40);
        Assert.True(day1 > 2000 && day2 < 100, $"Day 1 is not the open day: {day1} and {day2} green pixels.");

        string claimed = Path.Combine(_dir, "claimed");
        Directory.CreateDirectory(claimed);
        var prefs = new PreferenceStore(Path.Combine(claimed, PreferenceStore.FileName));
        prefs.SetInt(DailyRewards.LastDayKey, 1);
        prefs.SetString(DailyRewards.LastClaimKey, DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        prefs.Save();
        var menu = Shot("menu", claimed);
        // The green PLAY button (reference x 680..1240, y 517..657) with its white caption.
        int green = menu.Count(470, 357, 810, 417, c => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 40);
        int caption = menu.Count(580, 372, 700, 407, c => c.R > 230 && c.G > 230 && c.B > 230);
        Assert.True(green > 10000, $"The PLAY button is missing: {green} green pixels.");
        Assert.True(caption > 200, $"The PLAY caption is missing: {caption} white pixels.");
        // The red EXIT button in the side column (reference x 1490..1870, y 610..710).
        int red = menu.Count(1000, 410, 1240, 470, c => c.R > 180 && c.G < 110 && c.B < 110);
        Assert.True(red > 5000, $"The EXIT button is missing: {red} red pixels.");
    }

}
