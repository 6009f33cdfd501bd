namespace Kickstand.Game.Tests.Window;

/// <summary>The window opens inside the screen: the default where it fits, the same shape smaller where it does not.</summary>
public sealed class WindowFitTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-fit-" + Guid.NewGuid().ToString("N"));

    public WindowFitTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]    // exactly the default: kept
    [InlineData(1280, 1024, 1280, 720)]
    [InlineData(1024, 768, 921, 518)]     // nine tenths of the width, 16:9
    [InlineData(1280, 600, 960, 540)]     // nine tenths of the height
    [InlineData(800, 600, 720, 405)]
    [InlineData(640, 480, 640, 360)]      // never below the smallest laid-out size
    [InlineData(0, 0, 1280, 720)]         // the screen's size not known
    public void The_window_opens_inside_the_screen(int screenWidth, int screenHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowFit.InitialSize(screenWidth, screenHeight));
    }

    [Fact]
    public void On_a_1024x768_screen_the_whole_window_is_on_the_screen()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        string shot = Path.Combine(_dir, "shot.png");
        var (code, output) = GameProcess.Run("xvfb-run", ["-a", "-s", "-screen 0 1024x768x24", GameProcess.Dotnet(), GameProcess.Game(),
                "--frames", "30", "--screenshot", shot, "--data-dir", GameProcess.WithoutAppOpenAds(Path.Combine(_dir, "data"))],
            new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" });

        Assert.True(code == 0, $"The game exited with {code}:\n{output}");
        var png = PngImage.Read(shot);
        Assert.Equal((921, 518), (png.Width, png.Height));
    }
}
