namespace Kickstand.Game.Tests.Window;

/// <summary>The UI's font comes with the game: a machine without fontconfig sees the same screen.</summary>
public sealed class ShippedFontWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-font-" + Guid.NewGuid().ToString("N"));

    public ShippedFontWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private (string Picture, string Output) MainMenu(string name, bool withoutFontconfig)
    {
        string data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        // No ads at all: a banner that fills in one run and not the other is not the font's doing.
        File.WriteAllText(Path.Combine(data, "standins.json"), """{"ads": {"default": {"fillRate": 0}}}""");
        string shot = Path.Combine(_dir, name + ".png");
        // Without fontconfig: no fc-match on the path and no configuration for the library to read.
        string prefix = withoutFontconfig ? "env PATH=/nonexistent FONTCONFIG_FILE=/nonexistent " : "";
        string script = $"dotnet=$(command -v '{GameProcess.Dotnet()}'); {prefix}\"$dotnet\" '{GameProcess.Game()}' --data-dir '{data}' --scene MainMenu --frames 60 --screenshot '{shot}'";
        var (code, output) = GameProcess.Run("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script],
            new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(code == 0 && File.Exists(shot), $"exit {code}:\n{output}");
        return (shot, output);
    }

    [Fact]
    public void The_main_menu_looks_the_same_with_and_without_fontconfig()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        var with = MainMenu("with", withoutFontconfig: false);
        var without = MainMenu("without", withoutFontconfig: true);
        Assert.DoesNotContain("Fonts:", with.Output + without.Output);

        var a = PngImage.Read(with.Picture);
        var b = PngImage.Read(without.Picture);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) differ++;
            }
        }
        // Another font (Raylib's pixel one) changes some 40,000 pixels of the menu.
        Assert.True(differ < a.Width * a.Height / 500, $"{differ} pixels differ");
    }
}
