namespace Kickstand.Game.Tests.Window;

/// <summary>The sky behind a level in a real window: a gradient from the top colour down to the haze at the horizon.</summary>
public sealed class SkyWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-sky-" + Guid.NewGuid().ToString("N"));

    public SkyWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_sky_darkens_smoothly_from_the_haze_at_the_horizon_to_the_top_of_the_picture()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        string shot = Path.Combine(_dir, "sky.png");
        var (code, output) = GameProcess.RunInWindow(["--scene", "GamePlayScene", "--mode", "Stunt", "--level", "12", "--frames", "40", "--fixed-clock",
            "--screenshot", shot, "--data-dir", GameProcess.WithoutAppOpenAds(Path.Combine(_dir, "data"))]);
        Assert.True(code == 0 && File.Exists(shot), $"The game exited with {code}:\n{output}");
        var png = PngImage.Read(shot);

        // A column of open sky left of the level's title and its opening note, from the top down to
        // just above the horizon: each row as light as the one above it or lighter, and the top
        // clearly darker than the haze (bands left undrawn would leave it all haze).
        // On the fixed clock frame 40 is the same moment of the ride on every machine; the column
        // still ends at the first row that is no longer sky (green above blue is ground or a tree).
        const int X = 310;
        int last = -1, darkest = int.MaxValue, lightest = 0, bottom = 0;
        for (int y = 2; y <= 230; y += 4)
        {
            var (r, g, b) = png[X, y];
            if (y > 2 && g > b) break;
            bottom = y;
            int light = r + g + b;
            Assert.True(light + 6 >= last, $"row {y} ({r}, {g}, {b}) is darker than the row above it");
            Assert.True(b > r, $"row {y} ({r}, {g}, {b}) is not sky blue");
            last = light;
            darkest = Math.Min(darkest, light);
            lightest = Math.Max(lightest, light);
        }
        Assert.True(bottom >= 150, $"open sky ends at row {bottom}, well above where the horizon stands");
        Assert.True(lightest - darkest > 60, $"the sky is nearly flat: {darkest} to {lightest}");
    }
}
