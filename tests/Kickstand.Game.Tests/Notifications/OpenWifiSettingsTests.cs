/*
 * Checks which program the Wi-Fi settings button starts, and what the log and the screen show when
 * that goes wrong. SettingsScene writes standins.json, installs a WifiSettings that works on a
 * FakeLauncher, loads the settings scene and hands back its button, so a press takes the game's
 * own path from click to launcher while no process starts. The command is read as the service is
 * built, so the file has to be there first. Two tests do without the fake: one calls ReadCommand
 * directly, the other takes the service that WifiSettings.For yields when none was installed.
 */
using System.Diagnostics;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Notifications;
using Kickstand.Game.Scenes;
using Kickstand.Platform.Wifi;

namespace Kickstand.Game.Tests.Notifications;

public class OpenWifiSettingsTests
{
    /// <summary>Records what it was asked to start; can fail to start, or fail once started.</summary>
    private sealed class FakeLauncher(string? failToStart = null, bool failOnceStarted = false) : IProgramLauncher
    {
        public List<ProcessStartInfo> Started { get; } = new();
        public List<Program> Handles { get; } = new();

        public IStartedProgram Start(ProcessStartInfo start)
        {
            // Throws before anything is recorded, so a failed start leaves Started and Handles
            // empty. The exception's message is the text the test later looks for in the log.
            if (failToStart != null) throw new System.ComponentModel.Win32Exception(failToStart);
            Started.Add(start);
            var program = new Program(failOnceStarted);
            Handles.Add(program);
            return program;
        }

        public sealed class Program(bool fail) : IStartedProgram
        {
            public bool Disposed { get; private set; }
            /// <summary>
            /// Fails only when the id is read, by which time the handle already exists and still
            /// has to be disposed. The 4242 comes back in the log line that the first test expects.
            /// </summary>
            public int Id => fail ? throw new InvalidOperationException("the program went away") : 4242;
            public void Dispose() => Disposed = true;
        }
    }

    /// <summary>The settings scene with its Wi-Fi button, on a launcher of the test's own.</summary>
    private static Button SettingsScene(EngineHarness h, string? standIns, IProgramLauncher launcher)
    {
        // With null no file is written at all, which is how a test gets a game without a
        // configured program.
        if (standIns != null) File.WriteAllText(Path.Combine(h.DataFolder, "standins.json"), standIns);
        // In place before the scene loads, so the button's component meets this service whether it
        // looks it up at its start or at the press.
        WifiSettings.Use(h.Engine, new WifiSettings(WifiSettings.ReadCommand(h.DataFolder), launcher));
        h.Engine.SceneManager.Register(new SettingsScene());
        h.Engine.SceneManager.LoadImmediately(0);
        h.Frame();
        // Single throws unless the scene holds exactly one OpenWifiSettings, so a second one would
        // fail every test that comes through here.
        return GameObject.FindObjectsOfType<OpenWifiSettings>().Single().GetComponent<Button>()!;
    }

    [Fact]
    public void The_button_runs_the_configured_settings_program_as_an_argument_list_and_frees_its_handle()
    {
        using var h = new EngineHarness();
        var launcher = new FakeLauncher();
        var button = SettingsScene(h, "{\"wifi\":{\"settingsCommand\":[\"gnome-control-center\",\"wifi; rm -rf ~\"]}}", launcher);

        button.OnClick.Invoke();

        var start = Assert.Single(launcher.Started);
        Assert.Equal("gnome-control-center", start.FileName);
        Assert.Equal(["wifi; rm -rf ~"], start.ArgumentList); // one argument, never read by a shell
        Assert.False(start.UseShellExecute);
        Assert.True(Assert.Single(launcher.Handles).Disposed);
        Assert.True(h.Engine.HasLogged("WifiSettings: started [\"gnome-control-center\", \"wifi; rm -rf ~\"] (process 4242)."));
        // A notice would get this frame to come up, so its absence below means something.
        h.Frame();
        Assert.False(GameObject.Find(Kickstand.Game.Menus.LinkNotice.CanvasName).IsAlive(), "A notice came up though the settings opened.");
    }

    /// <summary>
    /// The rows fail at three successive stages: no command, Start throwing, and the id throwing
    /// once a program exists. Only the last leaves a handle, so only there does the check on
    /// Disposed have anything to look at.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, "Failed to open WiFi settings: there is no Wi-Fi settings program; set one in standins.json")]
    [InlineData("[\"nm-connection-editor\"]", "No such file or directory", false, "Failed to open WiFi settings: No such file or directory")]
    [InlineData("[\"nm-connection-editor\"]", null, true, "Failed to open WiFi settings: the program went away")]
    public void A_failure_is_written_to_the_error_log_what_was_opened_is_freed_and_the_game_goes_on(
        string? command, string? failToStart, bool failOnceStarted, string logged)
    {
        using var h = new EngineHarness();
        var launcher = new FakeLauncher(failToStart, failOnceStarted);
        // The command goes into the JSON as it stands, so the rows bring their own brackets and
        // quotes.
        var button = SettingsScene(h, command == null ? null : "{\"wifi\":{\"settingsCommand\":" + command + "}}", launcher);

        button.OnClick.Invoke();
        h.Frame();

        Assert.Contains(h.Engine.LogLines, l => l.Level == LogLevel.Error && l.Text.StartsWith(logged, StringComparison.Ordinal));
        Assert.All(launcher.Handles, p => Assert.True(p.Disposed));
        // An error-level log line exists by now, so this list must stay empty even though the
        // failure was logged.
        Assert.Empty(h.Engine.Errors);
        // The press is answered on screen, as a link that cannot open is, and the notice goes away.
        var notice = GameObject.Find(Kickstand.Game.Menus.LinkNotice.CanvasName);
        Assert.True(notice.IsAlive() && notice.ActiveInHierarchy, "No notice on screen after a failed press.");
        Assert.Equal(OpenWifiSettings.FailedNotice, notice.GetComponentInChildren<Text>()!.Value);
        // Half a second beyond the notice's own time, so the result doesn't hang on the exact
        // frame in which it closes.
        h.RunFor(Kickstand.Game.Menus.LinkNotice.Seconds + 0.5f);
        Assert.False(GameObject.Find(Kickstand.Game.Menus.LinkNotice.CanvasName).IsAlive());
    }

    /// <summary>
    /// A command is taken whole or not at all: a list of one good text and the number 3 gives null,
    /// not the good text alone. A file without "wifi" or without "settingsCommand" counts as not
    /// configured and brings no warning, while a wrong shape is logged.
    /// </summary>
    [Theory]
    [InlineData("{\"wifi\":{\"settingsCommand\":[\"nm-connection-editor\"]}}", new[] { "nm-connection-editor" }, null)]
    [InlineData("{\"wifi\":{\"settingsCommand\":[\"gnome-control-center\",\"wifi\"]}}", new[] { "gnome-control-center", "wifi" }, null)]
    [InlineData("{\"wifi\":{}}", null, null)]
    [InlineData("{\"phone\":{\"totalMemoryMb\":4000}}", null, null)]
    [InlineData("{\"wifi\":{\"settingsCommand\":\"nm-connection-editor --flag\"}}", null, "is not a list of texts")]
    [InlineData("{\"wifi\":{\"settingsCommand\":[]}}", null, "is not a list of texts")]
    [InlineData("{\"wifi\":{\"settingsCommand\":[\" \",\"wifi\"]}}", null, "is not a list of texts")]
    [InlineData("{\"wifi\":{\"settingsCommand\":[\"nm-connection-editor\",3]}}", null, "is not a list of texts")]
    [InlineData("{\"wifi\":{\"settingsCommand\":[\"nm-connection-editor\\n\"]}}", null, "is not a list of texts")]
    [InlineData("{\"wifi\":\"nm-connection-editor\"}", null, "\"wifi\" in")]
    [InlineData("{ \"wifi\": ", null, "is not valid JSON")]
    public void The_settings_program_comes_from_the_stand_ins_file_and_a_bad_one_is_none(string standIns, string[]? command, string? logged)
    {
        using var h = new EngineHarness();
        File.WriteAllText(Path.Combine(h.DataFolder, "standins.json"), standIns);

        // Comes before the log checks because this call is what writes the warning.
        Assert.Equal(command, WifiSettings.ReadCommand(h.DataFolder));
        if (logged != null) Assert.True(h.Engine.HasLogged(logged), logged);
        else Assert.DoesNotContain(h.Engine.LogLines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Under_the_test_harness_the_command_is_recorded_and_nothing_runs()
    {
        // No WifiSettings.Use here: the service under test is the one the engine gets by default,
        // which notes the command in Opened and the log.
        using var h = new EngineHarness();
        File.WriteAllText(Path.Combine(h.DataFolder, "standins.json"), "{\"wifi\":{\"settingsCommand\":[\"/bin/false\"]}}");
        var wifi = new GameObject(h.Engine, "Wifi").AddComponent<OpenWifiSettings>();

        wifi.OpenWiFiSettings();

        Assert.Equal(["/bin/false"], Assert.Single(WifiSettings.For(h.Engine).Opened));
        Assert.True(h.Engine.HasLogged("WifiSettings: would run [\"/bin/false\"]"));
        Assert.DoesNotContain(h.Engine.LogLines, l => l.Level == LogLevel.Error);
    }
}
