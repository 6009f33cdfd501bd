/*
 * Feeds command lines to CommandLine.Parse and checks the pair it returns: a good line gives
 * options and a null error, a bad one gives null options and an error that states the reason. The
 * lines are written as single strings and cut at spaces by Split, so no argument here can contain
 * a space. The usage text and the choice of the screenshot's frame are checked as well.
 */
namespace Kickstand.Game.Tests.Window;

public class CommandLineTests
{
    /// <summary>
    /// Each expected value sets only what its line should change and leaves the rest at the
    /// defaults, so an option with an extra effect fails too. Mode names match in any case but are
    /// stored in one spelling: stunt becomes Stunt and WHEELIE becomes Wheelie. --benchmark-bare
    /// also turns on Benchmark.
    /// </summary>
    public static TheoryData<string, LaunchOptions> Valid => new()
    {
        { "", new LaunchOptions() },
        { "--headless --frames 30", new LaunchOptions { Headless = true, Frames = 30 } },
        { "--frames=5 --scene=MainMenu", new LaunchOptions { Frames = 5, Scene = "MainMenu" } },
        { "--scene GamePlayScene --mode stunt --level 7", new LaunchOptions { Scene = "GamePlayScene", Mode = "Stunt", Level = 7 } },
        { "--level=12 -h", new LaunchOptions { Level = 12, Help = true } },
        { "--mode WHEELIE", new LaunchOptions { Mode = "Wheelie" } },
        { "--mode Wheelie --level 0", new LaunchOptions { Mode = "Wheelie", Level = 0 } },
        { "--data-dir /tmp/k --fake-memory-mb 4096", new LaunchOptions { DataDir = "/tmp/k", FakeMemoryMb = 4096 } },
        { "--screenshot out.png --screenshot-after 100 --frames 120", new LaunchOptions { ScreenshotPath = "out.png", ScreenshotAfter = 100, Frames = 120 } },
        { "--help", new LaunchOptions { Help = true } },
        { "--fps --uncapped --frames 600", new LaunchOptions { Fps = true, Uncapped = true, Frames = 600 } },
        { "--ads-log --frames 60", new LaunchOptions { AdsLog = true, Frames = 60 } },
        { "--benchmark", new LaunchOptions { Benchmark = true } },
        { "--status status.json --auto-ride", new LaunchOptions { StatusPath = "status.json", AutoRide = true } },
        { "--fixed-clock --frames 40", new LaunchOptions { FixedClock = true, Frames = 40 } },
        { "--benchmark-bare --level 3 --frames 60", new LaunchOptions { Benchmark = true, BenchmarkBare = true, Level = 3, Frames = 60 } },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Options_parse_into_their_settings(string line, LaunchOptions expected)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(error);
        // The two are separate objects, so this needs LaunchOptions to compare by value; a setting
        // left out of that comparison would go unchecked.
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// Each reason is a fragment of the message. In "--frames --headless" the second option is not
    /// taken as the value, whereas the -2 in "--level -2" is refused by the range message. A switch
    /// that takes no value becomes an unknown option once "=yes" is attached.
    /// </summary>
    [Theory]
    [InlineData("--fly", "Unknown option '--fly'")]
    [InlineData("headless", "Unknown option 'headless'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "above 0")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--mode Racing", "Wheelie or Stunt")]
    [InlineData("--level -2", "--level needs a whole number from 0 to 12")]
    [InlineData("--level 13", "not '13'")]
    [InlineData("--screenshot shot.bmp", ".png")]
    [InlineData("--screenshot /no-such-folder/shot.png", "the folder '/no-such-folder' does not exist")]
    [InlineData("--status status.txt", ".json")]
    [InlineData("--status /no-such-folder/status.json", "the folder '/no-such-folder' does not exist")]
    [InlineData("--headless --screenshot shot.png", "needs a window")]
    [InlineData("--scene=", "--scene needs a scene name")]
    [InlineData("--scene Nowhere", "no scene named 'Nowhere'. Scenes: Consent, MainMenu, ")]
    [InlineData("--scene ../../GamePlayScene", "no scene named")]
    [InlineData("--scene /etc/passwd", "no scene named")]
    [InlineData("--data-dir {file}", "is a file, not a folder")]
    [InlineData("--headless=yes", "Unknown option")]
    [InlineData("--benchmark=fast", "Unknown option")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string reason)
    {
        // GetTempFileName creates the file as well as naming it. The {file} case needs it on disk
        // until Parse has returned, since Parse tells a file from a folder by looking.
        string file = Path.GetTempFileName();
        var (options, error) = CommandLine.Parse(Split(line.Replace("{file}", file)));
        File.Delete(file);
        Assert.Null(options);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_usage_lists_every_option_and_the_exit_codes()
    {
        // The two spaces before and the one after tie each match to a whole entry in the option
        // list, so a longer option that merely begins the same way does not count.
        foreach (var option in new[] { "--headless", "--frames N", "--scene NAME", "--data-dir PATH", "--screenshot FILE.png", "--screenshot-after N",
                                       "--mode Wheelie|Stunt", "--level N", "--fake-memory-mb N", "--fps", "--uncapped", "--ads-log", "--help" })
            Assert.Contains("  " + option + " ", CommandLine.Usage);
        Assert.Contains("2 a bad command line", CommandLine.Usage);
    }

    /// <summary>
    /// The frame is the smaller of the requested one, or 180 when none is given, and the run's
    /// frame count if it has one. So 500 with 120 frames gives 120, 100 with 120 stays 100, and no
    /// request with 120 frames gives 120.
    /// </summary>
    [Theory]
    [InlineData(null, null, 180)]
    [InlineData(null, 120, 120)]
    [InlineData(100, 120, 100)]
    [InlineData(500, 120, 120)]
    [InlineData(30, null, 30)]
    public void The_screenshot_is_taken_by_the_last_frame_at_the_latest(int? after, int? frames, int expected)
    {
        Assert.Equal(expected, new LaunchOptions { ScreenshotAfter = after, Frames = frames }.ScreenshotFrame);
    }

    /// <summary>
    /// Dropping empty entries turns the "" case into no arguments at all, where a plain split would
    /// give one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
