using Kickstand;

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
if (options.Benchmark) return BenchmarkRunner.Run(options);
return options.Headless ? GameHost.RunHeadless(options) : WindowHost.Run(options);
