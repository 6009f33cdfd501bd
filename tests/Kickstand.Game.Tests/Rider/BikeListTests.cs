/*
 * Tests stepping through a list of bikes and putting the current one back with the reset buttons.
 * Garage builds the world for nearly all of it: ground, a spawn parent, bikes with rider and
 * camera rig, and a BikeSwitcher over the same array, followed by ten frames so that everything
 * has started before the first check. AssertOnly holds the rule that a switch has to keep: the
 * index, the current bike and the active objects agree, and all other bikes and rigs are off. The
 * button test makes a smaller scene of its own, as it looks only at the index.
 */
using Kickstand.Engine.Physics;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Bike;
using Kickstand.Game.Rider;
using Kickstand.Game.Cameras;

namespace Kickstand.Game.Tests.Rider;

public class BikeListTests
{
    private sealed class Garage : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so the engine exists by the time
        /// the body makes objects without naming one.
        /// </summary>
        public readonly EngineHarness H = new();
        public readonly VelvaneBikeController[] Bikes;
        public readonly BikeSwitcher Switcher;
        public readonly Transform Spawn;

        public Garage(int count, int start = 0)
        {
            var ground = new GameObject("Ground");
            // The box is 1 high and centred at -0.5, so its top face lies at y = 0, level with the
            // spawn point.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200f, 1f, 200f));
            Spawn = new GameObject("Spawn").Transform;
            // Away from the world's origin, so a bike put back at its parent's origin can be told
            // from one put at world zero.
            Spawn.Position = new Vector3(5f, 0f, 5f);
            Bikes = new VelvaneBikeController[count];
            for (int i = 0; i < count; i++)
            {
                var bike = BikePrefab.Create("VelvaneBike" + i, i);
                // Passing false keeps the bike's local pose, so it moves along to the spawn point
                // instead of holding its place in the world.
                bike.Transform.SetParent(Spawn, false);
                RiderRig.Attach(bike, i);
                CameraRig.Create(bike.Transform);
                Bikes[i] = bike.GetComponent<VelvaneBikeController>()!;
            }
            var bikes = Bikes;
            Switcher = new GameObject("BikeSwitcher").AddComponent<BikeSwitcher>(s => { s.bikes = bikes; s.currentBikeIndex = start; });
            H.Frames(10);
        }

        /// <summary>
        /// Needs an index inside the list. Each rig is checked apart from its bike because it is no
        /// child of the bike, so hiding the bike alone would leave its camera on.
        /// </summary>
        public void AssertOnly(int index)
        {
            Assert.Equal(index, Switcher.currentBikeIndex);
            Assert.Same(Bikes[index].GameObject, Switcher.CurrentBikeObject);
            Assert.Same(Bikes[index], Switcher.GetCurrentBike());
            for (int i = 0; i < Bikes.Length; i++)
            {
                Assert.Equal(i == index, Bikes[i].GameObject.ActiveSelf);
                Assert.Equal(i == index, Bikes[i].bikeReferences.cameraController!.GameObject.ActiveSelf);
            }
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// With three bikes, one step on from 2 gives 0 and one step back from 0 gives 2. With a single
    /// bike both directions lead to 0 again, and that bike must still be active after being
    /// switched to itself.
    /// </summary>
    [Theory]
    [InlineData(3, 2, +1, 0)]
    [InlineData(3, 0, -1, 2)]
    [InlineData(3, 1, +1, 2)]
    [InlineData(3, 1, -1, 0)]
    [InlineData(1, 0, +1, 0)]
    [InlineData(1, 0, -1, 0)]
    public void The_bike_list_wraps_both_ways_and_keeps_one_bike_and_its_rig_active(int count, int start, int step, int expected)
    {
        using var g = new Garage(count, start);
        g.AssertOnly(start);
        if (step > 0) g.Switcher.SwitchToNextBike();
        else g.Switcher.SwitchToPreviousBike();
        g.AssertOnly(expected);
        // "VelvaneBike2" loses its "Velvane" prefix, which makes the rig "CameraController_Bike2".
        Assert.Equal("CameraController_Bike" + expected, g.Bikes[expected].bikeReferences.cameraController!.GameObject.Name);
    }

    [Fact]
    public void The_buttons_step_through_the_list()
    {
        using var h = new EngineHarness();
        var next = new GameObject("Next").AddComponent<Button>();
        var previous = new GameObject("Previous").AddComponent<Button>();
        var bikes = Enumerable.Range(0, 2).Select(i =>
        {
            var b = BikePrefab.Create("VelvaneBike" + i, i);
            RiderRig.Attach(b, 0);
            return b.GetComponent<VelvaneBikeController>();
        }).ToArray();
        var switcher = new GameObject("BikeSwitcher").AddComponent<BikeSwitcher>(s =>
        {
            s.bikes = bikes; s.nextBikeButton = next; s.previousBikeButton = previous;
        });
        // The switcher gets a frame to start before the first click.
        h.Frame();
        next.OnClick.Invoke();
        Assert.Equal(1, switcher.currentBikeIndex);
        previous.OnClick.Invoke();
        previous.OnClick.Invoke();
        // With two bikes the presses back go from 1 to 0 and then, by wrapping, to 1 again.
        Assert.Equal(1, switcher.currentBikeIndex);
    }

    [Fact]
    public void Switching_on_a_single_crashed_bike_brings_it_back()
    {
        using var g = new Garage(1);
        var crash = g.Bikes[0].bikeReferences.ragdollActivator!;
        crash.FallFromBikeLevelFail();
        Assert.False(g.Bikes[0].GameObject.ActiveSelf);
        // In a list of one the next index is 0 again, so the bike switched to is the crashed one,
        // and the switch has to undo the crash as well.
        g.Switcher.SwitchToNextBike();
        Assert.False(crash.isRagdollActivated);
        g.AssertOnly(0);
    }

    [Fact]
    public void An_empty_list_starts_without_a_bike_and_switching_it_is_logged_not_a_division_by_zero()
    {
        using var g = new Garage(0);
        Assert.Null(g.Switcher.GetCurrentBike());
        Assert.Null(g.Switcher.CurrentBikeObject);
        g.Switcher.SwitchToNextBike();
        g.Switcher.SwitchToPreviousBike();
        Assert.True(g.H.Engine.HasLogged("the bike list is empty"));
        // The index stays 0 although an empty list has no entry 0, so callers have to go by a null
        // current bike and not by the index.
        Assert.Equal(0, g.Switcher.currentBikeIndex);
        Assert.Null(g.Switcher.CurrentBikeObject);
    }

    /// <summary>
    /// Two bikes make 0 and 1 the valid indices; the rows take one below, the first one past the
    /// end, and one further.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Indices_outside_the_list_change_nothing_and_the_reset_buttons_need_a_current_bike(int index)
    {
        using var g = new Garage(2);
        g.Switcher.EnableBike(index);
        g.Switcher.DisableBike(index);
        g.AssertOnly(0);

        // A list pointed outside itself has no current bike: both buttons leave every bike where it is.
        var shown = g.Bikes[0];
        // Sets the bike rolling, so that after a frame it is off its start and a reset would show
        // in both position and speed. No frame runs after the position is read, which is why it
        // can be compared exactly.
        shown.bikeReferences.BikeRb!.Velocity = new Vector3(0f, 0f, 4f);
        g.H.Frame();
        var at = shown.Transform.Position;
        g.Switcher.currentBikeIndex = index;
        Assert.Null(g.Switcher.GetCurrentBike());
        var reset = new GameObject("Reset").AddComponent<ResetBike>(r => r.bikeSwitcher = g.Switcher);
        reset.ResetCurrentBike();
        reset.UnRagdollBike();
        Assert.Equal(at, shown.Transform.Position);
        Assert.Equal(4f, shown.bikeReferences.BikeRb.Velocity.Z, 1);
    }

    [Fact]
    public void The_reset_button_brings_a_crashed_bike_back_at_its_parents_origin_upright_and_at_rest()
    {
        using var g = new Garage(2, 1);
        var button = new GameObject("ResetButton").AddComponent<Button>();
        var unRagdoll = new GameObject("UnRagdollButton").AddComponent<Button>();
        new GameObject("Reset").AddComponent<ResetBike>(r => { r.bikeSwitcher = g.Switcher; r.resetBikeButton = button; r.UnRagdollBikeButton = unRagdoll; });
        var bike = g.Bikes[1];
        var refs = bike.bikeReferences;
        refs.BikeRb!.Velocity = new Vector3(3f, 0f, 9f);
        g.H.RunFor(1f);
        // Turns the bike 70 degrees before the crash, so the upright check after the reset has
        // something to undo.
        refs.Rotator!.LocalRotation = Rotation.Euler(0f, 70f, 0f);
        refs.ragdollActivator!.ForceActivateRagdoll();
        // Both copies are held in locals because the reset must destroy them, and the activator's
        // fields need not point at them afterwards.
        var bikeCopy = refs.ragdollActivator.bikeRagdollInstance;
        var riderCopy = refs.ragdollActivator.characterRagdollInstance;
        g.H.Frame();

        g.H.Frame();
        button.OnClick.Invoke();
        g.H.Frame();
        Assert.False(refs.ragdollActivator.isRagdollActivated);
        Assert.False(bikeCopy.IsAlive());
        Assert.False(riderCopy.IsAlive());
        Assert.True(bike.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(g.Spawn.Position, bike.Transform.Position) < 0.05f, bike.Transform.Position.ToString());
        Assert.True(Rotation.Angle(Quaternion.Identity, refs.Rotator.LocalRotation) < 1f);
        Assert.True(refs.BikeRb.Velocity.Length() < 0.3f);
        // A delayed ResetBike still pending here would put the bike back a second time, in the
        // middle of the next ride.
        Assert.False(refs.ragdollActivator.IsInvoking(nameof(RagdollActivator.ResetBike)));

        // The un-ragdoll button on a live bike changes nothing.
        refs.BikeRb.Velocity = new Vector3(0f, 0f, 4f);
        var pos = bike.Transform.Position;
        unRagdoll.OnClick.Invoke();
        Assert.Equal(pos, bike.Transform.Position);
        Assert.Equal(4f, refs.BikeRb.Velocity.Z, 3);
    }
}
