using Kickstand.Engine.Input;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Garage;
using Kickstand.Game.Tests.Menus;

namespace Kickstand.Game.Tests.Garage;

/// <summary>The garage screen in windows wide, square and tall: panels, arrows and buttons apart and whole, the bike's zone clear.</summary>
public class GarageLayoutTests
{
    private const string Panel = GarageSession.Panel;

    private static readonly string[] Always =
        ["BackButton", "Title", "CoinBox", "BikeInfo", "RiderInfo", "FreeCoinsButton", "PrevBike", "NextBike", "BikeNumber", "KeysHint"];

    private static readonly string[] AlwaysFocusable =
        ["BackButton", "PrevBike", "NextBike", "FreeCoinsButton", "RiderInfo/PrevRider", "RiderInfo/NextRider", "RiderInfo/SelectRiderButton"];

    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void Every_part_stays_in_the_window_apart_from_the_others_and_whole_with_the_bike_zone_clear(int width, int height)
    {
        using var h = ScreenLayout.Window(width, height);
        using var s = new GarageSession(h);
        var faults = new List<string>();
        var window = s.Shop.canvas!.RootRect;

        // The first bike can be ridden (DRIVE NOW); the next one is locked (price and ad unlock).
        Check(h, $"{width}x{height} ridden bike", ["DriveNowButton"], window, faults);
        s.Tap(KeyCode.RightArrow);
        s.H.Frames(2);
        Assert.True(GarageSession.Shown("UnlockButton"));
        Check(h, $"{width}x{height} locked bike", ["UnlockButton", "WatchAdUnlockButton"], window, faults);

        // Too few coins for it: the not-enough-coins panel opens whole.
        s.Click(Panel + "UnlockButton");
        Assert.True(GarageSession.Shown("NotEnoughPanel"));
        var box = ScreenLayout.RectAt(Panel + "NotEnoughPanel/Panel");
        if (!ScreenLayout.Inside(box, window, 0f)) faults.Add($"{width}x{height}: the not-enough-coins panel at {box} leaves the window.");
        ScreenLayout.CheckTexts($"{width}x{height} not enough coins", Panel + "NotEnoughPanel/Panel", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_16_by_9_window_keeps_the_garage_as_it_was_drawn_for_1920x1080(int width, int height)
    {
        using var h = ScreenLayout.Window(width, height);
        using var s = new GarageSession(h);
        Assert.Equal(GarageLayout.Arrangement.Beside, GameObject.FindObjectOfType<GarageLayout>()!.Current.Arrangement);
        // Under the top bar, itself under the top banners: the panels shrunk to 0.85 to stay above the hints.
        AssertRect(new Rect(40f, 275f, 425f, 629f), ScreenLayout.RectAt(Panel + "BikeInfo"));
        AssertRect(new Rect(1404f, 275f, 476f, 340f), ScreenLayout.RectAt(Panel + "RiderInfo"));
        AssertRect(new Rect(1404f, 640.5f, 476f, 93.5f), ScreenLayout.RectAt(Panel + "FreeCoinsButton"));
        // The arrows either side of the window's middle, beside a bike that fills the gap.
        var prev = ScreenLayout.RectAt(Panel + "PrevBike");
        var next = ScreenLayout.RectAt(Panel + "NextBike");
        Assert.Equal(1920f, prev.X + next.XMax, 1);
        Assert.InRange(prev.X, 580f, 620f);
        Assert.InRange(prev.Center.Y, 480f, 530f);
    }

    private static void AssertRect(Rect expected, Rect actual) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < 1f && MathF.Abs(expected.Y - actual.Y) < 1f && MathF.Abs(expected.Width - actual.Width) < 1f
            && MathF.Abs(expected.Height - actual.Height) < 1f, $"Expected {expected}, found {actual}.");

    private static void Check(EngineHarness h, string label, string[] bottomButtons, Rect window, List<string> faults)
    {
        var rects = Always.Concat(bottomButtons).Select(n => (n, ScreenLayout.RectAt(Panel + n))).ToList();
        ScreenLayout.Check(label, rects, window, faults);

        // The bike's zone holds the arrows and meets nothing else, so nothing covers the bike framed in it.
        var zone = GameObject.FindObjectOfType<GarageLayout>()!.Zone;
        foreach (var (name, r) in rects)
        {
            bool arrow = name is "PrevBike" or "NextBike";
            if (arrow && !(r.XMin >= zone.XMin - 0.5f && r.YMin >= zone.YMin - 0.5f && r.XMax <= zone.XMax + 0.5f && r.YMax <= zone.YMax + 0.5f)) faults.Add($"{label}: {name} {r} leaves the bike's zone {zone}.");
            if (!arrow && ScreenLayout.Overlap(r, zone)) faults.Add($"{label}: {name} {r} reaches into the bike's zone {zone}.");
        }
        if (zone.Width < 2f * GarageLayout.ArrowSize + 100f || zone.Height < 150f) faults.Add($"{label}: the bike's zone {zone} is too small for the bike.");

        foreach (string panel in new[] { "BikeInfo", "RiderInfo", "FreeCoinsButton", "BikeNumber", "KeysHint", "Title" }.Concat(bottomButtons))
            ScreenLayout.CheckTexts(label, Panel + panel, faults);
        ScreenLayout.CheckRings(h, label, AlwaysFocusable.Concat(bottomButtons).Select(c => Panel + c), rects, window, faults);
    }
}
