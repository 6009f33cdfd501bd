using System.Diagnostics;

namespace Kickstand.Engine;

/// <summary>The application: identity, data folder, URLs and quitting.</summary>
public static class Application
{
    private static readonly string[] AllowedSchemes = { "http", "https", "market", "itms-apps" };

    public static string Identifier => GameEngine.CurrentOrNull?.Options.Identifier ?? EngineOptions.DefaultIdentifier;
    public static string ProductName => GameEngine.CurrentOrNull?.Options.ProductName ?? EngineOptions.DefaultProductName;

    /// <summary>The user's data folder for this game (preferences, saves, service files, log).</summary>
    public static string PersistentDataPath => GameEngine.Current.Options.DataFolder;

    public static bool IsFocused => GameEngine.CurrentOrNull?.HasFocus ?? true;

    /// <summary>Asks the host to end after this frame.</summary>
    public static void Quit() => GameEngine.Current.RequestQuit();

    /// <summary>URLs opened so far by this engine (observable in tests; the host may opt out of launching).</summary>
    public static IReadOnlyList<string> OpenedUrls => GameEngine.Current.OpenedUrls;

    /// <summary>
    /// Opens an http, https or store link in the user's browser. Anything else is refused and
    /// logged. The URL is passed to xdg-open as one argument, never through a shell.
    /// </summary>
    public static bool OpenURL(string url) => Open(url, null);

    /// <summary>
    /// Opens a link as <see cref="OpenURL(string)"/> does and calls <paramref name="onFailed"/> on the main
    /// thread when it could not be opened: refused, no opener on the machine, or an opener that exits
    /// with an error because nothing on the desktop handles the link (a store link, say).
    /// </summary>
    public static void OpenURL(string url, Action onFailed)
    {
        ArgumentNullException.ThrowIfNull(onFailed);
        if (!Open(url, onFailed)) onFailed();
    }

    private static bool Open(string url, Action? onFailed)
    {
        if (!IsAllowedUrl(url))
        {
            Log.Warning($"Application: refused to open '{url}' (only http, https and store links).");
            return false;
        }
        var engine = GameEngine.CurrentOrNull;
        engine?.OpenedUrls.Add(url);
        if (engine != null && !engine.Options.LaunchUrls) return true;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url);
            var p = Process.Start(psi);
            if (p == null) return false;
            var context = engine?.MainThread;
            // The opener's verdict comes later; the frame does not wait for it.
            _ = Task.Run(() =>
            {
                using (p)
                {
                    _ = p.StandardOutput.ReadToEndAsync();
                    p.StandardError.ReadToEnd();
                    if (!p.WaitForExit(30_000) || p.ExitCode == 0 || onFailed == null) return;
                    Log.Warning($"Application: nothing opened '{url}' (xdg-open exit code {p.ExitCode}).");
                    if (context != null) context.Post(_ => onFailed(), null);
                    else onFailed();
                }
            });
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Application: could not open '{url}': {e.Message}");
            return false;
        }
    }

    public static bool IsAllowedUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        // A leading dash could read as an option to the opener.
        return !url.StartsWith('-');
    }
}

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    private static int? _memory;

    /// <summary>Total system memory in MB, from /proc/meminfo; 0 when it cannot be read.</summary>
    public static int SystemMemorySize => _memory ??= ReadMemoryMb("/proc/meminfo");

    /// <summary>The graphics device's name as the renderer reports it ("Headless" without a window).</summary>
    public static string GraphicsDeviceName { get; set; } = "Headless";

    /// <summary>Parses MemTotal (kB) of a meminfo file into MB; 0 when absent or unreadable.</summary>
    public static int ReadMemoryMb(string path)
    {
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], out long kb)) return (int)(kb / 1024);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}

/// <summary>The screen: size in pixels and the sleep timeout.</summary>
public static class Screen
{
    /// <summary>Sleep timeout value meaning "never dim or sleep".</summary>
    public const int NeverSleep = -1;

    public const int SystemSetting = -2;

    public static int SleepTimeout
    {
        get => GameEngine.Current.SleepTimeout;
        set => GameEngine.Current.SleepTimeout = value;
    }

    public static int Width => GameEngine.Current.ScreenWidth;
    public static int Height => GameEngine.Current.ScreenHeight;
}
