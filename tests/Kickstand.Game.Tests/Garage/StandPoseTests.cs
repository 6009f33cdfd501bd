/*
 * Checks that the garage's bikes hold a grounded state rolling at 3 along local Z with their
 * controllers disabled, and that the active rider animation on the shown bike reads that same
 * speed.
 */
using Kickstand.Game.Bike;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Tests.Garage;

public class StandPoseTests
{
    [Fact]
    public void The_shown_rider_sits_a_grounded_rolling_bike_whose_controller_stays_off()
    {
        using var s = new GarageSession();
        s.H.RunFor(1f);
        int shown = Assert.Single(s.ShownBikes);
        foreach (var car in s.Shop.carList)
        {
            var bike = car.item!.GetComponent<VelvaneBikeController>()!;
            Assert.False(bike.Enabled);
            Assert.True(bike.State.IsGrounded);
            Assert.Equal(new Vector3(0f, 0f, 3f), bike.State.LocalVelocity);
        }
        // The rider's animation reads the held state: feet on the pegs of a bike rolling forward.
        var riders = s.Shop.carList[shown].item!.GetComponentsInChildren<BikerAnimationController>()
            .Where(r => r.IsActiveAndEnabled).ToArray();
        // Assert.All passes on an empty array, so without this the speed check could succeed with
        // no active rider.
        Assert.NotEmpty(riders);
        Assert.All(riders, r => Assert.Equal(3f, r.currentSpeed, 3));
    }
}
