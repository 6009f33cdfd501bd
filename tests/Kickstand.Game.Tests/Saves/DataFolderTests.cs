/*
 * Runs the built game as a separate process on a temporary data folder and judges it by exit code
 * and printed output. One test holds a first game open while a second tries the same folder, then
 * kills the first and tries again; the other blocks the preferences file before a single run.
 * xUnit builds a new instance for each test, so each gets a folder of its own, which Dispose
 * removes.
 */
using System.Diagnostics;
using Kickstand.Engine.Storage;
using Kickstand.Game.Tests.Window;

namespace Kickstand.Game.Tests.Saves;

/// <summary>The built game on one data folder: a second game is refused while the first runs, and a run that could not save says so.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private (int Code, string Output) RunHeadless(int frames) =>
        GameProcess.Run(GameProcess.Dotnet(), [GameProcess.Game(), "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir],
            new Dictionary<string, string?>());

    [Fact]
    public void A_second_game_on_the_folder_is_refused_while_the_first_runs_and_a_killed_first_frees_it()
    {
        var psi = new ProcessStartInfo(GameProcess.Dotnet()) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameProcess.Game(), "--headless", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        var started = new ManualResetEventSlim();
        // Raised on a reader thread, so the event carries the news to the waiting test. Data is
        // null at the end of the stream, hence the comparison with true.
        first.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("Kickstand: starting at scene", StringComparison.Ordinal) == true) started.Set(); };
        // Standard output is redirected too and must be drained: a full pipe would block the first
        // game.
        first.OutputDataReceived += (_, _) => { };
        first.BeginErrorReadLine();
        first.BeginOutputReadLine();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "The first game did not start.");

            var (code, output) = RunHeadless(2);
            Assert.True(code == 1, $"exit {code}:\n{output}");
            Assert.Contains("another Kickstand is already running on the data folder", output);
            // Refused before anything of it started.
            Assert.DoesNotContain("starting at scene", output);

            first.Kill(entireProcessTree: true); // a crash: no quit, no handler
            // Kill does not wait for the end; without this the next run could still meet the dying
            // process and be refused.
            first.WaitForExit();
            (code, output) = RunHeadless(2);
            Assert.True(code == 0, $"exit {code}:\n{output}");
        }
        finally
        {
            // Reached with the game alive when an assertion above failed. It was started without a
            // frame limit, so it has to be ended here.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void A_run_whose_saves_failed_says_what_could_not_be_kept_and_exits_3()
    {
        // A folder where the preferences file should be: nothing the run sets can be written.
        Directory.CreateDirectory(Path.Combine(_dir, PreferenceStore.FileName));
        var (code, output) = RunHeadless(3);
        Assert.True(code == SaveHealth.UnsavedExitCode, $"exit {code}:\n{output}");
        Assert.Contains("what was done in this run could not all be kept: prefs.json", output);
    }
}
