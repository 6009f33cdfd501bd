using Kickstand.Engine.UI;
using Kickstand.Game.Tests.EndToEnd;

namespace Kickstand.Game.Tests.Hud;

/// <summary>The riding screen in windows of every shape from 640x360 up: nothing covers anything, nothing leaves the window.</summary>
public class HudLayoutTests
{
    private static readonly string[] Panels =
        ["CoinPill", "LevelBar", "CoinAddPanel", "RadarPanel", "PauseButton", "Dashboard", "MissionPanel", "CameraSwitch",
         "SteerLeft", "SteerRight", "HandBrake", "Throttle", "Brake", "Nitro", "Wheelie", "BackWheelie", "AdTimer"];

    private const float TopBannerStrip = 112f;

    private static readonly (int W, int H)[] Windows =
        [(640, 360), (360, 640), (500, 900), (900, 500), (1280, 720), (720, 1280), (1920, 1080), (2560, 1080), (1024, 1024)];

    [Fact]
    public void Every_panel_and_button_of_the_riding_screen_stays_in_the_window_and_clear_of_the_others_in_windows_wide_and_tall()
    {
        using var s = new GameSession("Stunt", 3);
        // The stoppie counter and the level intro come and go; lay them out as if shown.
        var info = GameObject.Find("InfoCanvas")!.Transform;
        info.Find("CoinAddPanel")!.GameObject.SetActive(true);
        info.Find("MissionPanel")!.GameObject.SetActive(true);
        // The timed ad's countdown shows whenever timed ads are on (these sessions run without them).
        var timer = GameObject.Find("ControlCanvas")!.Transform.Find("AdTimer")!.GameObject;
        timer.SetActive(true);
        timer.GetComponent<Text>()!.Value = "Ad in 00:57";
        var faults = new List<string>();
        foreach (var (width, height) in Windows)
        {
            // A window resized while riding, as a player drags its corner.
            s.H.Engine.ScreenWidth = width;
            s.H.Engine.ScreenHeight = height;
            s.H.Frames(2);
            var rects = Panels.Select(n => (Name: n, Rect: RectOf(n))).ToList();
            var canvas = info.GameObject.GetComponent<Canvas>()!.RootRect;
            // A top banner (50 dp and a margin) covers the top corners: the countdown stays below it.
            if (RectOf("AdTimer").YMin < TopBannerStrip) faults.Add($"{width}x{height}: the ad countdown {RectOf("AdTimer")} sits under a top banner.");
            foreach (var (name, r) in rects)
            {
                if (r.XMin < -0.5f || r.YMin < -0.5f || r.XMax > canvas.Width + 0.5f || r.YMax > canvas.Height + 0.5f)
                    faults.Add($"{width}x{height}: {name} at {r} leaves the window {canvas.Width:0}x{canvas.Height:0}.");
            }
            for (int i = 0; i < rects.Count; i++)
            {
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var a = rects[i].Rect;
                    var b = rects[j].Rect;
                    if (a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f)
                        faults.Add($"{width}x{height}: {rects[i].Name} {a} covers {rects[j].Name} {b}.");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static Rect RectOf(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"No {name} on the riding screen.");
        return go.GetComponent<RectTransform>()!.WorldRect;
    }
}
