using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;

namespace Kickstand.Platform.Ads;

/// <summary>
/// The two stand-in ad networks of one running game and the simulator that drives them, set up
/// from the "ads" section of <c>standins.json</c> on first use.
/// </summary>
public sealed class AdNetworks
{
    private static readonly EngineLocal<AdNetworks?> PerEngine = new(nameof(AdNetworks), () => null);

    private AdNetworks(GameEngine engine, AdSimulatorSettings settings)
    {
        Simulator = new AdSimulator(engine, settings);
        Max = new MaxNetwork(Simulator);
        AdMob = new AdMobNetwork(Simulator);
    }

    public AdSimulator Simulator { get; }
    public MaxNetwork Max { get; }
    public AdMobNetwork AdMob { get; }

    /// <summary>The networks of the current engine.</summary>
    public static AdNetworks Current
    {
        get
        {
            var engine = GameEngine.Current;
            return PerEngine.Value ??= Create(engine, AdSimulatorSettings.From(StandInsFile.Read(engine.Options.DataFolder)));
        }
    }

    /// <summary>Replaces the current engine's networks with fresh ones of these settings (tests).</summary>
    public static AdNetworks Use(AdSimulatorSettings settings) => PerEngine.Value = Create(GameEngine.Current, settings);

    private static AdNetworks Create(GameEngine engine, AdSimulatorSettings settings) => new(engine, settings);
}
