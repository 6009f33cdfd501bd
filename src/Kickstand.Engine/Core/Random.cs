namespace Kickstand.Engine;

/// <summary>Random numbers of the running engine (seedable for tests).</summary>
public static class Random
{
    private static System.Random R => GameEngine.CurrentOrNull?.Rng ?? System.Random.Shared;

    /// <summary>An int in [min, max): max is excluded. Returns min when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max]: both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // Drawing from 2^24 + 1 evenly spaced points makes max itself reachable.
        const int steps = 1 << 24;
        float t = R.Next(steps + 1) / (float)steps;
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static void InitState(int seed)
    {
        var e = GameEngine.CurrentOrNull;
        if (e != null) e.Rng = new System.Random(seed);
    }
}
