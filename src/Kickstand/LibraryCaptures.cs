using Raylib_cs;

namespace Kickstand;

/// <summary>
/// The window library saves a picture of its own on F12 ("screenshot000.png", numbered afresh each
/// run, written over whatever has that name) into the folder that was the working folder when the
/// window opened. That copy duplicates the game's dated one. Instead of moving the whole process to
/// another folder, the library's own folder is pointed at a private one made for this run, and each
/// of its pictures is deleted there by the name the library gives it.
/// </summary>
public sealed unsafe class LibraryCaptures : IDisposable
{
    // The library keeps the folder as a pointer to its working-folder text buffer (256 bytes on
    // Windows, more elsewhere): a path must fit it with its terminator.
    private const int MaxPathBytes = 255;

    private readonly string? _folder;
    private readonly sbyte* _buffer;
    private readonly byte[] _path = [];
    private int _next;

    private LibraryCaptures(string? folder, sbyte* buffer = null, byte[]? path = null)
    {
        _folder = folder;
        _buffer = buffer;
        _path = path ?? [];
    }

    /// <summary>The private folder the library's pictures go to, or null when they could not be moved there.</summary>
    public string? Folder => _folder;

    /// <summary>Points the open window's picture folder at a fresh private folder (window open); logged when that cannot be done.</summary>
    public static LibraryCaptures Redirect()
    {
        string folder;
        try
        {
            folder = Directory.CreateTempSubdirectory("kickstand-capture-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Kickstand: no private folder for the window library's F12 pictures ({e.Message}); they go to the working folder.");
            return new LibraryCaptures(null);
        }
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(folder);
        sbyte* buffer = Raylib.GetWorkingDirectory();
        if (buffer == null || bytes.Length > MaxPathBytes)
        {
            Log.Warning($"Kickstand: cannot point the window library's F12 pictures at {folder}; they go to the working folder.");
            TryDeleteFolder(folder);
            return new LibraryCaptures(null);
        }
        var captures = new LibraryCaptures(folder, buffer, bytes);
        captures.BeforeFrameEnds();
        return captures;
    }

    /// <summary>
    /// Before the frame's end (where the library takes its F12 picture): the buffer still names the
    /// private folder. Anything that asks the library for the working folder refills that buffer,
    /// so it is put back rather than trusted.
    /// </summary>
    public void BeforeFrameEnds()
    {
        if (_buffer == null) return;
        bool same = _buffer[_path.Length] == 0;
        for (int i = 0; same && i < _path.Length; i++) same = _buffer[i] == (sbyte)_path[i];
        if (same) return;
        for (int i = 0; i < _path.Length; i++) _buffer[i] = (sbyte)_path[i];
        _buffer[_path.Length] = 0;
    }

    /// <summary>The name the library gives its <paramref name="index"/>th picture of a run.</summary>
    public static string LibraryName(int index) => $"screenshot{index:000}.png";

    /// <summary>After each frame: deletes the library's next picture if it has just been written.</summary>
    public void AfterFrame()
    {
        if (_folder == null) return;
        string path = Path.Combine(_folder, LibraryName(_next));
        if (!File.Exists(path)) return;
        _next++;
        TryDelete(path);
    }

    public void Dispose()
    {
        if (_folder == null) return;
        AfterFrame();
        TryDeleteFolder(_folder);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a spare copy in a private folder */ }
    }

    /// <summary>Removes the private folder only when nothing is left in it.</summary>
    private static void TryDeleteFolder(string folder)
    {
        try
        {
            if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
