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
}
