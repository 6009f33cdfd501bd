using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

// Banners 1 and 2. Each slot's remote setting picks its network: 1 AdMob, 2 MAX, anything else
// shows nothing. AdMob views are made on demand (a show that finds none, or the main menu's
// direct request) and show themselves once loaded; MAX banners are made once MAX is up and
// again after each failed load. The two MAX banners share one retry counter and one loader.
public sealed partial class AdsManager
{
    /// <summary>Where each AdMob banner placement puts a banner; null: the placement gives none.</summary>
    public static (AdSize Size, AdPosition Position)? BannerPlacement(AdmobBannerPosition placement) => placement switch
    {
        AdmobBannerPosition.TopCenter => (AdSize.Banner, AdPosition.Top),
        AdmobBannerPosition.TopRight => (AdSize.Banner, AdPosition.TopRight),
        AdmobBannerPosition.TopLeft => (AdSize.Banner, AdPosition.TopLeft),
        AdmobBannerPosition.BottomCenter => (AdSize.Banner, AdPosition.Bottom),
        AdmobBannerPosition.BottomRight => (AdSize.Banner, AdPosition.BottomRight),
        AdmobBannerPosition.BottomLeft => (AdSize.Banner, AdPosition.BottomLeft),
        AdmobBannerPosition.AdaptiveTop => (AdSize.FullWidthAnchoredAdaptive(), AdPosition.Top),
        AdmobBannerPosition.AdaptiveTopLeft => (AdSize.FullWidthAnchoredAdaptive(), AdPosition.TopLeft),
        AdmobBannerPosition.AdaptiveTopRight => (AdSize.FullWidthAnchoredAdaptive(), AdPosition.TopRight),
        AdmobBannerPosition.AdaptiveBottom => (AdSize.FullWidthAnchoredAdaptive(), AdPosition.Bottom),
        AdmobBannerPosition.AdaptiveBottomLeft => (AdSize.FullWidthAnchoredAdaptive(), AdPosition.BottomLeft),
        AdmobBannerPosition.AdaptiveBottomRight => (AdSize.FullWidthAnchoredAdaptive(), AdPosition.BottomRight),
        _ => null,
    };

    // Show and hide -------------------------------------------------------------------------------

    /// <summary>Shows banner 1 and banner 2 on their networks (an AdMob slot without a view loads one).</summary>
    public void ShowSmallBanner()
    {
        Called(nameof(ShowSmallBanner));
        if (AdsSwitchedOff) return;
        ShowAdmobBanner();
        ShowMaxBanner();
    }

    /// <summary>Hides both banners on both networks, whatever the gate and the settings say of AdMob.</summary>
    public void HideSmallBanner()
    {
        Called(nameof(HideSmallBanner));
        HideMaxBanner();
        HideAdmobBannerAd();
        DebugLog("Hide Banner");
    }

    private void ShowAdmobBanner()
    {
        if (AdsSwitchedOff) return;
        ShowAdmobBanner_1();
        ShowAdmobBanner_2();
    }

    private void ShowMaxBanner()
    {
        if (AdsSwitchedOff) return;
        if (Network.Banner1 == AdNetwork.Max)
        {
            MaxSdk.ShowBanner(Maxmediation.ApplovinBannerId_1);
            DebugLog("Show Max Banner1");
        }
        if (Network.Banner2 == AdNetwork.Max)
        {
            MaxSdk.ShowBanner(Maxmediation.ApplovinBannerId_2);
            DebugLog("Show Max Banner2");
        }
    }

    private void HideMaxBanner()
    {
        if (Network.Banner1 == AdNetwork.Max) MaxSdk.HideBanner(Maxmediation.ApplovinBannerId_1);
        if (Network.Banner2 == AdNetwork.Max) MaxSdk.HideBanner(Maxmediation.ApplovinBannerId_2);
    }

    private void HideAdmobBannerAd()
    {
        if (Live(ref AdmobbannerView1) is { } one) one.Hide();
        if (Live(ref AdmobbannerView2) is { } two) two.Hide();
    }

    /// <summary>
    /// The view in a slot, or null when there is none or it was destroyed behind the manager's
    /// back; a destroyed view is let go, so the next show loads a new one instead of failing.
    /// </summary>
    private static BannerView? Live(ref BannerView? slot)
    {
        if (slot is { IsDestroyed: true }) slot = null;
        return slot;
    }

    // AdMob banner 1 --------------------------------------------------------------------------------

    private void ShowAdmobBanner_1()
    {
        if (Network.Banner1 != AdNetwork.AdMob) return;
        if (Live(ref AdmobbannerView1) is { } view)
        {
            view.Show();
            DebugLog("Show AdMob banner Ads 1");
        }
        else
        {
            LoadAdmobBannerads_1();
            DebugLog(" Load Admob Bannerads_1");
        }
    }

    /// <summary>Requests banner 1 at its configured placement (the retry target of banner 1).</summary>
    public void LoadAdmobBannerads_1()
    {
        Called(nameof(LoadAdmobBannerads_1));
        if (AdsSwitchedOff || Network.Banner1 != AdNetwork.AdMob) return;
        if (BannerPlacement(adMobMediation.AdmobBanner_1_AdsPosition) is { } p) RequestAdmobBanner_1(p.Size, p.Position);
        DebugLog("Show Banner Ads Position  " + GameObject.Name);
    }

    /// <summary>Makes AdMob banner 1 at this size and position, hidden until it loads; tests neither the gate nor the setting.</summary>
    public void RequestAdmobBanner_1(AdSize adSize, AdPosition pos)
    {
        ArgumentNullException.ThrowIfNull(adSize);
        string unit = adMobMediation.isAdAdmobTestAds ? adMobMediation.TestBannerID : adMobMediation.AdMobBannerId_1;
        AdmobbannerView1?.Destroy();
        var view = new BannerView(unit, adSize, pos);
        AdmobbannerView1 = view;
        view.LoadAd(new AdRequest());
        view.Hide();
        Banner_1_ToAdEvents(view);
        DebugLog("AdMob BannerAds1");
    }

    private void Banner_1_ToAdEvents(BannerView view)
    {
        view.Loaded += () =>
        {
            DebugLog("Admob Banner view loaded an ad with response : " + AdmobbannerView1?.GetResponseInfo());
            ShowAdmobBanner_1();
            Admob_Banner1_Retry_Attempt = 0;
        };
        view.LoadFailed += error =>
        {
            DebugLog(" Admob Banner view failed to load an ad with error : " + error);
            ScheduleRetry(nameof(LoadAdmobBannerads_1), ref Admob_Banner1_Retry_Attempt);
        };
        AttachAdmobReporting(view, AdmobReportedAd.Banner1);
        view.ImpressionRecorded += () => DebugLog("Admob Banner view recorded an impression.");
        view.Opened += () => DebugLog("Admob Banner view full screen content opened.");
        view.Closed += () => DebugLog("Admob Banner view full screen content closed.");
    }

    // AdMob banner 2 --------------------------------------------------------------------------------

    private void ShowAdmobBanner_2()
    {
        if (Network.Banner2 != AdNetwork.AdMob) return;
        if (Live(ref AdmobbannerView2) is { } view)
        {
            view.Show();
            DebugLog("Show AdMob Bannerads_2 Ads 1");
        }
        else
        {
            LoadAdmobBannerads_2();
            DebugLog("Load Admob Bannerads_2");
        }
    }

    /// <summary>Requests banner 2 at its configured placement (the retry target of banner 2).</summary>
    public void LoadAdmobBannerads_2()
    {
        Called(nameof(LoadAdmobBannerads_2));
        if (AdsSwitchedOff || Network.Banner2 != AdNetwork.AdMob) return;
        if (BannerPlacement(adMobMediation.AdmobBanner_2_AdsPosition) is { } p) RequestAdmobBanner_2(p.Size, p.Position);
        DebugLog("Show Banner Ads Position  " + GameObject.Name);
    }

    /// <summary>Makes AdMob banner 2 at this size and position, hidden until it loads; tests neither the gate nor the setting.</summary>
    public void RequestAdmobBanner_2(AdSize adSize, AdPosition pos)
    {
        ArgumentNullException.ThrowIfNull(adSize);
        string unit = adMobMediation.isAdAdmobTestAds ? adMobMediation.TestBannerID : adMobMediation.AdMobBannerId_2;
        AdmobbannerView2?.Destroy();
        var view = new BannerView(unit, adSize, pos);
        AdmobbannerView2 = view;
        view.LoadAd(new AdRequest());
        view.Hide();
        Banner_2_ToAdEvents(view);
        DebugLog("AdMob Banner_2_Ads");
    }

    private void Banner_2_ToAdEvents(BannerView view)
    {
        view.Loaded += () =>
        {
            DebugLog("Banner_2 view loaded an ad with response : " + AdmobbannerView2?.GetResponseInfo());
            ShowAdmobBanner_2();
            Admob_Banner2_Retry_Attempt = 0;
        };
        view.LoadFailed += error =>
        {
            DebugLog("Banner_2 view failed to load an ad with error : " + error);
            ScheduleRetry(nameof(LoadAdmobBannerads_2), ref Admob_Banner2_Retry_Attempt);
        };
        AttachAdmobReporting(view, AdmobReportedAd.Banner2);
        view.ImpressionRecorded += () => DebugLog("Banner_2 view recorded an impression.");
        view.Opened += () => DebugLog("Banner_2 view full screen content opened.");
        view.Closed += () => DebugLog("Banner_2 view full screen content closed.");
    }

    /// <summary>Destroys both AdMob banner views; the next show loads new ones.</summary>
    public void DestroyBanner()
    {
        AdmobbannerView1?.Destroy();
        AdmobbannerView1 = null;
        AdmobbannerView2?.Destroy();
        AdmobbannerView2 = null;
    }

    // MAX banners -----------------------------------------------------------------------------------

    /// <summary>Creates every MAX banner whose slot is on MAX (the retry target of both).</summary>
    public void LoadSmallBanner()
    {
        Called(nameof(LoadSmallBanner));
        if (AdsSwitchedOff) return;
        if (Network.Banner1 == AdNetwork.Max) CreateMaxBanner("Load Max Banner1", Maxmediation.ApplovinBannerId_1, Maxmediation._BannerPosition);
        if (Network.Banner2 == AdNetwork.Max) CreateMaxBanner("Load Max Banner2", Maxmediation.ApplovinBannerId_2, Maxmediation._BannerPosition2);
    }

    private static void CreateMaxBanner(string line, string unit, MaxAdViewPosition position)
    {
        DebugLog(line);
        MaxSdk.CreateBanner(unit, new MaxAdViewConfiguration(position) { IsAdaptive = true });
        MaxSdk.SetBannerExtraParameter(unit, "adaptive_banner", "true");
        MaxSdk.SetBannerWidth(unit, 300);
    }

    /// <summary>Moves MAX banner 1 to a MAX position and shows it there.</summary>
    public void ResetBannerPos(MaxAdViewPosition pos)
    {
        MaxSdk.HideBanner(Maxmediation.ApplovinBannerId_1);
        MaxSdk.UpdateBannerPosition(Maxmediation.ApplovinBannerId_1, pos);
        MaxSdk.ShowBanner(Maxmediation.ApplovinBannerId_1);
        DebugLog("Show Max Banner1 on New Position");
    }

    /// <summary>Moves MAX banner 2 to a MAX position and shows it there.</summary>
    public void ResetBanner2Pos(MaxAdViewPosition pos)
    {
        MaxSdk.HideBanner(Maxmediation.ApplovinBannerId_2);
        MaxSdk.UpdateBannerPosition(Maxmediation.ApplovinBannerId_2, pos);
        MaxSdk.ShowBanner(Maxmediation.ApplovinBannerId_2);
        DebugLog("Show Max Banner2 on New Position");
    }

    private void OnBannerAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DebugLog("Banner Max ad loaded");
        if (Network.Banner1 == AdNetwork.Max || Network.Banner2 == AdNetwork.Max) ShowMaxBanner();
        Max_Banner_Retry_Attempt = 0;
    }

    private void OnBannerAdFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        DebugLog("Banner1 Max ad failed to load with error code: " + MaxErrorName(errorInfo.Code));
        ScheduleRetry(nameof(LoadSmallBanner), ref Max_Banner_Retry_Attempt);
    }

    /// <summary>The name of a MAX error code, or its number when it has none.</summary>
    internal static string MaxErrorName(int code) => code switch
    {
        204 => "NoFill",
        -1 => "InvalidAdUnitId",
        -2 => "AdNotReady",
        -3 => "FullscreenAdAlreadyShowing",
        -1000 => "NetworkError",
        -1001 => "NetworkTimeout",
        -5001 => "AdLoadFailed",
        _ => code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
