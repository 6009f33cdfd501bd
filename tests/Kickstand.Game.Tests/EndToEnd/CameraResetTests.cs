/*
 * Crashes a bike into the test track's wall, waits until the track puts it back, and then follows
 * the main camera for 30 frames. The full build list is registered and the scene is loaded by
 * name, as opposed to a track loaded alone.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>What the player sees the moment a crashed bike is put back.</summary>
public class CameraResetTests
{
    [Fact]
    public void After_the_test_track_puts_a_crashed_bike_back_the_view_starts_behind_it_not_from_the_crash_site()
    {
        using var h = new EngineHarness();
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadScene(TestTrackScene.SceneName);
        h.RunFor(1f);
        var bike = GameObject.FindObjectOfType<VelvaneBikeController>()!;
        var crash = bike.bikeReferences.ragdollActivator!;
        bike.bikeReferences.BikeRb!.MovePosition(new Vector3(-8f, 0.05f, TestTrackScene.WallZ - 30f));
        h.Engine.Input.SetKey(KeyCode.W, true);
        Assert.True(h.RunUntil(() => crash.isRagdollActivated, 10f));
        h.Engine.Input.SetKey(KeyCode.W, false);
        Assert.True(h.RunUntil(() => !crash.isRagdollActivated, 5f));
        for (int i = 0; i < 30; i++)
        {
            h.Frame();
            var cam = Camera.Main!.Transform.Position;
            var rotator = bike.bikeReferences.Rotator!;
            // Negative when the camera is behind the bike: 5 m back along its forward direction
            // gives -5. The distance limit below also rules out a camera that is behind but still
            // far away.
            var behind = Vector3.Dot(cam - rotator.Position, rotator.Forward);
            Assert.True(behind < 0f && Vector3.Distance(cam, rotator.Position) < 20f,
                $"Frame {i} after the reset the camera is at {cam}, the bike at {rotator.Position}.");
        }
    }
}
