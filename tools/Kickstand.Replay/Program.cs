using System.Globalization;
using Kickstand.Replay;

// Kickstand.Replay MODE LEVEL SECONDS SEED: rides the level on a fresh engine and prints its end state.
if (args.Length != 4 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int level)
    || !float.TryParse(args[2], CultureInfo.InvariantCulture, out float seconds) || !int.TryParse(args[3], CultureInfo.InvariantCulture, out int seed))
{
    Console.Error.WriteLine("Usage: Kickstand.Replay Wheelie|Stunt LEVEL SECONDS SEED");
    return 2;
}
Console.WriteLine(ReplayRide.Run(args[0], level, seconds, seed));
return 0;
