/*
 * Checks that the engine's UTC date moves only by what its clock is advanced: 90.25 s by hand,
 * then three default frames, read through both Engine and Time.
 */
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void The_current_date_moves_with_the_engine_s_clock_and_only_with_it()
    {
        using var h = new EngineHarness();
        var start = h.Engine.UtcNow;
        Assert.Equal(DateTimeKind.Utc, start.Kind);
        Assert.Equal(start, Time.UtcNow);

        h.Clock.Advance(90.25);
        Assert.Equal(start.AddSeconds(90.25), h.Engine.UtcNow);
        h.Frames(3);
        Assert.Equal(start.AddSeconds(90.25 + 3 * EngineHarness.DefaultFrame), Time.UtcNow);
    }
}
