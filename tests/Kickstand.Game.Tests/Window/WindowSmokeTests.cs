/*
 * Runs the built game as a child process and judges it from outside, by exit code, captured output
 * and the files it leaves. One test takes a screenshot partway through a run and samples its
 * pixels for colour variety and for a difference between top and bottom, using MeanColour. The
 * other starts the game with an unusable display and expects a clean refusal. Both work in a
 * temporary folder created per test and deleted in Dispose.
 */
namespace Kickstand.Game.Tests.Window;

/// <summary>The built game in a real window on a virtual display: it starts, draws a picture and quits.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_window_shows_a_drawn_scene_and_quits_after_its_frames()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        string shot = Path.Combine(_dir, "shot.png");
        var (code, output) = GameProcess.RunInWindow(["--frames", "120", "--screenshot", shot, "--screenshot-after", "100", "--data-dir", GameProcess.WithoutAppOpenAds(Path.Combine(_dir, "data"))]);

        Assert.True(code == 0, $"The game exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                // Keeps the top five bits of each channel, so shades within a step of 8 count as
                // one colour: (255, 128, 0) becomes 31, 16, 0, packed as 32256. Slight noise on a
                // flat picture therefore adds few entries.
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        }
        Assert.True(colours.Count >= 24, $"The picture is nearly flat: {colours.Count} distinct colours.");

        // Sky above, ground below: the top and bottom tenths of the picture differ clearly.
        var top = MeanColour(png, 0, png.Height / 10);
        var bottom = MeanColour(png, png.Height - png.Height / 10, png.Height);
        Assert.True(Vector3.Distance(top, bottom) > 30f, $"Top {top} and bottom {bottom} of the picture look alike.");

        // The log went to the data folder, not beside the game.
        string log = File.ReadAllText(Path.Combine(_dir, "data", "kickstand.log"));
        Assert.Contains("closed after 120 frames", log);
    }

    [Theory]
    [InlineData(":987")]
    [InlineData("")]
    public void Without_a_display_the_game_says_so_and_exits_instead_of_crashing(string display)
    {
        // Where libX11 cannot be loaded the test returns early and counts as passed. The library
        // is loaded only as a probe, so its handle is released at once.
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        System.Runtime.InteropServices.NativeLibrary.Free(x11);
        var (code, output) = GameProcess.Run(GameProcess.Dotnet(), [GameProcess.Game(), "--frames", "5", "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(code == 1, $"exit {code}:\n{output}");
        Assert.Contains("no display to open a window on", output);
    }

    /// <summary>
    /// Averages every fourth pixel of rows y0 up to but not including y1, on the 0 to 255 scale. An
    /// empty band gives zero instead of dividing by zero.
    /// </summary>
    private static Vector3 MeanColour(PngImage png, int y0, int y1)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png[x, y];
                sum += new Vector3(r, g, b);
                n++;
            }
        }
        return sum / Math.Max(1, n);
    }
}
