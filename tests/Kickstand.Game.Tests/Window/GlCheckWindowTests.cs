namespace Kickstand.Game.Tests.Window;

/// <summary>
/// A machine that cannot give the window an OpenGL 3.3 context gets one line saying what is missing
/// and exit 1 before any window opens, never a crash inside the window library.
/// </summary>
public sealed class GlCheckWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-gl-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Theory]
    // DISPLAY, WAYLAND_DISPLAY, an X server without GLX, or one whose GL is forced to an older version.
    [InlineData("none", null, 1, "DISPLAY is not set")]
    [InlineData("wayland", null, 1, "only a Wayland display (wayland-7)")]
    [InlineData("unreachable", null, 1, "no display to open a window on: the X display ':93' does not answer")]
    [InlineData("xvfb-without-glx", null, 1, "has no OpenGL (GLX) support")]
    [InlineData("xvfb", "2.1", 1, "OpenGL 3.3 is needed but the driver on ':")]
    [InlineData("xvfb", "3.2", 1, "offers only OpenGL 3.2")]
    [InlineData("xvfb", "3.3", 0, "closed after 3 frames")]
    public void The_launch_says_what_is_missing_for_a_GL_33_window(string display, string? glOverride, int code, string expected)
    {
        string data = Path.Combine(_dir, "data");
        var env = new Dictionary<string, string?>
        {
            ["KICKSTAND_DATA_DIR"] = data,
            ["DISPLAY"] = display == "unreachable" ? ":93" : null,
            ["WAYLAND_DISPLAY"] = display == "wayland" ? "wayland-7" : null,
            ["MESA_GL_VERSION_OVERRIDE"] = glOverride,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        };
        (int Code, string Output) result = (-1, "");
        if (display.StartsWith("xvfb", StringComparison.Ordinal))
        {
            string server = display == "xvfb" ? "-screen 0 640x480x24" : "-screen 0 640x480x24 -extension GLX";
            Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
            for (int attempt = 0; attempt < 3; attempt++)
            {
                result = GameProcess.Run("xvfb-run", ["-a", "-s", server, GameProcess.Dotnet(), GameProcess.Game(), "--frames", "3"], env);
                // xvfb-run's own trouble (a display or temporary folder of its own) says nothing about the game.
                if (!result.Output.Contains("xvfb-run: error:", StringComparison.Ordinal)) break;
            }
        }
        else result = GameProcess.Run(GameProcess.Dotnet(), [GameProcess.Game(), "--frames", "3"], env);

        Assert.True(result.Code == code, $"exit {result.Code}:\n{result.Output}");
        Assert.Contains(expected, result.Output);
        if (code == 0) return;
        // One line, naming the way out, and nothing started behind it.
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("Kickstand:", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        Assert.Matches("xvfb|Mesa|XWayland|MESA_GL_VERSION_OVERRIDE", lines[0]);
        Assert.False(Directory.Exists(data), "the data folder was made for a launch that could not open its window");
    }
}
