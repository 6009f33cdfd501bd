namespace Kickstand.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log, as it was written.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The engine's log. Lines go to standard error, to the log file in the data folder when one is
/// open, and to the running engine's <see cref="Engine.LogLines"/> so tests can read them.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object FileLock = new();
    private static StreamWriter? _file;

    /// <summary>When false, nothing is written to standard error (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes "ClassName: text", the form every service class logs in.</summary>
    public static void For(string className, string text) => Write(LogLevel.Info, className + ": " + text);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, context + ": " + e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace);

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        GameEngine.CurrentOrNull?.RecordLog(entry);
        string line = level switch
        {
            LogLevel.Warning => "[warn] " + text,
            LogLevel.Error => "[error] " + text,
            _ => text,
        };
        if (WriteToConsole) Console.Error.WriteLine(line);
        lock (FileLock)
        {
            _file?.WriteLine(DateTime.UtcNow.ToString("O") + " " + line);
        }
    }

    /// <summary>
    /// Opens (appends to) the log file; the hosts call this once at start. False, with a line on
    /// standard error, when the file cannot be opened (a folder that may not be written, a folder
    /// in the file's place): the game then logs to standard error only.
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (FileLock)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                string why = Directory.Exists(path) ? "a folder is in its place" : e.Message;
                Console.Error.WriteLine($"[warn] Log: cannot write the log file '{path}' ({why}); logging to standard error only.");
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (FileLock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
