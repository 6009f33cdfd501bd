namespace Kickstand.Engine.Storage;

/// <summary>
/// One game per data folder. Two games on one folder would each save over the other's coins,
/// unlocks and progress (the last writer wins), so the second is refused. The lock is an
/// operating-system lock on "kickstand.lock" in the folder, held open for the game's life: the
/// system frees it when the process ends, however it ends, so a crash never leaves the folder
/// locked (a leftover lock file with nobody holding it is taken over).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kickstand.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock's file in <paramref name="folder"/>.</summary>
    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; null with the reason when another game holds it
    /// (or the lock file cannot be made at all).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = PathIn(folder);
        try
        {
            // FileShare.None is an exclusive lock of the whole file (flock on Unix), freed with the process.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            var held = new DataFolderLock(file);
            held.WriteOwner();
            return held;
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"another Kickstand is already running on the data folder '{folder}' (it holds '{FileName}'). "
                      + "Close it first, or start this one with another folder (--data-dir).";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder '{folder}' ({e.Message}).";
            return null;
        }
    }

    // For a person looking at the folder: which process holds it. The lock itself does not depend on it.
    private void WriteOwner()
    {
        try
        {
            _file.SetLength(0);
            var text = System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n");
            _file.Write(text);
            _file.Flush();
        }
        catch (IOException)
        {
            // Only a note; the lock holds without it.
        }
    }

    public void Dispose() => _file.Dispose();
}

/// <summary>The data-folder locks this process holds, one per folder, for the hosts.</summary>
public static class DataFolderLocks
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, DataFolderLock> Held = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> for the rest of the process. A game started
    /// again in this process on the same folder takes over its own earlier lock; false with the
    /// reason when another process holds it.
    /// </summary>
    public static bool Take(string folder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string key = Path.GetFullPath(folder);
        lock (Gate)
        {
            if (Held.Remove(key, out var earlier)) earlier.Dispose();
            var taken = DataFolderLock.TryTake(key, out problem);
            if (taken == null) return false;
            Held[key] = taken;
            return true;
        }
    }
}
