using System.Runtime.ExceptionServices;

namespace Kickstand;

/// <summary>
/// Makes the engine and builds its first scene on a thread of its own while the caller opens the
/// window, so a launch waits for the longer of the two instead of both. The engine is current on
/// the boot thread until <see cref="Join"/> hands it to the caller; until then the caller must not
/// touch it (it may open the window, make the renderer and load fonts).
/// </summary>
public sealed class BootThread
{
    private readonly Func<GameEngine?> _prepare;
    private readonly Action<GameEngine> _build;
    private readonly ManualResetEventSlim _prepared = new();
    private readonly Thread _thread;
    private GameEngine? _engine;
    private ExceptionDispatchInfo? _fault;
    private bool _joined;

    private BootThread(Func<GameEngine?> prepare, Action<GameEngine> build)
    {
        _prepare = prepare;
        _build = build;
        // Not a pool thread: the engine it makes current there must not stay current on a thread
        // that later runs other work.
        _thread = new Thread(Run) { Name = "Kickstand boot", IsBackground = true };
    }

    /// <summary>Starts <paramref name="prepare"/> (the engine, or null when the launch cannot start), then <paramref name="build"/> on it.</summary>
    public static BootThread Start(Func<GameEngine?> prepare, Action<GameEngine> build)
    {
        var boot = new BootThread(prepare, build);
        boot._thread.Start();
        return boot;
    }

    /// <summary>
    /// Waits until the engine is made (not built): false when it could not be, and the reason was
    /// printed. The window opens only after this, so a launch that cannot start never shows one.
    /// </summary>
    public bool WaitPrepared()
    {
        _prepared.Wait();
        // Only a fault of the engine's making is thrown here; one of the scene's waits for the join.
        if (_engine == null && _fault != null) Join();
        return _engine != null;
    }

    /// <summary>
    /// The engine once <see cref="WaitPrepared"/> said it was made, for what may touch it from any
    /// thread before the join (a termination request asks it to quit); null before.
    /// </summary>
    public GameEngine? Prepared => _prepared.IsSet ? _engine : null;

    /// <summary>True until the first scene is built (or the build failed): time the caller may spend on work of its own.</summary>
    public bool StillBuilding => _thread.IsAlive;

    /// <summary>Waits for the first scene, rethrows what the boot thread threw, and makes the engine current here.</summary>
    public GameEngine? Join()
    {
        _thread.Join();
        if (!_joined)
        {
            _joined = true;
            // What the scene made for the thread that built it is made for this one, which runs it:
            // after the build, as the physics library numbers its shapes from one process-wide
            // count, which shapes made here alongside the scene's would make differ from run to run.
            Kickstand.Engine.Physics.PhysicsWorld.WarmThisThread();
            _engine?.MakeCurrent();
            _fault?.Throw();
        }
        return _engine;
    }

    private void Run()
    {
        try
        {
            _engine = _prepare();
        }
        catch (Exception e)
        {
            _fault = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            _prepared.Set();
        }
        if (_engine == null) return;
        try
        {
            _build(_engine);
        }
        catch (Exception e)
        {
            _fault = ExceptionDispatchInfo.Capture(e);
        }
    }
}
