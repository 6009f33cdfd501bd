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
    private static FileStream? _file;
    private static string? _path;
    private static long _maxBytes;
    private static byte[] _bytes = new byte[512];
    private static long _dropped;
    private static bool _toldCannotLog;

    /// <summary>When false, nothing is written to standard error (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Lines that could not be written to the log file (a full disk, a device gone) since it was opened.</summary>
    public static long DroppedLines => Interlocked.Read(ref _dropped);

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
        if (WriteToConsole) TryConsole(line);
        lock (FileLock)
        {
            if (_file != null) WriteFileLine(DateTime.UtcNow.ToString("O") + " " + line + Environment.NewLine);
        }
    }

    /// <summary>Standard error may be a full disk or a closed pipe too: the game goes on without it.</summary>
    private static void TryConsole(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
        }
    }

    // Unbuffered: a write that fails leaves nothing behind to fail again on the next line.
    private static void WriteFileLine(string text)
    {
        int n = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_bytes.Length < n) _bytes = new byte[Math.Max(n, _bytes.Length * 2)];
        int count = System.Text.Encoding.UTF8.GetBytes(text, _bytes);
        try
        {
            _file!.Write(_bytes, 0, count);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Interlocked.Increment(ref _dropped);
            if (!_toldCannotLog)
            {
                _toldCannotLog = true;
                TryConsole($"[warn] Log: cannot write to the log file '{_path}' ({e.Message}); its lines are dropped while that lasts, and the game goes on.");
            }
            return;
        }
        if (_maxBytes > 0 && _file.Position > _maxBytes) Rotate();
    }

    /// <summary>Moves a full log to "name.1" (one old log is kept) and starts a fresh one.</summary>
    private static void Rotate()
    {
        _file!.Dispose();
        _file = null;
        try
        {
            File.Move(_path!, _path + ".1", overwrite: true);
            _file = Open(_path!, FileMode.Append);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The full log cannot be moved aside: start it afresh rather than let it grow without bound.
            TryConsole($"[warn] Log: could not move the full log aside ({e.Message}); starting it afresh.");
            try
            {
                _file = Open(_path!, FileMode.Create);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                TryConsole($"[warn] Log: cannot reopen the log file '{_path}' ({e2.Message}); logging to standard error only.");
            }
        }
    }

    private static FileStream Open(string path, FileMode mode) => new(path, mode, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    /// <summary>
    /// Opens (appends to) the log file; the hosts call this once at start. A log that is already
    /// over <paramref name="maxBytes"/> (0: no limit), or grows past it while the game runs, is moved
    /// to "name.1" and a fresh one begun. False, with a line on standard error, when the file cannot
    /// be opened (a folder that may not be written, a folder in the file's place): the game then logs
    /// to standard error only.
    /// </summary>
    public static bool OpenFile(string path, long maxBytes = 0)
    {
        lock (FileLock)
        {
            _file?.Dispose();
            _file = null;
            _path = Path.GetFullPath(path);
            _maxBytes = maxBytes;
            _dropped = 0;
            _toldCannotLog = false;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                var info = new FileInfo(_path);
                if (maxBytes > 0 && info.Exists && info.Length > maxBytes)
                {
                    try
                    {
                        File.Move(_path, _path + ".1", overwrite: true);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        TryConsole($"[warn] Log: could not move the old log aside: {e.Message}");
                    }
                }
                _file = Open(_path, FileMode.Append);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                string why = Directory.Exists(path) ? "a folder is in its place" : e.Message;
                TryConsole($"[warn] Log: cannot write the log file '{path}' ({why}); logging to standard error only.");
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (FileLock)
        {
            if (_file != null && _dropped > 0) TryConsole($"[warn] Log: {_dropped} lines could not be written to '{_path}'.");
            _file?.Dispose();
            _file = null;
        }
    }
}
