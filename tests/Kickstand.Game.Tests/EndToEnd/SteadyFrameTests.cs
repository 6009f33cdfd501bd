using Kickstand.Game.Flow;

namespace Kickstand.Game.Tests.EndToEnd;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    /// <summary>
    /// Tests that count the bytes a frame allocates run alone: beside other engines in the process,
    /// process-wide state still shared between them (quality and render settings, text metrics)
    /// changes under the ride and sets off work it would not do on its own.
    /// </summary>
    public const string Name = "Allocation counts";
}

/// <summary>Steady play costs the collector nothing: frame after frame allocates no memory.</summary>
[Collection(AllocationCountCollection.Name)]
public class SteadyFrameTests
{
    [Theory]
    [InlineData("Stunt", 12, true)]
    [InlineData("Stunt", 1, true)]
    [InlineData("Wheelie", 0, true)]
    [InlineData("Stunt", 12, false)] // standing at the start: the coin counter is checked every frame
    public void Steady_play_allocates_nothing_a_frame(string mode, int level, bool ride)
    {
        using var s = new GameSession(mode, level);
        var plan = s.Plan;
        // Warm up: the first of everything (a gear, a sound, a contact) may set itself up once.
        for (int i = 0; i < 180; i++)
        {
            if (ride) s.Steer(plan, 24f);
            s.H.Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            if (ride) s.Steer(plan, 24f);
            s.H.Frame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(GameHandler.isPlayingGame, "the ride is still on");
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 120 steady frames ({bytes / 120.0:0.0} a frame)");
    }
}
