namespace Kickstand.Game.Tests.Window;

/// <summary>
/// The picture key in a real window, started from a folder that holds the player's own files with
/// the names the window library gives its pictures.
/// </summary>
public sealed class ScreenshotKeyWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-f12-" + Guid.NewGuid().ToString("N"));

    public ScreenshotKeyWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_screenshot_key_keeps_the_working_folder_and_deletes_no_file_it_did_not_make()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        string start = Path.Combine(_dir, "start"), data = Path.Combine(_dir, "data"), temp = Path.Combine(_dir, "tmp");
        string shots = Path.Combine(data, "screenshots");
        Directory.CreateDirectory(start);
        Directory.CreateDirectory(shots);
        Directory.CreateDirectory(temp);
        string[] mine =
        [
            Path.Combine(start, "screenshot000.png"), Path.Combine(start, "screenshot001.png"),
            Path.Combine(start, "screenshot-holiday.png"), Path.Combine(shots, "screenshot000.png"),
        ];
        foreach (var f in mine) File.WriteAllText(f, "the player's own " + Path.GetFileName(f));

        string script = string.Join('\n',
            $"cd '{start}'",
            $"'{GameProcess.Dotnet()}' '{GameProcess.Game()}' --data-dir '{data}' --scene MainMenu --frames 100000 &",
            "pid=$!",
            "for i in $(seq 1 150); do wid=$(xdotool search --name Kickstand 2>/dev/null | head -n1); [ -n \"$wid\" ] && break; sleep 0.2; done",
            "[ -n \"${wid:-}\" ] || { echo 'no window'; kill $pid; exit 3; }",
            $"count() {{ ls '{shots}' | grep -c '^kickstand-' || true; }}",
            "for i in $(seq 1 120); do xdotool key F12; sleep 0.5; [ \"$(count)\" -ge 1 ] && break; done",
            "for i in $(seq 1 60); do [ \"$(count)\" -ge 3 ] && break; xdotool key F12; sleep 0.7; done",
            "echo \"cwd=$(readlink /proc/$pid/cwd)\"",
            "kill $pid; wait $pid 2>/dev/null; exit 0");
        var (code, output) = GameProcess.Run("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script],
            new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["TMPDIR"] = temp });
        Assert.True(code == 0, $"exit {code}:\n{output}");

        var dated = Directory.GetFiles(shots, "kickstand-*.png");
        Assert.True(dated.Length >= 3, $"{dated.Length} pictures from the key:\n{output}");
        // The game ran in the folder it was started from, so what it starts does too.
        Assert.Contains($"cwd={start}\n", output);
        // Every file of the player's is there, untouched, and nothing new sits beside them.
        foreach (var f in mine) Assert.Equal("the player's own " + Path.GetFileName(f), File.ReadAllText(f));
        Assert.Equal(mine.Take(3).Order(), Directory.GetFiles(start).Order());
        Assert.Equal(dated.Length + 1, Directory.GetFiles(shots).Length);
        // The library's own copies went to a private folder, gone once the game closed.
        Assert.Empty(Directory.GetFileSystemEntries(temp, "kickstand-capture-*"));
    }
}
