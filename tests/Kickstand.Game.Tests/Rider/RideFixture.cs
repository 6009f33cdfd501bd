using Kickstand.Engine.Physics;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Game.Rider;
using Kickstand.Game.Cameras;

namespace Kickstand.Game.Tests.Rider;

/// <summary>
/// A real bike from the prefab with its riders, crash handler and camera rig, on flat ground,
/// optionally placed by a level controller; physics runs for real.
/// </summary>
internal sealed class RideFixture : IDisposable
{
    public readonly EngineHarness H;
    public readonly GameObject Bike;
    public readonly VelvaneBikeController Ctrl;
    public readonly RagdollActivator Crash;
    public readonly CameraController Cams;
    public readonly GameHandler? Level;
    public int FailEvents;

    public RideFixture(bool ground = true, bool level = true, int rider = 0)
    {
        H = new EngineHarness();
        if (ground) Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        Bike = BikePrefab.Create("VelvaneRacer", 0);
        RiderRig.Attach(Bike, rider);
        Cams = CameraRig.Create(Bike.Transform);
        Ctrl = Bike.GetComponent<VelvaneBikeController>()!;
        Crash = Bike.GetComponent<RagdollActivator>()!;
        if (level)
        {
            var levelRoot = new GameObject("Level0");
            new GameObject("Spawn", levelRoot.Transform).Transform.LocalPosition = Vector3.Zero;
            levelRoot.SetActive(false);
            var rotator = Ctrl.bikeReferences.Rotator!.GameObject;
            Level = new GameObject("GameHandler").AddComponent<GameHandler>(g =>
            {
                g.levels = [new GameHandler.Levels { levelObject = levelRoot }];
                g.player = [new GameHandler.Player { player = Bike, Rotator = rotator }];
            });
            Level.eventFail.AddListener(() => FailEvents++);
        }
        H.Frames(30);
    }

    public Rigidbody Body => Ctrl.bikeReferences.BikeRb!;

    public static GameObject Block(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return go;
    }

    /// <summary>Runs frames until the bike crashes or the time is up; true if it crashed.</summary>
    public bool RunUntilCrash(float seconds) => H.RunUntil(() => Crash.isRagdollActivated, seconds);

    public void Dispose() => H.Dispose();
}
