using Kickstand.Engine.Audio;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Bike;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Garage;

/// <summary>
/// The garage's 3D stand: a lit showroom corner away from the rest of the scene, a slowly turning
/// platform carrying every bike of the game (the real models from <see cref="BikePrefab"/> with the
/// riders of <see cref="RiderRig"/> seated, but nothing that rides or sounds), and the camera that
/// looks at it. The stand starts hidden; the garage screen shows it while it is open.
/// </summary>
public static class GarageStand
{
    /// <summary>Where the stand stands, far from any level or menu backdrop at the origin.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, 4000f);

    /// <summary>Turning speed of the platform, degrees per second.</summary>
    public const float TurnSpeed = 18f;

    /// <summary>The built stand: its root, its camera and the bikes with their riders.</summary>
    public sealed record Built(GameObject Root, Camera Camera, Car[] Cars);

    public static Built Build()
    {
        var root = new GameObject("GarageStand");
        root.Transform.Position = Origin;

        var camObject = new GameObject("GarageCamera", root.Transform);
        camObject.Transform.LocalPosition = new Vector3(3.9f, 1.95f, -4.6f);
        camObject.Transform.LookAt(Origin + new Vector3(0f, 0.72f, 0f));
        var camera = camObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 36f;
            c.NearClipPlane = 0.1f;
            c.FarClipPlane = 80f;
            c.DrawSky = false;
            c.BackgroundColor = new Color(0.06f, 0.07f, 0.11f);
        });

        BuildRoom(root.Transform);

        var platform = new GameObject("Turntable", root.Transform);
        platform.AddComponent<Turntable>(t => t.DegreesPerSecond = TurnSpeed);
        Solid(platform.Transform, "Platform", Mesh.Cylinder(1.75f, 0.12f, 64), new Vector3(0f, 0.06f, 0f),
            new Material { Name = "StandTop", Color = new Color(0.22f, 0.23f, 0.26f), Specular = 0.6f });
        var ring = Material.CreateUnlit(new Color(1f, 0.62f, 0.1f));
        Solid(platform.Transform, "PlatformRing", Mesh.Cylinder(1.8f, 0.05f, 64), new Vector3(0f, 0.03f, 0f), ring).CastShadows = false;

        var cars = new Car[BikePrefab.Looks.Count];
        for (int i = 0; i < cars.Length; i++) cars[i] = ShowBike(platform.Transform, i);

        root.SetActive(false);
        return new Built(root, camera, cars);
    }

    private static void BuildRoom(Transform root)
    {
        var floor = new Material { Name = "GarageFloor", Color = new Color(0.16f, 0.17f, 0.2f), Specular = 0.3f };
        Solid(root, "Floor", Mesh.Plane(40f, 40f, 4), Vector3.Zero, floor);
        var wall = new Material { Name = "GarageWall", Color = new Color(0.2f, 0.22f, 0.3f), Specular = 0.05f };
        Solid(root, "BackWall", Mesh.Box(new Vector3(24f, 8f, 0.3f)), new Vector3(0f, 4f, 6f), wall);
        Solid(root, "SideWall", Mesh.Box(new Vector3(0.3f, 8f, 24f)), new Vector3(-6f, 4f, 0f), wall);
        // Light strips along the walls: the showroom look, and a sense of depth behind the bike.
        var strip = Material.CreateUnlit(new Color(0.85f, 0.9f, 1f));
        Solid(root, "WallStrip", Mesh.Box(new Vector3(20f, 0.06f, 0.05f)), new Vector3(0f, 2.4f, 5.8f), strip).CastShadows = false;
        var accent = Material.CreateUnlit(new Color(1f, 0.62f, 0.1f));
        Solid(root, "FloorLine", Mesh.Box(new Vector3(20f, 0.01f, 0.08f)), new Vector3(0f, 0.005f, 3.6f), accent).CastShadows = false;
    }

    // One bike as a model: built like the ridden one, then everything that would ride, collide,
    // sound or smoke switched off. The rider keeps his rig and sits in a riding pose.
    private static Car ShowBike(Transform platform, int index)
    {
        var bike = BikePrefab.Create($"StandBike_{index}", index);
        bike.SetActive(false);
        RiderRig.Attach(bike, 0);
        foreach (var b in bike.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (b is VelvaneBikeController or Rigidbody or Collider or AudioSource or ParticleSystem or RagdollActivator) b.Enabled = false;
        }
        var controller = bike.GetComponent<VelvaneBikeController>()!;
        controller.HoldShowPose(new Vector3(0f, 0f, 3f));
        bike.Transform.SetParent(platform, false);
        bike.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);

        var riders = new GameObject?[RiderRig.RiderCount];
        var container = bike.Transform.FindDeep(RiderRig.ContainerName);
        for (int r = 0; r < riders.Length; r++) riders[r] = container?.Find("Rider_" + RiderModel.Looks[r].Name)?.GameObject;
        container?.GameObject.AddComponent<CharacterCustomize>(c => c.CharacterList = riders);
        return new Car { item = bike, characterList = riders };
    }

    private static MeshRenderer Solid(Transform parent, string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
    }

    /// <summary>Turns its object about the vertical, in real time (the garage may sit behind a paused game).</summary>
    public sealed class Turntable : Behaviour
    {
        public float DegreesPerSecond = TurnSpeed;

        protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.UnscaledDeltaTime, 0f));
    }
}
