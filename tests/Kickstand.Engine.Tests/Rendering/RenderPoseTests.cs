/*
 * Checks RenderPose, a layer of drawn positions and rotations laid over the scene's transforms.
 * The tests build small parent and child hierarchies, move objects in the pose alone, and read
 * back both the pose and the scene to see that the first changed and the second did not.
 */
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Rendering;

public class RenderPoseTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_moved_object_and_everything_beneath_it_are_drawn_at_the_new_pose_while_the_scene_stays_put()
    {
        using var h = new EngineHarness();
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(10f, 0f, 0f);
        var wheel = new GameObject("Wheel", body.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var loose = new GameObject("Loose");
        loose.Transform.Position = new Vector3(3f, 0f, 0f);
        // Taken before the pose is touched, so that the comparison at the end would catch a write
        // to a transform even if it put the same values back.
        int bodyVersion = body.Transform.Version, wheelVersion = wheel.Transform.Version;

        var pose = new RenderPose();
        var quarter = Rotation.Euler(0f, 90f, 0f);
        pose.MoveTo(body.Transform, new Vector3(0f, 5f, 0f), quarter);

        Near(new Vector3(0f, 5f, 0f), pose.Position(body.Transform));
        // The wheel keeps its place on the body: 2 m ahead, turned a quarter with it.
        var wheelAt = new Vector3(0f, 5f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 2f), quarter);
        Near(wheelAt, pose.Position(wheel.Transform));
        Near(wheelAt, Vector3.Transform(Vector3.Zero, pose.WorldMatrix(wheel.Transform)));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(quarter, pose.Rotation(wheel.Transform))) > 0.9999f);
        Near(new Vector3(3f, 0f, 0f), pose.Position(loose.Transform));

        Near(new Vector3(10f, 0f, 0f), body.Transform.Position);
        Assert.Equal(bodyVersion, body.Transform.Version);
        Assert.Equal(wheelVersion, wheel.Transform.Version);
    }

    [Fact]
    public void A_move_of_its_own_wins_over_its_parents_and_clearing_forgets_them_all()
    {
        using var h = new EngineHarness();
        var body = new GameObject("Body");
        var rider = new GameObject("Rider", body.Transform);
        rider.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var pose = new RenderPose();
        pose.Shift(body.Transform, new Vector3(1f, 0f, 0f));
        // The rider's shift starts from its place in the scene, (0, 1, 0), and gives (0, 1, 4);
        // adding the body's shift as well would give (1, 1, 4).
        pose.Shift(rider.Transform, new Vector3(0f, 0f, 4f));
        Near(new Vector3(1f, 0f, 0f), pose.Position(body.Transform));
        Near(new Vector3(0f, 1f, 4f), pose.Position(rider.Transform));
        pose.Clear();
        Near(new Vector3(0f, 1f, 0f), pose.Position(rider.Transform));
    }
}
