using Kickstand.Game.Tests.Window;
using Kickstand.Replay;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>
/// The same level, rider and inputs give the same ride: bike pose, velocity and coins bit for bit,
/// on fresh engines one after another and in a process of its own. A change that makes play depend
/// on timing, thread order or what ran before in the process fails here.
/// </summary>
public class DeterminismTests
{
    [Theory]
    [InlineData("Wheelie", 0, 14f, 3)]
    [InlineData("Stunt", 2, 14f, 5)]
    public void A_ride_replayed_on_fresh_engines_and_in_another_process_ends_bit_identical(string mode, int level, float seconds, int seed)
    {
        string first = ReplayRide.Run(mode, level, seconds, seed);
        string second = ReplayRide.Run(mode, level, seconds, seed);
        Assert.Equal(first, second);

        string tool = Path.Combine(AppContext.BaseDirectory, "Kickstand.Replay.dll");
        var (code, output) = GameProcess.Run(GameProcess.Dotnet(), [tool, mode, level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), seed.ToString(System.Globalization.CultureInfo.InvariantCulture)], new Dictionary<string, string?>());
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.Equal(first, output.Trim());

        // And the ride is a ride: another seed ends elsewhere.
        Assert.NotEqual(first, ReplayRide.Run(mode, level, seconds, seed + 1));
    }
}
