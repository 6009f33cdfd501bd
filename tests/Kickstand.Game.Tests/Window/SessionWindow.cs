using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Kickstand.Game.Tests.Window;

/// <summary>One control or text the window shows, in window pixels.</summary>
internal readonly record struct Shown(string Path, string Text, float X, float Y, float W, float H, bool Interactable, string Canvas, int Order)
{
    public float CenterX => X + W * 0.5f;
    public float CenterY => Y + H * 0.5f;

    public bool Overlaps(float x, float y, float w, float h) => X < x + w - 0.5f && x < X + W - 0.5f && Y < y + h - 0.5f && y < Y + H - 0.5f;
}

/// <summary>
/// The built game in a window of its own on a virtual display, played as a person plays it: keys and
/// clicks through xdotool, and eyes on the status file the game keeps of what its window shows
/// (<c>--status</c>). Every wait is on that state, bounded so a broken game fails instead of hanging;
/// a failure keeps a picture of the screen beside its message.
/// </summary>
internal sealed class SessionWindow : IDisposable
{
    private readonly string _status;
    private readonly string _shots;
    private readonly Process _xvfb;
    private readonly string _display;
    private Process? _game;
    private readonly System.Text.StringBuilder _gameOutput = new();

    public int Width { get; }
    public int Height { get; }
    public string Data { get; }

    public SessionWindow(string folder, int width, int height)
    {
        Width = width;
        Height = height;
        Data = Path.Combine(folder, "data");
        _shots = Path.Combine(folder, "screens");
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(_shots);
        _status = Path.Combine(folder, "status.json");
        // A display of its own: the session's keys and clicks reach this game and no other. A number
        // another run took between the look and the start makes this server quit: the next is tried.
        for (int number = FirstDisplay(); ; number++)
        {
            if (number > 400) throw new InvalidOperationException("No free display number.");
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            // Its chatter is read and dropped, so a full pipe never stalls it.
            xvfb.BeginOutputReadLine();
            xvfb.BeginErrorReadLine();
            var until = Stopwatch.StartNew();
            while (!xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && until.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
            // Ours only if it is still running once the socket is there.
            Thread.Sleep(200);
            if (!xvfb.HasExited && File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                _xvfb = xvfb;
                _display = ":" + number.ToString(CultureInfo.InvariantCulture);
                break;
            }
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
        }
    }

    // Numbers far from the ones xvfb-run -a hands out, spread by process so parallel runs seldom meet.
    private static int FirstDisplay() => 140 + Environment.ProcessId % 50;

    /// <summary>Starts the game on the session's data folder (a launch after a quit keeps everything).</summary>
    public void Launch()
    {
        if (File.Exists(_status)) File.Delete(_status);
        var psi = new ProcessStartInfo(GameProcess.Dotnet())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { GameProcess.Game(), "--data-dir", Data, "--status", _status, "--auto-ride", "--fps" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment.Remove("KICKSTAND_DATA_DIR");
        _game = Process.Start(psi)!;
        _game.OutputDataReceived += (_, e) => { lock (_gameOutput) _gameOutput.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { lock (_gameOutput) _gameOutput.AppendLine(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        FillScreen();
    }

    /// <summary>The game opens its window at its own size: it is moved and sized to fill the display, as a player maximises it.</summary>
    private void FillScreen()
    {
        Until("the game's first frame", _ => true, 120);
        string id = "";
        var clock = Stopwatch.StartNew();
        while (id.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            id = Xdo("search", "--name", "Kickstand").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "";
            if (id.Length == 0) Thread.Sleep(100);
        }
        if (id.Length == 0) Fail("The game's window never showed.");
        Xdo("windowmove", id, "0", "0");
        Xdo("windowsize", id, Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture));
        Until($"the window at {Width}x{Height}", s =>
        {
            var size = s.GetProperty("window");
            return size[0].GetInt32() == Width && size[1].GetInt32() == Height;
        }, 30);
    }

    public bool Running => _game is { HasExited: false };

    /// <summary>Clicks the control that quits (again if the click was not seen) and returns the game's exit code.</summary>
    public int ClickToQuit(Shown exit)
    {
        for (int attempt = 0; attempt < 4 && _game is { HasExited: false }; attempt++)
        {
            ClickAt(exit.CenterX, exit.CenterY);
            if (_game.WaitForExit(TimeSpan.FromSeconds(15))) break;
        }
        if (_game is not { HasExited: true }) Fail("The game did not quit.");
        _game!.WaitForExit();
        return _game.ExitCode;
    }

    public string Output
    {
        get { lock (_gameOutput) return _gameOutput.ToString(); }
    }

    // The state ------------------------------------------------------------------------------------

    /// <summary>The last status the game wrote, or null before its first frame.</summary>
    public JsonElement? Status()
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (!File.Exists(_status)) return null;
                using var doc = JsonDocument.Parse(File.ReadAllText(_status));
                return doc.RootElement.Clone();
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                Thread.Sleep(20);
            }
        }
        return null;
    }

    /// <summary>
    /// Waits until <paramref name="done"/> holds for the game's status. The bound is there only so a
    /// broken game fails: every step waits on what the game reports, never on a guessed time.
    /// </summary>
    public JsonElement Until(string what, Func<JsonElement, bool> done, double seconds = 90) =>
        Until(what, done, seconds, failOnTimeout: true) ?? default;

    /// <summary>As <see cref="Until(string, Func{JsonElement, bool}, double)"/>; null on time-out when it is not a failure.</summary>
    public JsonElement? Until(string what, Func<JsonElement, bool> done, double seconds, bool failOnTimeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (_game is { HasExited: true }) Fail($"The game ended ({_game.ExitCode}) while waiting for {what}.");
            if (Status() is { } s && done(s)) return s;
            Thread.Sleep(50);
        }
        if (failOnTimeout) Fail($"Never saw {what}.");
        return null;
    }

    public static string Scene(JsonElement s) => s.GetProperty("scene").GetString() ?? "";

    public static IEnumerable<Shown> Controls(JsonElement s) => Read(s, "controls");

    public static IEnumerable<Shown> Texts(JsonElement s) => Read(s, "texts");

    private static IEnumerable<Shown> Read(JsonElement s, string list)
    {
        foreach (var c in s.GetProperty(list).EnumerateArray())
        {
            var r = c.GetProperty("rect");
            yield return new Shown(c.GetProperty("path").GetString()!,
                c.GetProperty("text").ValueKind == JsonValueKind.String ? c.GetProperty("text").GetString()! : "",
                r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle(),
                c.TryGetProperty("interactable", out var on) && on.GetBoolean(),
                c.TryGetProperty("canvas", out var canvas) ? canvas.GetString()! : "",
                c.TryGetProperty("order", out var order) ? order.GetInt32() : 0);
        }
    }

    /// <summary>The shown control whose path ends with <paramref name="name"/>, if it can be pressed.</summary>
    public static Shown? Control(JsonElement s, string name) =>
        Controls(s).Where(c => c.Interactable && (c.Path.EndsWith("/" + name, StringComparison.Ordinal) || c.Path == name)).Cast<Shown?>().LastOrDefault();

    public static bool Showing(JsonElement s, string text) => Texts(s).Any(t => t.Text == text);

    public static int CoinsOf(JsonElement s) => s.GetProperty("coins").GetInt32();

    // The player's hands ----------------------------------------------------------------------------

    /// <summary>
    /// Waits for the named control, clicks its middle and waits for <paramref name="done"/>. A click the
    /// game never saw (a frame long enough to swallow both the press and the release) is made again
    /// while the control is still there and nothing came of it.
    /// </summary>
    public JsonElement Click(string name, Func<JsonElement, bool> done, string what)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var s = Until($"a {name} to press", st => Control(st, name) != null || done(st));
            if (done(s)) return s;
            var c = Control(s, name)!.Value;
            ClickAt(c.CenterX, c.CenterY);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                if (Status() is { } now)
                {
                    if (done(now)) return now;
                    if (Control(now, name) == null) break;
                }
                Thread.Sleep(50);
            }
        }
        return Until(what, done);
    }

    public void ClickAt(float x, float y)
    {
        Xdo("mousemove", ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));
        // The pointer is over the control for a frame before it is pressed, as a hand moves then clicks.
        Thread.Sleep(100);
        Xdo("mousedown", "1");
        // Held for several frames, as a finger is, so the press and the release land in different frames.
        Thread.Sleep(200);
        Xdo("mouseup", "1");
    }

    public void Key(string key) => Xdo("key", "--delay", "80", key);

    private string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit(10_000);
        return output.Result;
    }

    /// <summary>A picture of the whole screen, kept beside the test's folder.</summary>
    public string Shot(string name)
    {
        string file = Path.Combine(_shots, name + ".png");
        var psi = new ProcessStartInfo("import", ["-window", "root", file]) { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(15_000);
        return file;
    }

    /// <summary>Fails with a picture of the screen and the status the game last wrote.</summary>
    public void Fail(string message)
    {
        string shot = Shot("failed-" + DateTime.UtcNow.ToString("HHmmssfff", CultureInfo.InvariantCulture));
        var status = Status();
        string summary = status is { } s
            ? $"scene {Scene(s)}, coins {CoinsOf(s)}, texts: {string.Join(" | ", Texts(s).Select(t => t.Text).Take(40))}"
            : "no status";
        Assert.Fail($"{Width}x{Height}: {message}\nScreen: {shot}\nLast status: {summary}\nGame output (end):\n{Tail(Output, 3000)}");
    }

    private static string Tail(string text, int chars) => text.Length <= chars ? text : text[^chars..];

    public void Dispose()
    {
        try
        {
            if (_game is { HasExited: false }) _game.Kill(entireProcessTree: true);
            _game?.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        try
        {
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _game?.Dispose();
        _xvfb.Dispose();
    }
}
