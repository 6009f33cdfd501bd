using Kickstand.Game.RemoteSettings;

namespace Kickstand.Game.Ads;

/// <summary>The network a format's remote setting picks: 1 AdMob, 2 MAX, any other value none.</summary>
public enum AdNetwork { None = 0, AdMob = 1, Max = 2 }

// Which network each format is on, read from its remote setting at the moment of asking.
public sealed partial class AdsManager
{
    private static class Network
    {
        public static AdNetwork AppOpen => NetworkOf(RemoteConfigurationSetting.AppOpen_ID);
        public static AdNetwork Banner1 => NetworkOf(RemoteConfigurationSetting.Banner1_ID);
        public static AdNetwork Banner2 => NetworkOf(RemoteConfigurationSetting.Banner2_ID);
        public static AdNetwork MRec => NetworkOf(RemoteConfigurationSetting.MRec_ID);
        public static AdNetwork Interstitial => NetworkOf(RemoteConfigurationSetting.Interstitial_ID);
        public static AdNetwork RewardedInterstitial => NetworkOf(RemoteConfigurationSetting.RewardedInterstitial_ID);
        public static AdNetwork Rewarded => NetworkOf(RemoteConfigurationSetting.Rewarded_ID);
    }

    /// <summary>The network a remote setting's value picks.</summary>
    public static AdNetwork NetworkOf(int setting) => setting switch
    {
        1 => AdNetwork.AdMob,
        2 => AdNetwork.Max,
        _ => AdNetwork.None,
    };
}
