using Kickstand.Engine.Storage;

namespace Kickstand.Engine.Testing;

/// <summary>
/// A headless engine for tests and benchmarks: a manual clock, a fresh temporary data folder, and
/// errors caught by the guard recorded so that a test fails on them when the harness is disposed.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    private readonly bool _ownsFolder;

    public GameEngine Engine { get; }
    public ManualClock Clock { get; }
    public string DataFolder { get; }

    /// <summary>When true, Dispose does not fail on recorded errors (a test that provokes them).</summary>
    public bool AllowErrors { get; set; }

    public EngineHarness(string? dataFolder = null, int seed = 1234)
    {
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "kickstand-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Clock = new ManualClock();
        Log.WriteToConsole = false;
        Engine = new GameEngine(new EngineOptions
        {
            DataFolder = DataFolder, Clock = Clock, LaunchUrls = false, RandomSeed = seed, RecordErrors = true,
        });
    }

    /// <summary>Advances the clock by <paramref name="dt"/> seconds and runs one frame.</summary>
    public void Frame(float dt = DefaultFrame)
    {
        Clock.Advance(dt);
        Engine.Tick();
    }

    public void Frames(int count, float dt = DefaultFrame)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float dt = DefaultFrame)
    {
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = DefaultFrame)
    {
        int n = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Frame(dt);
        }
        return condition();
    }

    /// <summary>A fresh engine on the same data folder, as a second launch of the game.</summary>
    public EngineHarness Relaunch()
    {
        Engine.Prefs.Save();
        Engine.Dispose();
        return new EngineHarness(DataFolder);
    }

    public void Dispose()
    {
        var errors = Engine.Errors.ToArray();
        Engine.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (errors.Length > 0 && !AllowErrors)
        {
            throw new AggregateException("The engine caught exceptions during the test.", errors);
        }
    }
}
