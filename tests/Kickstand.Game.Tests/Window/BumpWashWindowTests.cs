namespace Kickstand.Game.Tests.Window;

/// <summary>
/// A stunt level ridden over its bumps in a real window: the throttle held with the keyboard, the
/// game's own picture key pressed every few tenths of a second on the way over the bumps.
/// </summary>
public sealed class BumpWashWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-bumps-" + Guid.NewGuid().ToString("N"));

    public BumpWashWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Riding_over_the_bumps_leaves_the_hud_half_of_the_screen_without_a_wash_of_one_colour()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        string data = Path.Combine(_dir, "data");
        // Level 4 opens with a long row of bumps some 80 m from the start: at full throttle the bike is on
        // them from about four seconds of game time on (the fixed clock: 240 frames).
        string script = string.Join('\n',
            $"'{GameProcess.Dotnet()}' '{GameProcess.Game()}' --data-dir '{data}' --scene GamePlayScene --mode Stunt --level 4 --frames 100000 --fixed-clock &",
            "pid=$!",
            "for i in $(seq 1 150); do wid=$(xdotool search --name Kickstand 2>/dev/null | head -n1); [ -n \"$wid\" ] && break; sleep 0.2; done",
            "[ -n \"${wid:-}\" ] || { echo 'no window'; kill $pid; exit 3; }",
            // A loaded machine may take a while to draw the first frames: a first picture says the level runs.
            $"shots='{data}/screenshots'",
            "for i in $(seq 1 120); do xdotool key F12; sleep 0.5; [ -n \"$(ls \"$shots\" 2>/dev/null)\" ] && break; done",
            "xdotool keydown Up",
            "sleep 3",
            "for i in $(seq 1 12); do sleep 0.35; xdotool key F12; done",
            "for i in $(seq 1 60); do [ $(ls \"$shots\" 2>/dev/null | wc -l) -ge 4 ] && break; xdotool key F12; sleep 0.5; done",
            "xdotool keyup Up",
            "sleep 0.5; kill $pid; wait $pid 2>/dev/null; exit 0");
        var (code, output) = GameProcess.Run("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script],
            new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        var shots = Directory.Exists(Path.Combine(data, "screenshots"))
            ? Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png").Order().ToArray()
            : [];
        Assert.True(code == 0 && shots.Length >= 3, $"The ride exited with {code} and left {shots.Length} pictures:\n{output}");

        foreach (var shot in shots)
        {
            var png = PngImage.Read(shot);
            int washed = WashedRows(png);
            Assert.True(washed <= 4,
                $"{Path.GetFileName(shot)}: {washed} rows of the lower half are one bright colour from edge to edge.");
        }
    }

    /// <summary>
    /// Rows of the lower half (where the HUD's buttons and speedometer sit) in which nine tenths of the
    /// pixels are within a few steps of one coloured (not grey) colour. Grey asphalt may fill the
    /// bottom edge of the picture; a coloured sheet from edge to edge is a wash.
    /// </summary>
    private static int WashedRows(PngImage png)
    {
        int rows = 0;
        var counts = new Dictionary<int, int>();
        for (int y = png.Height / 2; y < png.Height; y += 2)
        {
            counts.Clear();
            for (int x = 0; x < png.Width; x++)
            {
                var c = png[x, y];
                int key = (c.R / 24) << 10 | (c.G / 24) << 5 | (c.B / 24);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            var (top, n) = counts.MaxBy(kv => kv.Value);
            int r = (top >> 10) * 24, g = ((top >> 5) & 31) * 24, b = (top & 31) * 24;
            bool coloured = Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 40;
            if (coloured && n > png.Width * 0.9f) rows += 2;
        }
        return rows;
    }
}
