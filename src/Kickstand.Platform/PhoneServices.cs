namespace Kickstand.Platform;

/// <summary>A phone service that could not answer (no such service on this machine, a refused call).</summary>
public sealed class PhoneServiceException(string message) : Exception(message);

/// <summary>
/// Stand-in for the phone's system services that device tuning asks about: the total memory of
/// the device. It reports this machine's memory, unless a fake device size is set, so every
/// quality tier can be tried on one desktop (the command line's <c>--fake-memory-mb</c> comes first):
/// <list type="number">
/// <item>the environment variable <c>KICKSTAND_FAKE_MEMORY_MB</c>;</item>
/// <item><c>"phone": { "totalMemoryMb": N }</c> in <c>standins.json</c> of the data folder.</item>
/// </list>
/// </summary>
public sealed class PhoneServices
{
    public const string FakeMemoryVariable = "KICKSTAND_FAKE_MEMORY_MB";
    public const string StandInsFileName = StandInsFile.FileName;

    private const long BytesPerMb = 1024L * 1024L;

    private static readonly EngineLocal<PhoneServices> PerEngine = new(nameof(PhoneServices), static e => new PhoneServices(e.Options.DataFolder));

    private readonly Func<int> _machineMemoryMb;
    private readonly int? _fakeMb;

    /// <param name="dataFolder">Folder holding <c>standins.json</c>; null reads no file.</param>
    /// <param name="getEnv">Environment lookup (tests pass their own).</param>
    /// <param name="machineMemoryMb">The machine's own total in MB, 0 when unknown; defaults to <see cref="SystemInfo.SystemMemorySize"/>.</param>
    /// <param name="fakeMemoryMb">A fake device size given directly (the command line's); it comes before the variable and the file.</param>
    public PhoneServices(string? dataFolder, Func<string, string?>? getEnv = null, Func<int>? machineMemoryMb = null, int? fakeMemoryMb = null)
    {
        _machineMemoryMb = machineMemoryMb ?? (static () => SystemInfo.SystemMemorySize);
        _fakeMb = fakeMemoryMb is > 0 ? fakeMemoryMb : ReadFake(dataFolder, getEnv ?? Environment.GetEnvironmentVariable);
    }

    /// <summary>The services of <paramref name="engine"/>, set up from its data folder on first use.</summary>
    public static PhoneServices For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return PerEngine.For(engine);
    }

    /// <summary>Replaces the services of <paramref name="engine"/> (tests fake a device this way).</summary>
    public static void Use(GameEngine engine, PhoneServices services)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        PerEngine.Set(engine, services);
    }

    /// <summary>Set when a fake device size replaces this machine's memory.</summary>
    public int? FakeMemoryMb => _fakeMb;

    /// <summary>How often the device's total memory was asked for (tuning reads it once per install).</summary>
    public int TotalMemoryReads { get; private set; }

    /// <summary>When set, the activity manager's total answers with this (bytes) instead; it may throw.</summary>
    public Func<long>? TotalMemoryOverride { get; set; }

    /// <summary>
    /// The activity manager's total memory of the device, in bytes. Throws
    /// <see cref="PhoneServiceException"/> when it cannot be read.
    /// </summary>
    public long GetTotalMemoryBytes()
    {
        TotalMemoryReads++;
        if (TotalMemoryOverride != null) return TotalMemoryOverride();
        int mb = _fakeMb ?? _machineMemoryMb();
        if (mb <= 0) throw new PhoneServiceException("the device's total memory is unknown");
        return mb * BytesPerMb;
    }

    /// <summary>The engine's system memory size in MB, or the fake device size; 0 when unknown.</summary>
    public int SystemMemorySizeMb => _fakeMb ?? _machineMemoryMb();

    private static int? ReadFake(string? dataFolder, Func<string, string?> getEnv)
    {
        string? env = getEnv(FakeMemoryVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            if (int.TryParse(env.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int mb) && mb > 0)
                return mb;
            Log.Warning($"PhoneServices: {FakeMemoryVariable}='{env}' is not a positive whole number of MB; using the machine's memory.");
        }
        return dataFolder == null ? null : ReadStandIns(dataFolder);
    }

    private static int? ReadStandIns(string dataFolder)
    {
        var phone = StandInsFile.Read(dataFolder).Get("phone");
        if (!phone.Has("totalMemoryMb")) return null;
        int mb = phone.Int("totalMemoryMb", 0);
        if (mb > 0) return mb;
        Log.Warning("PhoneServices: phone.totalMemoryMb in standins.json is not a positive whole number; using the machine's memory.");
        return null;
    }
}
