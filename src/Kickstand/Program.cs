using Kickstand;

// The benchmark's yardstick, before anything of the game is loaded: see BareWindow.
if (args is [BareWindow.Option]) return BareWindow.Run();
StartClock.Touch();
var (options, error) = CommandLine.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine(BuildInfo.Describe());
    return 0;
}
// Making the sound clips takes longer than checking the driver and opening the window: in a
// window they start before either (GameHost.Prepare asks again, for other hosts), with the
// first uses of the JSON the first scene reads and writes.
if (!options.Headless)
{
    Kickstand.Game.Audio.SynthClips.WarmUpInBackground();
    StartupWarmUp.StartInBackground();
}
if (options.Benchmark) return BenchmarkRunner.Run(options);
return options.Headless ? GameHost.RunHeadless(options) : WindowHost.Run(options);
