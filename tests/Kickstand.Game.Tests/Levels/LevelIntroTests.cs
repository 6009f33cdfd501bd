using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;
using Kickstand.Game.Tests.EndToEnd;
using Kickstand.Game.Tests.Menus;

namespace Kickstand.Game.Tests.Levels;

/// <summary>The level intro as the player meets it in windows of every shape: big enough to read, and beside the rider, not on him.</summary>
public class LevelIntroTests
{
    /// <summary>Smallest line of the intro, in window pixels, that a player reads at a glance.</summary>
    private const float ReadablePixels = 12f;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1000, 1000)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_intro_is_readable_and_clear_of_the_bike_and_rider(int width, int height)
    {
        using var s = new GameSession("Stunt", 1, ScreenLayout.Window(width, height));
        s.H.Frames(3);
        var intro = GameObject.Find("MissionPanel")!;
        Assert.True(intro.ActiveInHierarchy, "The intro is not up at the level's start.");
        var rt = intro.GetComponent<RectTransform>()!;
        var canvas = rt.Canvas!;
        var instruction = intro.Transform.Find("Instruction")!.GetComponent<Text>()!;
        Assert.False(string.IsNullOrEmpty(instruction.Value));
        float pixels = instruction.FontSize * intro.Transform.LocalScale.X * canvas.ScaleFactor;
        Assert.True(pixels >= ReadablePixels, $"{width}x{height}: the intro's text is {pixels:0.0} px high.");

        var box = rt.WorldRect;
        var screenBox = new Rect(box.X * canvas.ScaleFactor, box.Y * canvas.ScaleFactor, box.Width * canvas.ScaleFactor, box.Height * canvas.ScaleFactor);
        var rider = RiderOnScreen(s);
        bool overlaps = screenBox.XMin < rider.XMax && rider.XMin < screenBox.XMax && screenBox.YMin < rider.YMax && rider.YMin < screenBox.YMax;
        Assert.False(overlaps, $"{width}x{height}: the intro {screenBox} lies over the bike and rider {rider}.");
    }

    /// <summary>The window pixels that the bike and its rider cover, from the corners of every mesh they draw.</summary>
    private static Rect RiderOnScreen(GameSession s)
    {
        var cam = Camera.Main!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in s.Bike.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) continue;
            var b = mesh.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = cam.WorldToScreenPoint(Vector3.Transform(corner, r.Transform.LocalToWorldMatrix));
                if (p.Z <= 0f) continue;
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
        }
        Assert.True(x1 > x0, "The bike draws nothing in front of the camera.");
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
