using Kickstand.Engine.Rendering;
using Kickstand.Game.Rider;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Cameras;

/// <summary>Builds a bike's camera rig: the main camera and the chase, side and three-quarter front virtual cameras.</summary>
public static class CameraRig
{
    /// <summary>One virtual camera of the rig: where it sits by the bike's heading, where it aims, how it lags.</summary>
    private sealed record Shot(string Name, Vector3 Offset, Vector3 Aim, Vector3 Damping, float AimDamping);

    /// <summary>
    /// Chase from behind for riding; a side view and a three-quarter front view that show a wheelie or
    /// back-wheelie in profile. The side and front views lag little sideways so the bike stays framed in bends.
    /// </summary>
    private static readonly Shot[] Shots =
    [
        new("ChaseCam", new Vector3(0f, 1.9f, -4.8f), new Vector3(0f, 1.0f, 1.5f), new Vector3(0.06f, 0.15f, 0.1f), 0.04f),
        new("SideCam", new Vector3(4.6f, 1.3f, 0.4f), new Vector3(0f, 0.85f, 1.6f), new Vector3(0.05f, 0.12f, 0.05f), 0.02f),
        new("FrontCam", new Vector3(2.6f, 1.35f, 4.4f), new Vector3(0f, 0.9f, 0f), new Vector3(0.04f, 0.12f, 0.04f), 0.02f),
    ];

    /// <summary>The names of the rig's cameras, in switching order.</summary>
    public static IReadOnlyList<string> CameraNames { get; } = Shots.Select(s => s.Name).ToArray();

    /// <summary>
    /// Creates the camera rig for the bike whose body object is <paramref name="bike"/>. The cameras
    /// follow the bike's heading node (its <c>Rotator</c>, else the body). The rig is made a child of
    /// the bike and detaches itself on wake-up; it is wired into the bike's references and crash handler.
    /// </summary>
    public static CameraController Create(Transform bike)
    {
        ArgumentNullException.ThrowIfNull(bike);
        var controller = bike.GameObject.GetComponent<VelvaneBikeController>();
        if (controller == null) Log.Warning($"CameraRig: '{bike.GameObject.Name}' has no bike controller; the cameras follow its object.");
        var follow = controller != null && controller.bikeReferences.Rotator.IsAlive() ? controller.bikeReferences.Rotator : bike;

        var root = new GameObject("CameraRig", bike);
        var main = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClipPlane = 0.1f; c.FarClipPlane = 1000f; });
        main.Transform.Position = follow.Position + Vector3.Transform(Shots[0].Offset, follow.WorldRotation);

        var cams = new VirtualCamera[Shots.Length];
        for (int i = 0; i < Shots.Length; i++)
        {
            var shot = Shots[i];
            var go = new GameObject(shot.Name, root.Transform);
            go.AddComponent<VirtualCameraNoise>(n => { n.AmplitudeGain = 0f; n.FrequencyGain = 0f; });
            cams[i] = go.AddComponent<VirtualCamera>(c =>
            {
                c.Follow = follow;
                c.LookAt = follow;
                c.Binding = FollowBinding.LockToTargetYaw;
                c.FollowOffset = shot.Offset;
                c.LookAtOffset = shot.Aim;
                c.FollowDamping = shot.Damping;
                c.LookAtDamping = shot.AimDamping;
                c.FieldOfView = 60f;
            });
        }

        var rig = root.AddComponent<CameraController>(c =>
        {
            c.cameras = cams;
            c.bikeController = controller;
        });
        if (controller != null)
        {
            controller.bikeReferences.cameraController = rig;
            var crash = controller.bikeReferences.ragdollActivator ?? bike.GameObject.GetComponent<RagdollActivator>();
            if (crash.IsAlive()) crash.cameraController = rig;
        }
        return rig;
    }
}
