/*
 * Checks the rotation conventions and the parent and child arithmetic of Transform. The Rotation
 * tests work on quaternions alone, with +z as forward, +y as up and -x as left; those that build
 * GameObjects first create an EngineHarness and dispose it at the end. Near compares points by
 * distance, since float results seldom match exactly.
 */
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f)]   // positive pitch lowers the nose
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]              // positive yaw turns right
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]              // roll leaves forward alone
    public void Euler_turns_forward_as_the_game_frame_says(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z)));

    [Fact]
    public void Positive_roll_lowers_the_left_side()
    {
        // Turning -x by 20 degrees about z gives y = -sin 20, about -0.34.
        var left = Vector3.Transform(-Vector3.UnitX, Rotation.Euler(0, 0, 20));
        Assert.True(left.Y < 0);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y_about_fixed_axes()
    {
        var q = Rotation.Euler(10, 20, 30);
        // In a quaternion product the right factor acts first, so this reads z, then x, then y.
        var expected = Rotation.Euler(0, 20, 0) * Rotation.Euler(10, 0, 0) * Rotation.Euler(0, 0, 30);
        Assert.True(Rotation.Angle(q, expected) < 1e-3f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 100f, 5f)]
    [InlineData(60f, 270f, 200f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // Rotations are compared, not angles, because different Euler triples can describe the
        // same rotation.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_when_asked()
    {
        using var h = new EngineHarness();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.WorldRotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.WorldRotation = Rotation.Euler(10, 0, 0);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(10, 0, 0), child.Transform.WorldRotation) < 0.01f);
        // A world scale of one under a parent scaled by 2 means the local scale became 0.5.
        Near(Vector3.One, child.Transform.LossyScale);

        var loose = new GameObject("loose");
        // Scaled by 2 this is (2, 4, 6); the yaw turns +x to -z and +z to +x, giving (6, 4, -2)
        // before the parent's 5 is added.
        loose.Transform.LocalPosition = new Vector3(1, 2, 3);
        loose.Transform.SetParent(parent.Transform, keepWorld: false);
        child = loose;
        // Local (1,2,3) under a parent at x=5, yawed 90 and scaled 2: local +z points to world +x.
        Near(new Vector3(5 + 6, 4, -2), child.Transform.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_inverse_maps_back()
    {
        using var h = new EngineHarness();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.Position = new Vector3(0, 3, 0);
        // The yaw carries the child from (0, 0, 1) to (1, 0, 0) round the parent, whose height of
        // 3 is added to it.
        parent.Transform.Rotate(new Vector3(0, 90, 0));
        Near(new Vector3(1, 3, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(Vector3.UnitX, child.Transform.Forward);
    }

    [Fact]
    public void A_node_cannot_become_its_own_descendant()
    {
        using var h = new EngineHarness();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // b already hangs under a, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void LookRotation_points_forward_at_the_target()
    {
        // The direction is level and not of unit length; up therefore stays +y and the result is
        // compared with the normalized vector.
        var q = Rotation.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }
}
