using System.Runtime.InteropServices;
using System.Text;

namespace Kickstand.Engine.Storage;

/// <summary>The steps of one atomic write, in order.</summary>
public enum AtomicWriteStep
{
    /// <summary>The temp file holds the new bytes and is flushed to the disk; the old file is untouched.</summary>
    TempWritten,
    /// <summary>The new file has taken the old one's name; the folder is not flushed yet.</summary>
    Renamed,
    /// <summary>The file and its folder are flushed: the write survives a power cut.</summary>
    Flushed,
}

/// <summary>Whole-file writes that never leave a half-written file: temp file, flush, rename, flush the folder.</summary>
public static partial class AtomicFile
{
    private static readonly AsyncLocal<Action<AtomicWriteStep, string>?> StepWatch = new();

    /// <summary>
    /// Called after each step of every atomic write made on this flow of execution (tests stop a
    /// write at a chosen step by throwing from it, as a kill there would).
    /// </summary>
    public static Action<AtomicWriteStep, string>? OnStep
    {
        get => StepWatch.Value;
        set => StepWatch.Value = value;
    }

    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Encoding.UTF8.GetBytes(contents));

    /// <summary>A temp file older than this was left by a write that died (killed, power lost): it is removed.</summary>
    public static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Writes through a temp file of its own (unique per write, in the same folder, so the rename
    /// cannot cross file systems), so two games on one data folder never spoil each other's writes.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            OnStep?.Invoke(AtomicWriteStep.TempWritten, path);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        OnStep?.Invoke(AtomicWriteStep.Renamed, path);
        // The rename lives in the folder: until the folder is on the disk, a power cut can bring
        // the old file back (or none at all).
        FlushFile(path);
        FlushFolder(dir);
        OnStep?.Invoke(AtomicWriteStep.Flushed, path);
        RemoveStaleTemps(path);
    }

    private static void FlushFile(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Flushes a folder's entries (names, renames) to the disk; systems without a way to do it skip it.</summary>
    public static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return; // Windows makes the rename durable with the file.
        // Read-only is enough to open a folder and flush it.
        int fd = open(dir, ORdOnly);
        if (fd < 0) throw new IOException($"could not open the folder '{dir}' to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // A file system that cannot flush folders (EINVAL) keeps what it has; anything else is a failed write.
                if (errno != EInval) throw new IOException($"could not flush the folder '{dir}' (errno {errno})");
            }
        }
        finally
        {
            _ = close(fd);
        }
    }

    private const int ORdOnly = 0;
    private const int EInval = 22;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    /// <summary>Removes temp files of <paramref name="path"/> left by writes that died long ago; a write in progress is left alone.</summary>
    public static void RemoveStaleTemps(string path)
    {
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            string name = Path.GetFileName(path);
            var cutoff = DateTime.UtcNow - StaleTempAge;
            foreach (var f in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                string rest = Path.GetFileName(f)[name.Length..];
                bool ours = rest == ".tmp" || (rest.Length == 37 && rest.EndsWith(".tmp", StringComparison.Ordinal));
                if (ours && File.GetLastWriteTimeUtc(f) < cutoff) TryDelete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only tidying: the next write tries again.
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves a bad file aside under the first free name of <c>name.corrupt</c>, <c>name.corrupt.2</c>,
    /// <c>name.corrupt.3</c> ..., so every bad file is kept. Null when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path) => Aside(path, static (from, to) => File.Move(from, to, overwrite: false));

    /// <summary>As <see cref="KeepAside"/>, but copies: the file itself stays where it is.</summary>
    public static string? CopyAside(string path) => Aside(path, static (from, to) => File.Copy(from, to, overwrite: false));

    private static string? Aside(string path, Action<string, string> keep)
    {
        for (int n = 1; n < 100_000; n++)
        {
            var aside = n == 1 ? path + ".corrupt" : $"{path}.corrupt.{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                keep(path, aside);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Another process took this name a moment ago: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
