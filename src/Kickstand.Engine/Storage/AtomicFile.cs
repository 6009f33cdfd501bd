using System.Text;

namespace Kickstand.Engine.Storage;

/// <summary>Whole-file writes that never leave a half-written file: temp file, flush, rename.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Encoding.UTF8.GetBytes(contents));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves a bad file aside as <c>name.corrupt</c> (replacing an older one) so nothing is lost.</summary>
    public static string? KeepAside(string path)
    {
        try
        {
            var aside = path + ".corrupt";
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
