/*
 * Runs the built game as a separate process and judges it by its exit code, its captured output
 * and the files left in its data folder. Each test instance gets a temp folder with a random name,
 * deleted afterwards. Only the build-string cases call the game's code directly, without starting
 * a process.
 */
namespace Kickstand.Game.Tests.Window;

/// <summary>The built game's log as a player's machine meets it: a full disk, and which build wrote it.</summary>
public sealed class LogAndVersionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-logv-" + Guid.NewGuid().ToString("N"));

    public LogAndVersionTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private static (int Code, string Output) Run(params string[] args) =>
        GameProcess.Run(GameProcess.Dotnet(), [GameProcess.Game(), .. args], new Dictionary<string, string?>());

    [Fact]
    public void A_log_on_a_full_disk_costs_its_lines_not_the_game_and_is_reported_once()
    {
        if (!OperatingSystem.IsLinux()) return; // /dev/full stands in for a full disk
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The link must be in place before the game starts: opening the log then succeeds, but
        // each write to it fails for lack of space.
        File.CreateSymbolicLink(Path.Combine(data, Kickstand.GameHost.LogFileName), "/dev/full");
        var (code, output) = Run("--headless", "--frames", "30", "--scene", "MainMenu", "--data-dir", data);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        // Fails on no match as well as on two, so the warning must appear and must not repeat for
        // later lines.
        Assert.Single(output.Split('\n'), l => l.Contains("cannot write to the log file", StringComparison.Ordinal));
        Assert.Contains("ran 30 frames headless", output);
        // The preferences, on the same folder, were still saved.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void Version_prints_the_build_and_the_log_begins_with_the_same()
    {
        var (code, printed) = Run("--version");
        Assert.True(code == 0, $"exit {code}:\n{printed}");
        Assert.Matches(@"^Kickstand \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{12}|unknown)\)$", printed.Trim());

        string data = Path.Combine(_dir, "data");
        Assert.Equal(0, Run("--headless", "--frames", "2", "--data-dir", data).Code);
        string first = File.ReadLines(Path.Combine(data, Kickstand.GameHost.LogFileName)).First();
        // Only the end is compared, which leaves room for a prefix on the log line.
        Assert.EndsWith("Kickstand: " + printed.Trim() + " starting.", first);
    }

    /// <summary>
    /// The commit is what follows the plus sign, cut to 12 characters: 0123456789abcdef0123 gives
    /// 0123456789ab, while abc stays whole. No plus sign, or nothing after it, gives "unknown".
    /// </summary>
    [Theory]
    [InlineData("1.2.3+0123456789abcdef0123", "1.2.3", "0123456789ab")]
    [InlineData("1.2.3+abc", "1.2.3", "abc")]
    [InlineData("1.2.3", "1.2.3", "unknown")]
    [InlineData("1.2.3+", "1.2.3", "unknown")]
    public void The_build_string_splits_into_version_and_commit(string informational, string version, string commit) =>
        Assert.Equal((version, commit), Kickstand.BuildInfo.Split(informational));
}
