using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Rendering;

/// <summary>Which font file the UI is drawn with: the game's own first, the system's only in its absence, and always said.</summary>
public sealed class FontResolveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-fonts-" + Guid.NewGuid().ToString("N"));

    public FontResolveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Theory]
    // shipped file there, system font there, which file is used, what the log says
    [InlineData(true, true, "shipped", null)]
    [InlineData(true, false, "shipped", null)]
    [InlineData(false, true, "system", "missing; using the system's DejaVu Sans (/system/DejaVuSans.ttf) instead")]
    [InlineData(false, false, null, "the UI uses the built-in pixel font")]
    public void The_game_s_own_font_comes_first_and_any_fallback_is_logged(bool shipped, bool system, string? used, string? logged)
    {
        using var h = new EngineHarness { AllowErrors = true };
        if (shipped) File.WriteAllBytes(Path.Combine(_dir, Fonts.RegularFile), [0, 1, 0, 0]);
        int asked = 0;
        string? path = Fonts.Resolve(_dir, Fonts.RegularFile, "DejaVu Sans", family =>
        {
            asked++;
            return system ? "/system/DejaVuSans.ttf" : null;
        });

        Assert.Equal(used switch { "shipped" => Path.Combine(_dir, Fonts.RegularFile), "system" => "/system/DejaVuSans.ttf", _ => null }, path);
        // The system is not even asked while the game has its own file.
        Assert.Equal(shipped ? 0 : 1, asked);
        if (logged == null) Assert.DoesNotContain(h.Engine.LogLines, l => l.Text.StartsWith("Fonts:", StringComparison.Ordinal));
        else Assert.True(h.Engine.HasLogged(logged), string.Join("\n", h.Engine.LogLines.Select(l => l.Text)));
    }
}
