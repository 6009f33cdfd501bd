namespace Kickstand.Engine;

/// <summary>The time state of one engine. Read through the static <see cref="Time"/> facade.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 1f / 60f;

    /// <summary>Scale of game time against real time; 0 stops scaled time and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Physics step in seconds of game time.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be positive.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Longest real frame that counts as game time; a longer hitch is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame; the backlog past that is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 20;

    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    // Summed in double: a float sum stops moving after days of play (a frame is below its precision).
    private double _scaledTime;
    private double _fixedTime;

    public float ScaledTime { get => (float)_scaledTime; internal set => _scaledTime = value; }
    public float FixedTime { get => (float)_fixedTime; internal set => _fixedTime = value; }

    /// <summary>Scaled time since start at full precision (waits and delayed calls count on it).</summary>
    internal double ScaledTimeExact => _scaledTime;

    internal void AdvanceScaled(float dt) => _scaledTime += dt;
    internal void AdvanceFixed(float h) => _fixedTime += h;
    public double RealtimeSinceStartup { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedTimeStep { get; internal set; }

    /// <summary>How far the render frame is between the last two physics steps, 0 to 1.</summary>
    public float FixedInterpolation { get; internal set; }

    internal float Accumulator;
}

/// <summary>Time of the running engine, in seconds.</summary>
public static class Time
{
    private static TimeState S => GameEngine.Current.Time;

    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }

    /// <summary>Scaled frame time; inside a physics step, the step.</summary>
    public static float DeltaTime => S.InFixedTimeStep ? S.FixedDeltaTime : S.FrameDeltaTime;

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    /// <summary>Scaled game time since start; inside a physics step, the step's time.</summary>
    public static float ScaledTime => S.InFixedTimeStep ? S.FixedTime : S.ScaledTime;

    public static float FixedTime => S.FixedTime;
    public static float RealtimeSinceStartup => (float)S.RealtimeSinceStartup;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedTimeStep => S.InFixedTimeStep;
}
