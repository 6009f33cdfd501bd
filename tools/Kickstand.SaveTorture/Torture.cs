using System.Diagnostics;
using System.Globalization;

namespace Kickstand.SaveTorture;

/// <summary>What a torture of one file found.</summary>
public readonly record struct Tally(int Kills, long Writes, int Corrupt, int Lost, string? FirstProblem)
{
    public override string ToString() =>
        $"{Kills} kills, {Writes} completed writes, {Corrupt} corrupt files, {Lost} lost values" + (FirstProblem != null ? $" (first: {FirstProblem})" : "");
}

/// <summary>
/// Runs a writer of one save file in a child process, kills it with SIGKILL at a random moment, and
/// checks that the file reads back as the last write the child reported complete or the one it
/// was making (nothing older, nothing else); then starts the next child from what is on disk.
/// </summary>
public sealed class Torture(ISaveWriter writer, string folder, int kills, int seed)
{
    private readonly System.Random _random = new(seed);

    public Tally Run()
    {
        Directory.CreateDirectory(folder);
        int corrupt = 0, lost = 0, done = 0;
        long writes = 0;
        string? first = null;
        long onDisk = 0;
        for (int round = 0; round < kills; round++)
        {
            var (lastComplete, completed, startFailure) = RunUntilKilled(onDisk);
            if (startFailure != null)
            {
                first ??= startFailure;
                break;
            }
            done++;
            writes += completed;
            var back = writer.Read(folder);
            long expectedAtLeast = lastComplete ?? onDisk;
            if (back.Problem != null)
            {
                corrupt++;
                first ??= $"kill {round + 1}: {back.Problem}";
                // Start the next round afresh so one fault is counted once.
                foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
                onDisk = 0;
                continue;
            }
            long got = back.Number ?? 0;
            if (got != expectedAtLeast && got != expectedAtLeast + 1)
            {
                lost++;
                first ??= $"kill {round + 1}: read back write {got}, expected {expectedAtLeast} or {expectedAtLeast + 1}";
            }
            onDisk = got;
        }
        return new Tally(done, writes, corrupt, lost, first);
    }

    private (long? LastComplete, long Completed, string? StartFailure) RunUntilKilled(long from)
    {
        string tool = typeof(Torture).Assembly.Location;
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { tool, "--child", writer.Name, "--dir", folder, "--from", from.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);

        using var child = Process.Start(psi)!;
        long? last = null;
        long completed = 0;
        int completedSeen = 0;
        var ready = new ManualResetEventSlim();
        object gate = new();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data == "ready") { ready.Set(); return; }
            if (long.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
                lock (gate) { last = n; completed++; Volatile.Write(ref completedSeen, 1); }
        };
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        if (!ready.Wait(TimeSpan.FromSeconds(30)) || child.HasExited)
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
            return (null, 0, $"the writer did not start: {errors}");
        }
        // A random moment: mostly among the writes (each takes a few ms), sometimes while the
        // first one, with the store's loading and its first file, is still under way.
        if (_random.Next(5) == 0) Thread.Sleep(_random.Next(0, 150));
        else
        {
            var wait = Stopwatch.StartNew();
            while (Volatile.Read(ref completedSeen) == 0 && !child.HasExited && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
            Thread.Sleep(_random.Next(0, 30));
        }
        child.Kill(); // SIGKILL: no handler, no flush, no finally.
        child.WaitForExit();
        lock (gate) return (last, completed, null);
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";
}
