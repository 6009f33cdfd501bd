namespace Kickstand.Engine.Tests.Core;

/// <summary>The log is one per process: these tests run alone, so no other test's lines land in their files.</summary>
[CollectionDefinition(nameof(LogFileTests), DisableParallelization = true)]
public sealed class LogFileCollection;

/// <summary>The log file: bounded while the game runs, and never a reason for the game to stop.</summary>
[Collection(nameof(LogFileTests))]
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-log-" + Guid.NewGuid().ToString("N"));
    private readonly bool _console = Log.WriteToConsole;

    public LogFileTests()
    {
        Directory.CreateDirectory(_dir);
        Log.WriteToConsole = false;
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.WriteToConsole = _console;
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_log_that_grows_past_its_limit_while_running_is_moved_aside_and_begun_afresh()
    {
        string path = Path.Combine(_dir, "game.log");
        Assert.True(Log.OpenFile(path, maxBytes: 4000));
        for (int i = 0; i < 300; i++) Log.Info($"line {i:000} " + new string('x', 40));
        Log.CloseFile();

        // Neither file passes the limit by more than one line, and the newest lines are in the live log.
        long line = new FileInfo(path).Length / Math.Max(1, File.ReadAllLines(path).Length);
        Assert.InRange(new FileInfo(path).Length, 1, 4000 + line);
        Assert.InRange(new FileInfo(path + ".1").Length, 4000, 4000 + 2 * line);
        Assert.Contains("line 299 ", File.ReadAllLines(path)[^1]);
        // What was moved aside runs straight on into the live log: nothing between them was lost.
        int last = int.Parse(File.ReadAllLines(path + ".1")[^1].Split("line ")[1][..3]);
        int first = int.Parse(File.ReadAllLines(path)[0].Split("line ")[1][..3]);
        Assert.Equal(last + 1, first);
        Assert.Equal(0, Log.DroppedLines);
    }

    [Fact]
    public void A_log_already_over_its_limit_at_start_is_moved_aside_once_and_a_small_one_is_appended_to()
    {
        string path = Path.Combine(_dir, "game.log");
        File.WriteAllBytes(path, new byte[5000]);
        Assert.True(Log.OpenFile(path, maxBytes: 4000));
        Log.Info("after the big one");
        Log.CloseFile();
        Assert.Equal(5000, new FileInfo(path + ".1").Length);

        Assert.True(Log.OpenFile(path, maxBytes: 4000));
        Log.Info("and again");
        Log.CloseFile();
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("and again", lines[1]);
    }

    [Fact]
    public void Lines_that_cannot_be_written_are_dropped_and_counted_and_the_caller_goes_on()
    {
        if (!OperatingSystem.IsLinux()) return; // /dev/full stands in for a full disk
        string path = Path.Combine(_dir, "full.log");
        File.CreateSymbolicLink(path, "/dev/full");
        Assert.True(Log.OpenFile(path, maxBytes: 4000));
        for (int i = 0; i < 50; i++) Log.Error("nowhere to go " + i);
        Assert.Equal(50, Log.DroppedLines);
    }
}
