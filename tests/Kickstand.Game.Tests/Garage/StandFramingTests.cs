/*
 * Rides a garage session through the whole bike list in one window shape per theory case,
 * projecting each bike's meshes through the stand camera as the stand turns. Two extents grow over
 * the turn: a pixel span from the mesh box corners, held against the arrows, and a canvas
 * footprint from the vertices, held against the window and the visible panels. Misfits go into a
 * list that is asserted empty only at the end, so one run reports them for all the bikes.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Garage;
using Kickstand.Game.Tests.Menus;

namespace Kickstand.Game.Tests.Garage;

/// <summary>Every bike, at every angle of the turn, stays between the bike arrows and clear of the panels in windows of every shape.</summary>
public class StandFramingTests
{
    /// <summary>
    /// Names below GarageSession.Panel that may cover the bike. Only those showing for the current
    /// bike are compared, so buttons that exclude each other can both be listed.
    /// </summary>
    private static readonly string[] Covering =
        ["BackButton", "Title", "CoinBox", "BikeInfo", "RiderInfo", "FreeCoinsButton", "BikeNumber", "KeysHint", "DriveNowButton", "UnlockButton", "WatchAdUnlockButton"];

    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void Each_bike_and_its_rider_fit_between_the_arrows_and_clear_of_every_panel_through_a_whole_turn(int width, int height)
    {
        using var h = ScreenLayout.Window(width, height);
        using var s = new GarageSession(h);
        var left = GameObject.Find("PrevBike")!.GetComponent<RectTransform>()!;
        var right = GameObject.Find("NextBike")!.GetComponent<RectTransform>()!;
        var camera = s.Shop.standCamera!;
        var faults = new List<string>();
        // The index has to match the bike on the stand: the loop starts at 0 and the key tap at
        // its end moves the stand on by one.
        for (int bike = 0; bike < s.Shop.carList.Length; bike++)
        {
            // WorldRect is in canvas units and WorldToScreenPoint gives pixels, so the arrows'
            // inner edges are multiplied by the scale here and the vertices are divided by it
            // below.
            float scale = left.Canvas!.ScaleFactor;
            float min = left.WorldRect.XMax * scale, max = right.WorldRect.X * scale;
            float lowest = float.MaxValue, highest = float.MinValue;
            var drawn = new Vector2(float.MaxValue);
            var drawnMax = new Vector2(float.MinValue);
            // A whole turn of the stand at 18 degrees a second, sampled every second.
            for (int t = 0; t < 20; t++)
            {
                h.RunFor(1f);
                foreach (var mr in s.Shop.carList[bike].item!.GetComponentsInChildren<MeshRenderer>())
                {
                    var b = mr.Mesh!.Bounds;
                    for (int i = 0; i < 8; i++)
                    {
                        // The three low bits of i pick min or max on X, Y and Z, so 0 to 7 visits
                        // all eight corners: i = 5 (binary 101) takes max X, min Y, max Z.
                        var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                        float x = camera.WorldToScreenPoint(mr.Transform.TransformPoint(corner)).X;
                        lowest = MathF.Min(lowest, x);
                        highest = MathF.Max(highest, x);
                    }
                    // What is drawn: the vertices, in canvas pixels.
                    foreach (var v in mr.Mesh.Vertices)
                    {
                        var p = camera.WorldToScreenPoint(mr.Transform.TransformPoint(v));
                        var c = new Vector2(p.X, p.Y) / scale;
                        drawn = Vector2.Min(drawn, c);
                        drawnMax = Vector2.Max(drawnMax, c);
                    }
                }
            }
            // The box corners reach at least as far as the vertices, so this is the stricter of
            // the two measures.
            if (lowest < min || highest > max)
                faults.Add($"Bike {bike} spans {lowest:0}..{highest:0} px; the arrows leave {min:0}..{max:0} in {width}x{height}.");
            var footprint = Rect.FromMinMax(drawn, drawnMax);
            if (!ScreenLayout.Inside(footprint, s.Shop.canvas!.RootRect, ScreenLayout.BannerStrip))
                faults.Add($"Bike {bike} at {footprint} leaves the window in {width}x{height}.");
            foreach (string name in Covering.Where(n => GarageSession.Shown(n)))
            {
                var r = ScreenLayout.RectAt(GarageSession.Panel + name);
                if (ScreenLayout.Overlap(r, footprint)) faults.Add($"{name} {r} covers bike {bike} at {footprint} in {width}x{height}.");
            }
            // The arrows stand beside the bike, not above or below it.
            var arrow = left.WorldRect;
            if (arrow.Center.Y < footprint.YMin || arrow.Center.Y > footprint.YMax)
                faults.Add($"The arrows at {arrow} are not level with bike {bike} at {footprint} in {width}x{height}.");
            // Must stay last, since everything above reads the bike now on the stand.
            s.Tap(KeyCode.RightArrow);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
