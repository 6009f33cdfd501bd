using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Garage;

namespace Kickstand.Game.Tests.Garage;

/// <summary>Every bike, at every angle of the turn, stays between the bike arrows in windows of several shapes.</summary>
public class StandFramingTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1900, 600)]
    public void Each_bike_and_its_rider_fit_between_the_arrows_through_a_whole_turn(int width, int height)
    {
        using var h = new EngineHarness();
        h.Engine.ScreenWidth = width;
        h.Engine.ScreenHeight = height;
        using var s = new GarageSession(h);
        var left = GameObject.Find("PrevBike")!.GetComponent<RectTransform>()!;
        var right = GameObject.Find("NextBike")!.GetComponent<RectTransform>()!;
        var camera = s.Shop.standCamera!;
        for (int bike = 0; bike < s.Shop.carList.Length; bike++)
        {
            float scale = left.Canvas!.ScaleFactor;
            float min = left.WorldRect.XMax * scale, max = right.WorldRect.X * scale;
            float lowest = float.MaxValue, highest = float.MinValue;
            // A whole turn of the stand at 18 degrees a second, sampled every second.
            for (int t = 0; t < 20; t++)
            {
                h.RunFor(1f);
                foreach (var mr in s.Shop.carList[bike].item!.GetComponentsInChildren<MeshRenderer>())
                {
                    var b = mr.Mesh!.Bounds;
                    for (int i = 0; i < 8; i++)
                    {
                        var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                        float x = camera.WorldToScreenPoint(mr.Transform.TransformPoint(corner)).X;
                        lowest = MathF.Min(lowest, x);
                        highest = MathF.Max(highest, x);
                    }
                }
            }
            Assert.True(lowest >= min && highest <= max, $"Bike {bike} spans {lowest:0}..{highest:0} px; the arrows leave {min:0}..{max:0} in {width}x{height}.");
            s.Tap(KeyCode.RightArrow);
        }
    }
}
