using System.Diagnostics;
using System.Text.Json;
using Kickstand.Platform.Notifications;

namespace Kickstand.Platform.Wifi;

/// <summary>A program that was started; disposing it frees our handle (the program runs on).</summary>
public interface IStartedProgram : IDisposable
{
    int Id { get; }
}

/// <summary>Starts programs. The real one runs them; tests bring their own.</summary>
public interface IProgramLauncher
{
    /// <summary>Starts the program of <paramref name="start"/>; throws when it cannot.</summary>
    IStartedProgram Start(ProcessStartInfo start);
}

/// <summary>
/// Stand-in for the phone's Wi-Fi settings screen: the settings program named in
/// <c>standins.json</c>, e.g. <c>{"wifi": {"settingsCommand": ["nm-connection-editor"]}}</c>,
/// run as an argument list, never through a shell.
/// </summary>
public sealed class WifiSettings
{
    public const string Section = "wifi";

    private sealed class Holder
    {
        public WifiSettings? Service;
    }

    private static readonly EngineLocal<Holder> PerEngine = new(nameof(WifiSettings), () => new Holder());

    private readonly IProgramLauncher? _launcher;
    private readonly List<IReadOnlyList<string>> _opened = new();

    /// <param name="command">The program and its arguments; null when none is set.</param>
    /// <param name="launcher">Starts the program; null records the command and starts nothing (tests).</param>
    public WifiSettings(IReadOnlyList<string>? command, IProgramLauncher? launcher)
    {
        if (command != null && (command.Count == 0 || string.IsNullOrWhiteSpace(command[0])))
            throw new ArgumentException("A settings command starts with the program.", nameof(command));
        Command = command;
        _launcher = launcher;
    }

    /// <summary>
    /// The service of <paramref name="engine"/>, from the <c>"wifi"</c> stand-in settings of its
    /// data folder. It starts programs only where the engine may launch outside programs.
    /// </summary>
    public static WifiSettings For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var holder = PerEngine.For(engine);
        return holder.Service ??= new WifiSettings(ReadCommand(engine.Options.DataFolder), engine.Options.LaunchUrls ? ProcessLauncher.Instance : null);
    }

    /// <summary>Replaces the service of <paramref name="engine"/> (tests bring their own launcher).</summary>
    public static void Use(GameEngine engine, WifiSettings service)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(service);
        PerEngine.For(engine).Service = service;
    }

    /// <summary>The settings program and its arguments, or null when none is set.</summary>
    public IReadOnlyList<string>? Command { get; }

    /// <summary>Commands opened so far (also those recorded without starting anything).</summary>
    public IReadOnlyList<IReadOnlyList<string>> Opened => _opened;

    /// <summary>
    /// Opens the Wi-Fi settings. Throws <see cref="PhoneServiceException"/> when no settings program
    /// is set, and the launcher's error when it cannot start; the handle of a program that started
    /// is freed on every path.
    /// </summary>
    public void Open()
    {
        if (Command is not { } command)
            throw new PhoneServiceException($"there is no Wi-Fi settings program; set one in {StandInSection.FileName} as {{\"wifi\": {{\"settingsCommand\": [\"program\", \"argument\"]}}}}.");
        _opened.Add(command);
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        for (int i = 1; i < command.Count; i++) start.ArgumentList.Add(command[i]);
        if (_launcher == null)
        {
            Log.For(nameof(WifiSettings), $"would run {Describe(command)} (programs are not started here).");
            return;
        }
        using var program = _launcher.Start(start);
        Log.For(nameof(WifiSettings), $"started {Describe(command)} (process {program.Id}).");
    }

    private static string Describe(IReadOnlyList<string> command) => "[" + string.Join(", ", command.Select(a => "\"" + a + "\"")) + "]";

    /// <summary>The settings command of the data folder; null (logged when malformed) when none is usable.</summary>
    internal static IReadOnlyList<string>? ReadCommand(string? dataFolder)
    {
        if (StandInSection.Read(dataFolder, Section, nameof(WifiSettings)) is not { } section) return null;
        if (!section.TryGetProperty("settingsCommand", out var value)) return null;
        if (value.ValueKind == JsonValueKind.Array)
        {
            var parts = new List<string>();
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) { parts = null; break; }
                parts.Add(item.GetString()!);
            }
            if (parts is { Count: > 0 } && !string.IsNullOrWhiteSpace(parts[0]) && !parts.Any(p => p.Any(char.IsControl))) return parts;
        }
        Log.Warning("WifiSettings: wifi.settingsCommand in standins.json is not a list of texts that starts with a program; no Wi-Fi settings program is set.");
        return null;
    }

    private sealed class ProcessLauncher : IProgramLauncher
    {
        public static readonly ProcessLauncher Instance = new();

        public IStartedProgram Start(ProcessStartInfo start)
        {
            var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
            return new StartedProcess(process);
        }
    }

    private sealed class StartedProcess(Process process) : IStartedProgram
    {
        public int Id => process.Id;
        public void Dispose() => process.Dispose();
    }
}
