using Kickstand.Platform.Ads.AdMob;

namespace Kickstand.Game.Ads;

// The AdMob full-screen formats (interstitial, rewarded ad, rewarded interstitial) load alike:
// the old ad goes, a new one is asked for, and the answer either takes the slot and starts the
// back-off over or counts a failure for the shared retry rule. Only units and names differ.
public sealed partial class AdsManager
{
    /// <summary>One AdMob full-screen ad with its slot (network, retry counter, loader).</summary>
    private sealed class AdmobFullScreenSlot<TAd>(
        AdsManager manager, AdSlot slot, string name, Func<AdMobMediation, string> testUnit, Func<AdMobMediation, string> productionUnit,
        Action<string, AdRequest, Action<TAd?, LoadAdError?>> load, Action<TAd> attachHandlers)
        where TAd : AdMobFullScreenAd
    {
        public TAd? Ad;

        /// <summary>An ad is loaded and not shown yet.</summary>
        public bool CanShow => Ad != null && Ad.CanShow();

        /// <summary>Asks for a new ad in place of the one held; tests neither the gate nor the setting.</summary>
        public void Load()
        {
            var settings = manager.adMobMediation;
            string unit = settings.isAdAdmobTestAds ? testUnit(settings) : productionUnit(settings);
            if (string.IsNullOrEmpty(unit)) return;
            Ad?.Destroy();
            var record = new AdmobLoadCallback(manager);
            load(unit, new AdRequest(), (ad, error) => OnLoaded(record, ad, error));
        }

        private void OnLoaded(AdmobLoadCallback record, TAd? ad, LoadAdError? error)
        {
            if (error != null || ad == null)
            {
                DebugLog(error != null
                    ? name + " ad failed to load an ad with error : " + error.GetMessage()
                    : "Unexpected error: " + name + " load event fired with null ad and null error.");
                record.Retry(slot);
                return;
            }
            DebugLog(name + " ad loaded with response : " + ResponseText(ad.GetResponseInfo()));
            Ad = ad;
            slot.Loaded();
            attachHandlers(ad);
        }

        public void Destroy()
        {
            if (Ad == null) return;
            Ad.Destroy();
            Ad = null;
        }
    }

    /// <summary>What every AdMob full-screen ad reports and logs whatever its format.</summary>
    private void AttachFullScreenLines(AdMobFullScreenAd ad, AdmobReportedAd kind, string name)
    {
        AttachAdmobReporting(ad, kind);
        ad.ImpressionRecorded += () => DebugLog(name + " ad recorded an impression.");
        ad.Opened += () => DebugLog(name + " ad full screen content opened.");
    }

    private AdmobFullScreenSlot<InterstitialAd> NewInterstitialAd() => new(this, _admobInterstitial, "Interstitial 1",
        m => m.TestInterstitalID, m => m.AdMobInterstitialId_1, InterstitialAd.Load, InterstitialAdEventHandlers);

    private AdmobFullScreenSlot<RewardedAd> NewRewardedAd() => new(this, _admobRewarded, "Rewarded",
        m => m.TestRewardedID, m => m.AdMobRewardedid, RewardedAd.Load, RewardedAdAdmobEventHandlers);

    private AdmobFullScreenSlot<RewardedInterstitialAd> NewRewardedInterstitialAd() => new(this, _admobRewardedInterstitial, "Rewarded interstitial",
        m => m.TestRewardedInterstitialID, m => m.AdMobRewardedinterstitialId, RewardedInterstitialAd.Load, RewardedInterstitialEventHandlers);
}
