namespace Kickstand.Game.Tests.Window;

/// <summary>The UI demo page drawn in a real window: panels, text, buttons, sliders and fill bars reach the screen.</summary>
public sealed class UiWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-uiwindow-" + Guid.NewGuid().ToString("N"));

    public UiWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_ui_demo_draws_its_panels_text_and_controls()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        string shot = Path.Combine(_dir, "ui.png");
        var (code, output) = GameProcess.RunInWindow(["--scene", "UiDemo", "--frames", "40", "--screenshot", shot, "--screenshot-after", "30",
            "--data-dir", Path.Combine(_dir, "data")]);
        Assert.True(code == 0 && File.Exists(shot), $"The game exited with {code} and no screenshot:\n{output}");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Layout at 1280x720 is the 1920x1080 reference scaled by 2/3.
        // The title "Garage & Settings" at (60..960, 40..140) reference: white glyph pixels on the blue backdrop.
        int white = png.Count(40, 27, 640, 93, c => c.R > 230 && c.G > 230 && c.B > 230);
        int backdrop = png.Count(40, 27, 640, 93, c => c.B > c.R + 40);
        Assert.True(white > 800, $"Too few text pixels in the title: {white}.");
        Assert.True(backdrop > 5000, $"The backdrop does not show around the title: {backdrop}.");

        // The master slider's fill: warm yellow from the track's start (reference x 330..890, y 310..366).
        int fill = png.Count(230, 212, 560, 240, c => c.R > 220 && c.G > 150 && c.B < 90);
        Assert.True(fill > 5000, $"The slider fill is missing: {fill} yellow pixels.");

        // The green PLAY button (reference x 100..380, y 675..785) with its white caption.
        int green = png.Count(70, 455, 250, 520, c => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 40);
        int caption = png.Count(110, 470, 210, 505, c => c.R > 230 && c.G > 230 && c.B > 230);
        Assert.True(green > 5000, $"The PLAY button is missing: {green} green pixels.");
        Assert.True(caption > 100, $"The PLAY caption is missing: {caption} white pixels.");

        // The red stat bar (acceleration) fills most of its track; the disabled button is grey.
        int red = png.Count(925, 365, 1205, 390, c => c.R > 180 && c.G < 110 && c.B < 110);
        Assert.True(red > 3000, $"The fill bar is missing: {red} red pixels.");
        int grey = png.Count(500, 455, 675, 520, c => Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 12 && c.R > 60 && c.R < 200);
        Assert.True(grey > 5000, $"The disabled button is not grey: {grey} grey pixels.");
    }

}
