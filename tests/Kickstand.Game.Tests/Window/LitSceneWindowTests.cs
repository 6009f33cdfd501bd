namespace Kickstand.Game.Tests.Window;

/// <summary>The lit programs in a real window: the level's meshes are lit by the sun and the bike casts its shadow on the road.</summary>
public sealed class LitSceneWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-lit-" + Guid.NewGuid().ToString("N"));

    public LitSceneWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_bike_at_the_start_of_level_12_casts_a_shadow_on_the_sunlit_road()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        string shot = Path.Combine(_dir, "start.png");
        string data = GameProcess.WithoutAppOpenAds(Path.Combine(_dir, "data"));
        var (code, output) = GameProcess.RunInWindow(["--scene", "GamePlayScene", "--mode", "Stunt", "--level", "12", "--frames", "90", "--screenshot", shot, "--data-dir", data]);

        Assert.True(code == 0 && File.Exists(shot), $"The game exited with {code}:\n{output}");
        string log = File.ReadAllText(Path.Combine(data, "kickstand.log"));
        Assert.DoesNotContain("did not compile", log);
        // The road's programs: its faintly glossy asphalt is lit per vertex, shadows still per pixel.
        Assert.Contains("lit program (lit, textured, highlight, hard shadows (compared by the sampler), fog, per vertex)", log);

        // The bike stands on the road facing away; the sun, behind and to its right, throws its
        // shadow on the asphalt to its left. Without shadows (or lighting) that patch is as bright
        // as the road either side of it.
        var png = PngImage.Read(shot);
        // The darkest patch of the road left of and below the bike, wherever the bike has settled.
        double shadow = double.MaxValue;
        for (int y = 400; y + 16 <= 476; y += 4)
        {
            for (int x = 430; x + 24 <= 610; x += 4) shadow = Math.Min(shadow, Brightness(png, x, y, x + 24, y + 16));
        }
        double sunlit = Brightness(png, 700, 420, 800, 470);
        Assert.True(shadow < 0.75 * sunlit, $"The darkest patch of road beside the bike ({shadow:0}) is not in shadow: the sunlit road is {sunlit:0}.");
        // Lit, not black: the sunlit asphalt is a mid grey.
        Assert.InRange(sunlit, 50, 200);
    }

    private static double Brightness(PngImage png, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                sum += 0.299 * r + 0.587 * g + 0.114 * b;
            }
        }
        return sum / ((x1 - x0) * (y1 - y0));
    }
}
