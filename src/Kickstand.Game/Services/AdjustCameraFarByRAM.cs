using Kickstand.Engine.Rendering;
using Kickstand.Platform;

namespace Kickstand.Game.Services;

/// <summary>Sets a camera's far plane from the device memory each time its scene wakes.</summary>
public sealed class AdjustCameraFarByRAM : Behaviour
{
    /// <summary>The camera to adjust, set in the scene.</summary>
    public Camera? targetCamera;

    /// <summary>Puts an adjuster on the camera of <paramref name="rig"/>'s tree, aimed at it; null when the tree has no camera.</summary>
    public static AdjustCameraFarByRAM? Attach(Component rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var camera = rig.GetComponentInChildren<Camera>(true);
        return camera == null ? null : camera.GameObject.AddComponent<AdjustCameraFarByRAM>(a => a.targetCamera = camera);
    }

    protected override void Awake()
    {
        if (!targetCamera.IsAlive())
        {
            Log.Warning("AdjustCameraFarByRAM: targetCamera is not assigned!");
            return;
        }
        int m = PhoneServices.For(GameObject.Engine).SystemMemorySizeMb;
        targetCamera.FarClipPlane = FarPlaneFor(m);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Device RAM: {0} MB — setting farClipPlane = {1}", m, targetCamera.FarClipPlane));
    }

    /// <summary>Far plane in metres for <paramref name="memoryMb"/>: 300 up to 4096 MB, 500 up to 6144 MB, 1000 above.</summary>
    public static float FarPlaneFor(int memoryMb) => memoryMb switch
    {
        <= 4096 => 300f,
        <= 6144 => 500f,
        _ => 1000f,
    };
}
