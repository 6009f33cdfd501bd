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
