using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

// The medium rectangle (300x250 dp). Its remote setting picks the network: 1 AdMob, 2 MAX,
// anything else shows nothing. Both networks load it ahead and hold it hidden; a panel carrying
// BigBannerCall or ShowMediumBannerAds shows it while open.
public sealed partial class AdsManager
{
    /// <summary>The AdMob corner of each medium-rectangle setting; null: no medium rectangle.</summary>
    public static AdPosition? MRecPlacement(MRecAdsPosition corner) => corner switch
    {
        MRecAdsPosition.TopLeft => AdPosition.TopLeft,
        MRecAdsPosition.TopRight => AdPosition.TopRight,
        MRecAdsPosition.BottomLeft => AdPosition.BottomLeft,
        MRecAdsPosition.BottomRight => AdPosition.BottomRight,
        _ => null,
    };

    /// <summary>Shows the medium rectangle of the configured network.</summary>
    public void ShowMediumBanner()
    {
        ShowAdmobMRecAd();
        ShowMaxMediumBanner();
    }

    /// <summary>Hides both networks' medium rectangles, whatever the gate and the setting say.</summary>
    public void HideMediumBanner()
    {
        HideMaxMediumBanner();
        HideAdmobMRecAd();
    }

    private void ShowAdmobMRecAd()
    {
        // A new view loads hidden: a request that finds none shows nothing, the next one shows it.
        if (AdsSwitchedOff) return;
        _mrecView.ShowOrLoad();
    }

    private void HideAdmobMRecAd() => _mrecView.Hide();

    private void ShowMaxMediumBanner()
    {
        if (AdsSwitchedOff || Network.MRec != AdNetwork.Max || !IsMaxMRecReady) return;
        DebugLog("Show MRec AppLovin");
        MaxSdk.ShowMRec(Maxmediation.ApplovinMRecId);
    }

    private void HideMaxMediumBanner()
    {
        DebugLog("Hide MRec AppLovin");
        MaxSdk.HideMRec(Maxmediation.ApplovinMRecId);
    }

    /// <summary>Loads the AdMob medium rectangle at its corner, hidden (the retry target of AdMob's).</summary>
    public void LoadAdmobMRecAd()
    {
        if (AdsSwitchedOff || !_admobMRec.IsOn) return;
        if (MRecPlacement(adMobMediation.AdmobMRecPosition) is { } pos) _mrecView.Request(AdSize.MediumRectangle, pos);
    }

    /// <summary>Makes the AdMob medium rectangle at this size and position, hidden; tests neither the gate nor the setting.</summary>
    public void RequestAdmobMRecAd(AdSize adSize, AdPosition adPos) => _mrecView.Request(adSize, adPos);

    /// <summary>Creates the MAX medium rectangle, which starts its load (the retry target of MAX's).</summary>
    public void LoadMediumBanner()
    {
        if (AdsSwitchedOff || Network.MRec != AdNetwork.Max) return;
        DebugLog("Initial MRec AppLovin");
        MaxSdk.CreateMRec(Maxmediation.ApplovinMRecId, new MaxAdViewConfiguration(Maxmediation._MRecPosition) { IsAdaptive = true });
    }

    private void OnMRecAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DebugLog("MRec ad loaded");
        _maxMRec.Loaded();
        IsMaxMRecReady = true;
    }

    private void OnMRecAdFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        DebugLog("MRec ad failed to load with error code: " + MaxErrorName(errorInfo.Code));
        IsMaxMRecReady = false;
        ScheduleRetry(_maxMRec);
    }

    /// <summary>Moves the MAX medium rectangle to a MAX position and shows it there.</summary>
    public void ResetMediumBannerPos(MaxAdViewPosition pos)
    {
        MaxSdk.HideMRec(Maxmediation.ApplovinMRecId);
        MaxSdk.UpdateMRecPosition(Maxmediation.ApplovinMRecId, pos);
        MaxSdk.ShowMRec(Maxmediation.ApplovinMRecId);
        DebugLog("Show MRec on New Position");
    }

    /// <summary>Destroys the AdMob medium rectangle; the next show request loads a new one.</summary>
    public void DestroyMediumRectangleAd() => _mrecView.Destroy();
}

/// <summary>Shows the medium rectangle while its panel is open and hides it when the panel closes.</summary>
public sealed class BigBannerCall : Behaviour
{
    protected override void OnEnable() => MediumRectanglePanel.Opened(nameof(BigBannerCall));

    protected override void OnDisable() => MediumRectanglePanel.Closed(nameof(BigBannerCall));
}

/// <summary>Shows the medium rectangle while its panel is open and hides it when the panel closes.</summary>
public sealed class ShowMediumBannerAds : Behaviour
{
    protected override void OnEnable() => MediumRectanglePanel.Opened(nameof(ShowMediumBannerAds));

    protected override void OnDisable() => MediumRectanglePanel.Closed(nameof(ShowMediumBannerAds));
}

/// <summary>What the two panel components share.</summary>
internal static class MediumRectanglePanel
{
    public static void Opened(string component)
    {
        if (Manager(component) is { } ads) ads.ShowMediumBanner();
    }

    public static void Closed(string component)
    {
        if (Manager(component) is { } ads) ads.HideMediumBanner();
    }

    // A panel opened in a scene started without the persistent services logs it instead of failing.
    private static AdsManager? Manager(string component)
    {
        var ads = AdsManager.instance;
        if (ads.IsAlive()) return ads;
        Log.For(component, "no ad manager is awake; the medium rectangle request is dropped.");
        return null;
    }
}
