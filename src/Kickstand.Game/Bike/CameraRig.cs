using Kickstand.Engine.Rendering;

namespace Kickstand.Game.Bike;

/// <summary>Builds a bike's camera rig: the main camera and the chase, close and far virtual cameras.</summary>
public static class CameraRig
{
    /// <summary>Creates the rig for the bike whose root is <paramref name="bike"/>.</summary>
    public static CameraController Create(Transform bike)
    {
        ArgumentNullException.ThrowIfNull(bike);
        var root = new GameObject("CameraRig", bike);
        var cams = new List<VirtualCamera>();
        foreach (var name in new[] { "ChaseCam", "CloseCam", "FarCam" })
        {
            var go = new GameObject(name, root.Transform);
            cams.Add(go.AddComponent<VirtualCamera>(c => { c.Follow = bike; c.LookAt = bike; }));
        }
        return root.AddComponent<CameraController>(c => c.cameras = cams.ToArray());
    }
}
