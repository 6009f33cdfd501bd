/*
 * Checks for leaks by playing a real ride in the full set of scenes, returning to the menu and
 * looking for survivors. Ride does the playing and returns only names with weak references, while
 * the test method forces collection and reports what is still alive. The split matters: strong
 * references held in locals must be gone before the collection runs.
 */
using System.Runtime.CompilerServices;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.Flow;

/// <summary>
/// Leaving a ride lets it go: once the menu is back and a full collection has run, nothing of the ride
/// (its controller, bike, level, skid marks, meshes, physics bodies) is still reachable.
/// </summary>
public sealed class RideReleaseTests
{
    [Theory]
    [InlineData("Stunt", 12, false)]
    [InlineData("Stunt", 1, true)]
    [InlineData("Wheelie", 2, true)]
    public void Nothing_of_the_ride_stays_reachable_from_the_menu(string mode, int level, bool byHomeButton)
    {
        using var h = new EngineHarness();
        Prefs.SetString(PrefKeys.GameMode, mode);
        Prefs.SetInt(PrefKeys.FirstRun, 1);
        GlobalPrefs.LevelNo = level;
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        h.Frames(5);
        // The menu's own body count is the baseline, taken before the ride. Returning to exactly
        // this number shows that the ride's bodies were removed from the physics world.
        int menuBodies = PhysicsWorld.For(h.Engine).BodyCount;

        var ride = Ride(h, byHomeButton);
        h.Frames(5);
        Assert.Equal(MainMenuScene.SceneName, h.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(menuBodies, PhysicsWorld.For(h.Engine).BodyCount);

        // Collection is repeated because an object with a finalizer survives the pass that finds
        // it, and it can keep others alive until that finalizer has run.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var alive = ride.Where(r => r.Ref.IsAlive).Select(r => r.Name).ToArray();
        Assert.True(alive.Length == 0, "Still reachable after the ride: " + string.Join(", ", alive));
    }

    /// <summary>Rides a while, leaves for the menu, and hands back weak references to what the ride made.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Ref)> Ride(EngineHarness h, bool byHomeButton)
    {
        // This method must not be inlined: its locals hold the controller, bike and meshes
        // strongly, and inside the caller's frame they could outlive the ride and fail the test
        // falsely.
        h.Engine.SceneManager.LoadImmediately(GamePlayScene.BuildIndex);
        h.Frames(3);
        var g = GameHandler.ins!;
        var bike = g.CurrentPlayerVehicle!;
        // The clamp keeps the table lookup in range whatever level number the controller settled
        // on.
        var plan = TrackPlanner.Plan(LevelTables.All[Math.Clamp(GameHandler.levelNo, 0, LevelTables.All.Count - 1)]);
        var body = bike.GetComponent<Rigidbody>()!;
        var rotator = bike.Transform.Find("Rotator")!;
        // 600 steered frames get the bike moving along the planned track, so the ride's objects
        // have been in real use before they are checked.
        for (int i = 0; i < 600; i++)
        {
            SteadyRider.Steer(h.Engine.Input, plan, body, rotator, 24f);
            h.Frame();
        }

        var controller = bike.GetComponent<VelvaneBikeController>()!;
        var skids = controller.skidmarkController!;
        // The level's own meshes (the rider's parts are shared by every rider built, on purpose).
        var levelObject = g.levels[GameHandler.levelNo].levelObject!;
        // Shared meshes are counted once, and 40 are enough as a sample. The NotEmpty check stops
        // the test from passing with no level meshes to watch.
        var meshes = levelObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).OfType<Mesh>().Distinct().Take(40).ToList();
        Assert.NotEmpty(meshes);
        var made = new List<(string, WeakReference)>
        {
            ("the gameplay controller", new WeakReference(g)),
            ("the bike", new WeakReference(bike)),
            ("its body", new WeakReference(body)),
            ("the level", new WeakReference(levelObject)),
            ("the level controller", new WeakReference(LevelHandler.ins)),
            ("the skid mark controller", new WeakReference(skids)),
            ("the skid mark mesh", new WeakReference(skids.MarksMesh)),
        };
        for (int i = 0; i < meshes.Count; i++) made.Add(($"level mesh {i}", new WeakReference(meshes[i])));

        // Both ways out are covered: the controller's own Home and a direct scene load that
        // bypasses it.
        if (byHomeButton) g.Home();
        else h.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        return made;
    }
}
