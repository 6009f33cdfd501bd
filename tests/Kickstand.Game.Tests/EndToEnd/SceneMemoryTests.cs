using System.Runtime.CompilerServices;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>A scene that is gone is gone from memory too: nothing of the engine keeps it reachable.</summary>
public class SceneMemoryTests
{
    [Fact]
    public void After_restarts_and_a_full_collection_only_the_current_scene_is_alive()
    {
        using var s = new GameSession("Stunt", 1);
        var gone = new List<WeakReference>();
        for (int round = 0; round < 3; round++)
        {
            Remember(gone);
            // Restart before the intro's delayed hide has run, as a quick player does.
            s.H.Engine.SceneManager.LoadScene(GamePlayScene.SceneName);
            s.H.Frames(30);
        }
        var current = new WeakReference(s.Bike);

        Collect();
        Assert.True(current.IsAlive);
        Assert.Equal(0, gone.Count(w => w.IsAlive));
    }

    // Out of line, so no local of the test keeps the old scene's objects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Remember(List<WeakReference> into)
    {
        var handler = Kickstand.Game.Flow.GameHandler.ins!;
        into.Add(new WeakReference(handler.CurrentPlayerVehicle));
        into.Add(new WeakReference(handler));
        var kept = handler.GameObject.Engine.SceneManager.PersistentScene;
        foreach (var canvas in GameObject.FindObjectsOfType<Kickstand.Engine.UI.Canvas>(true))
        {
            if (canvas.GameObject.Scene != kept) into.Add(new WeakReference(canvas));
        }
    }

    private static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }
}
