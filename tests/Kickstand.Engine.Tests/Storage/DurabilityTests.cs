using System.Diagnostics;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Storage;

/// <summary>What makes a save last: the steps of an atomic write, the folder flush, one game per folder, and the record of failed saves.</summary>
public sealed class DurabilityTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-durable-" + Guid.NewGuid().ToString("N"));

    public DurabilityTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void An_atomic_write_renames_its_flushed_temp_file_then_flushes_the_file_and_its_folder()
    {
        string path = Path.Combine(_dir, "save.json");
        File.WriteAllText(path, "old");
        var seen = new List<(AtomicWriteStep, string, string)>();
        AtomicFile.OnStep = (step, p) => seen.Add((step, p, File.ReadAllText(path)));
        try
        {
            AtomicFile.WriteAllText(path, "new");
        }
        finally
        {
            AtomicFile.OnStep = null;
        }
        // Until the rename the old file stands; from it on, the new one.
        Assert.Equal([(AtomicWriteStep.TempWritten, path, "old"), (AtomicWriteStep.Renamed, path, "new"), (AtomicWriteStep.Flushed, path, "new")], seen);
        Assert.Equal(["save.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Flushing_a_folder_that_cannot_be_opened_is_a_failed_write()
    {
        AtomicFile.FlushFolder(_dir);
        Assert.Throws<IOException>(() => AtomicFile.FlushFolder(Path.Combine(_dir, "missing")));
    }

    [Fact]
    public void A_second_lock_on_a_folder_is_refused_until_the_first_is_let_go_and_a_leftover_lock_file_is_taken_over()
    {
        File.WriteAllText(DataFolderLock.PathIn(_dir), "4242\n"); // left by a game that died
        using (var first = DataFolderLock.TryTake(_dir, out string? none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Null(DataFolderLock.TryTake(_dir, out string? problem));
            Assert.Contains("another Kickstand is already running on the data folder", problem);
        }
        using var again = DataFolderLock.TryTake(_dir, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_held_by_a_process_that_is_killed_is_free_again()
    {
        string file = DataFolderLock.PathIn(_dir);
        File.WriteAllText(file, "");
        // flock(1) takes the same operating-system lock the game takes, then waits to be killed.
        var psi = new ProcessStartInfo("flock", ["--exclusive", file, "sleep", "60"]) { UseShellExecute = false };
        using var holder = Process.Start(psi)!;
        try
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            DataFolderLock? taken;
            // Wait (on the holder, not on a clock of the test's) until the holder has the lock.
            while ((taken = DataFolderLock.TryTake(_dir, out _)) != null)
            {
                taken.Dispose();
                Assert.True(DateTime.UtcNow < until, "flock never took the lock");
                Thread.Sleep(10);
            }
            holder.Kill(entireProcessTree: true); // SIGKILL to flock and its sleep, which holds the lock too.
            holder.WaitForExit();
            // The system lets go once the killed processes are gone (their sleep child a moment after flock).
            string? problem = null;
            DataFolderLock? mine = null;
            var gone = DateTime.UtcNow.AddSeconds(10);
            while ((mine = DataFolderLock.TryTake(_dir, out problem)) == null && DateTime.UtcNow < gone) Thread.Sleep(10);
            Assert.True(mine != null, problem);
            mine.Dispose();
        }
        finally
        {
            if (!holder.HasExited) holder.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void Failed_saves_are_kept_until_the_same_file_is_saved_and_set_the_exit_code()
    {
        using var h = new EngineHarness(_dir);
        var health = SaveHealth.Current;
        Assert.Equal(0, health.UnsavedAtExit());
        health.Failed(Path.Combine(_dir, "ShopData.json"), "No space left on device");
        health.Failed(Path.Combine(_dir, "Levels.dat"), "No space left on device");
        health.Kept(Path.Combine(_dir, "Levels.dat"));
        Assert.Equal(["ShopData.json (No space left on device)"], health.Unsaved);
        Assert.Equal(SaveHealth.UnsavedExitCode, health.UnsavedAtExit());
        Assert.Contains(h.Engine.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("could not all be kept: ShopData.json"));
        health.Kept(Path.Combine(_dir, "ShopData.json"));

        // Preferences that cannot be written count too.
        Directory.CreateDirectory(Path.Combine(_dir, PreferenceStore.FileName));
        Prefs.SetInt("Coins", 5);
        Assert.Equal(SaveHealth.UnsavedExitCode, health.UnsavedAtExit());
        Assert.StartsWith(PreferenceStore.FileName, Assert.Single(health.Unsaved));
    }
}
