using System.Diagnostics;

namespace Kickstand.Platform.Notifications;

/// <summary>Posts a notification to the desktop's notification service.</summary>
public interface IDesktopNotifier
{
    /// <summary>Posts the title and text; false when it could not.</summary>
    bool Post(string title, string text);
}

/// <summary>
/// The desktop's notification service through <c>notify-send</c>, run with an argument list
/// (never a shell) and not waited for.
/// </summary>
public sealed class NotifySend : IDesktopNotifier
{
    public const string ProgramName = "notify-send";

    private readonly string _program;
    private readonly string _appName;

    private NotifySend(string program, string appName)
    {
        _program = program;
        _appName = appName;
    }

    /// <summary>The notifier when <c>notify-send</c> is on the PATH; null (quietly) when it is not.</summary>
    public static NotifySend? Find(string appName, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH");
        foreach (var dir in (path ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue;
            var full = Path.Combine(dir, ProgramName);
            if (File.Exists(full)) return new NotifySend(full, appName);
        }
        return null;
    }

    public bool Post(string title, string text)
    {
        var psi = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("--app-name=" + _appName);
        // Past "--" a title that starts with a dash is still a title.
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(title);
        psi.ArgumentList.Add(text);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"LocalNotifications: could not post to the desktop ({e.Message}).");
            return false;
        }
    }
}
