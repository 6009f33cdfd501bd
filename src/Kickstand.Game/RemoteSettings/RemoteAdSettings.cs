using System.Globalization;
using System.Text.Json;
using Kickstand.Platform.RemoteConfig;

namespace Kickstand.Game.RemoteSettings;

/// <summary>
/// The fourteen remote ad settings as one value: which network serves each format (1 AdMob,
/// 2 MAX, anything else off), the ad gate, app-open pacing, the gameplay interstitial interval and
/// the revenue multiplier. A fetch replaces the whole value at once, so no reader ever sees half of
/// one configuration and half of another. The initial values are the built-in ones.
/// </summary>
public sealed record RemoteAdSettings
{
    /// <summary>The values that hold until the first fetch completes.</summary>
    public static RemoteAdSettings BuiltIn { get; } = new();

    public bool IsTestAds { get; init; }
    public bool CanShowAllAds { get; init; } = true;
    public bool CanShowAppOpenOnResume { get; init; } = true;
    public int AppOpen_ID { get; init; } = 1;
    public int Banner1_ID { get; init; } = 1;
    public int Banner2_ID { get; init; } = 1;
    public int MRec_ID { get; init; } = 1;
    public int Interstitial_ID { get; init; } = 2;
    public int RewardedInterstitial_ID { get; init; } = 1;
    public int Rewarded_ID { get; init; } = 2;

    /// <summary>Seconds between resume app-open attempts; 0 or less means 10.</summary>
    public float AppOpenAdTime { get; init; }

    /// <summary>Size of the AdMob app-open pool.</summary>
    public int AppOpenAdCount { get; init; } = 2;

    /// <summary>Seconds between gameplay timed interstitials; 0 means none.</summary>
    public float GamePlayAdTime { get; init; } = 60f;

    /// <summary>Multiplier on reported revenue, applied only when above 1.</summary>
    public float DoubleRevenue { get; init; } = 1f;

    /// <summary>
    /// The fourteen keys of a delivered configuration, in the order of the settings table. A key
    /// the configuration lacks is 0 or false, not its built-in value.
    /// </summary>
    public static RemoteAdSettings From(RuntimeConfig c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return new RemoteAdSettings
        {
            IsTestAds = c.GetBool(nameof(IsTestAds), false),
            CanShowAllAds = c.GetBool(nameof(CanShowAllAds), false),
            CanShowAppOpenOnResume = c.GetBool(nameof(CanShowAppOpenOnResume), false),
            AppOpen_ID = c.GetInt(nameof(AppOpen_ID), 0),
            Banner1_ID = c.GetInt(nameof(Banner1_ID), 0),
            Banner2_ID = c.GetInt(nameof(Banner2_ID), 0),
            MRec_ID = c.GetInt(nameof(MRec_ID), 0),
            Interstitial_ID = c.GetInt(nameof(Interstitial_ID), 0),
            RewardedInterstitial_ID = c.GetInt(nameof(RewardedInterstitial_ID), 0),
            Rewarded_ID = c.GetInt(nameof(Rewarded_ID), 0),
            AppOpenAdTime = c.GetFloat(nameof(AppOpenAdTime), 0f),
            AppOpenAdCount = c.GetInt(nameof(AppOpenAdCount), 0),
            GamePlayAdTime = c.GetFloat(nameof(GamePlayAdTime), 0f),
            DoubleRevenue = c.GetFloat(nameof(DoubleRevenue), 0f),
        };
    }

    /// <summary>
    /// The counts, times and multipliers with the range a sane value lies in. A value outside it,
    /// or one that is not a finite number, would issue billions of loads, never pace an ad or
    /// turn every revenue record into infinity: it is replaced by the built-in value.
    /// </summary>
    public static IReadOnlyList<Bound> Bounds { get; } =
    [
        new(nameof(AppOpenAdTime), 0, 86_400, BuiltIn.AppOpenAdTime),
        new(nameof(AppOpenAdCount), 0, 10, BuiltIn.AppOpenAdCount),
        new(nameof(GamePlayAdTime), 0, 3_600, BuiltIn.GamePlayAdTime),
        new(nameof(DoubleRevenue), 0, 100, BuiltIn.DoubleRevenue),
    ];

    /// <summary>A setting's sane range (both ends included) and the built-in value that stands in for a value outside it.</summary>
    public sealed record Bound(string Key, double Min, double Max, double BuiltIn)
    {
        // Not a number fails both comparisons, and infinity one of them.
        public bool Holds(double value) => value >= Min && value <= Max;

        /// <summary>The log line for a value outside the range, given as its text.</summary>
        public string Refusal(string value) =>
            string.Create(CultureInfo.InvariantCulture, $"{Key} {value} is outside {Min} to {Max}; the built-in {BuiltIn} is used.");
    }

    /// <summary>
    /// A delivered configuration with every count, time and multiplier outside its range replaced
    /// by its built-in value, each told in <paramref name="problems"/>; checked before the
    /// configuration is cached, so a bad value never comes back from the cache. A value that is
    /// not a number at all is left to the typed getters.
    /// </summary>
    public static RuntimeConfig Checked(RuntimeConfig config, ICollection<string> problems)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(problems);
        Dictionary<string, JsonElement>? replaced = null;
        foreach (var bound in Bounds)
        {
            if (!config.Values.TryGetValue(bound.Key, out var element) || !AsNumber(element, out double value) || bound.Holds(value)) continue;
            problems.Add(bound.Refusal(element.GetRawText()));
            replaced ??= new Dictionary<string, JsonElement>(config.Values, StringComparer.Ordinal);
            using var builtIn = JsonDocument.Parse(bound.BuiltIn.ToString("R", CultureInfo.InvariantCulture));
            replaced[bound.Key] = builtIn.RootElement.Clone();
        }
        return replaced == null ? config : new RuntimeConfig(replaced);
    }

    // As the typed getters read a number: a JSON number, or a text that holds one ("Infinity" too).
    private static bool AsNumber(JsonElement element, out double value)
    {
        value = 0;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                // A number past double's range is no less out of range.
                if (!element.TryGetDouble(out value)) value = double.PositiveInfinity;
                return true;
            case JsonValueKind.String:
                return double.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }
}
