using Kickstand.SaveTorture;

// Parent: `--kills N [--writer NAME] [--seed S] [--dir PATH]` runs the torture and prints the tally.
// Child (started by the parent): `--child NAME --dir PATH --from N` writes N+1, N+2, ... until killed.
string? Option(string name) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

if (Option("--child") is string child)
{
    var writer = SaveWriters.Find(child) ?? throw new ArgumentException($"no writer '{child}'");
    Kickstand.Engine.Log.WriteToConsole = false;
    var session = writer.Open(Option("--dir")!);
    long n = long.Parse(Option("--from")!, System.Globalization.CultureInfo.InvariantCulture);
    Console.Out.WriteLine("ready");
    while (true)
    {
        session.Write(++n);
        // Said only once the write is complete: the parent trusts nothing it was not told.
        Console.Out.WriteLine(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

if (args.Contains("--help"))
{
    Console.WriteLine("Usage: Kickstand.SaveTorture [--kills N] [--writer NAME] [--seed S] [--dir PATH]");
    Console.WriteLine("  Kills a writer of each save file N times (default 30) at random moments and checks the file after each kill.");
    Console.WriteLine("  Writers: " + string.Join(", ", SaveWriters.All.Select(w => w.Name)));
    return 0;
}

int kills = int.TryParse(Option("--kills"), out int k) && k > 0 ? k : 30;
int seed = int.TryParse(Option("--seed"), out int s) ? s : Environment.TickCount;
var writers = Option("--writer") is string only
    ? [SaveWriters.Find(only) ?? throw new ArgumentException($"no writer '{only}'; writers: {string.Join(", ", SaveWriters.All.Select(w => w.Name))}")]
    : SaveWriters.All;
string root = Option("--dir") ?? Path.Combine(Path.GetTempPath(), "kickstand-torture-" + Guid.NewGuid().ToString("N"));
bool ownRoot = Option("--dir") == null;

Console.WriteLine($"save torture: {kills} kills per file, seed {seed}, in {root}");
int failures = 0;
foreach (var writer in writers)
{
    var tally = new Torture(writer, Path.Combine(root, writer.Name), kills, seed).Run();
    Console.WriteLine($"{writer.Name}: {tally}");
    if (tally.Corrupt > 0 || tally.Lost > 0 || tally.Kills < kills) failures++;
}
if (ownRoot && failures == 0) Directory.Delete(root, recursive: true);
return failures == 0 ? 0 : 1;
