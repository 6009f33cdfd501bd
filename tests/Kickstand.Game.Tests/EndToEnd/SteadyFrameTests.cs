using Kickstand.Game.Flow;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>Steady play costs the collector nothing: frame after frame allocates no memory.</summary>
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
