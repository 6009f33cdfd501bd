namespace Kickstand.Game.Tests.Window;

/// <summary>The main menu's bottom banner drawn in a real window, with its paid impression in the analytics files.</summary>
public sealed class BannerWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-bannerwindow-" + Guid.NewGuid().ToString("N"));

    public BannerWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_main_menu_shows_the_bottom_banner_across_the_window_and_records_its_paid_impression()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "standins.json"),
            """{"ads": {"seed": 3, "formats": {"banner": {"fillRate": 1, "latencyMin": 0.2, "latencyMax": 0.2}}}}""");
        string shot = Path.Combine(_dir, "menu.png");
        var (code, output) = GameProcess.RunInWindow(["--scene", "MainMenu", "--frames", "150", "--screenshot", shot, "--screenshot-after", "140",
            "--data-dir", data]);
        Assert.True(code == 0 && File.Exists(shot), $"The game exited with {code} and no screenshot:\n{output}");
        var png = PngImage.Read(shot);

        // At 1280x720 the banner is the bottom 75 pixels; its blue OPEN button sits at the right end,
        // and its gold frame runs along the top edge from one side to the other.
        int open = png.Count(1195, 668, 1265, 698, c => c.B > 200 && c.B > c.R + 100);
        Assert.True(open > 1000, $"The banner's OPEN button is missing: {open} blue pixels.");
        int frameLeft = png.Count(0, 644, 200, 648, c => c.R > 180 && c.G > 140 && c.B < 120);
        int frameRight = png.Count(1080, 644, 1280, 648, c => c.R > 180 && c.G > 140 && c.B < 120);
        Assert.True(frameLeft > 100 && frameRight > 100, $"The banner does not span the window: {frameLeft} and {frameRight} frame pixels.");

        string paid = Path.Combine(data, "analytics", "appsflyer.jsonl");
        Assert.True(File.Exists(paid), "No paid impression was recorded.");
        Assert.Contains("\"ad_type\":\"Banner\"", File.ReadAllText(paid), StringComparison.Ordinal);
    }

}
