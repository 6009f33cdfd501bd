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
        if (AdsSwitchedOff) return;
        ShowAdmobBanner();
        ShowMaxBanner();
    }

    /// <summary>Hides both banners on both networks, whatever the gate and the settings say of AdMob.</summary>
    public void HideSmallBanner()
    {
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
        _maxBanner1.Show();
        _maxBanner2.Show();
    }

    private void HideMaxBanner()
    {
        _maxBanner1.Hide();
        _maxBanner2.Hide();
    }

    private void HideAdmobBannerAd()
    {
        _banner1View.Hide();
        _banner2View.Hide();
    }

    // AdMob banners 1 and 2 -----------------------------------------------------------------------

    private void ShowAdmobBanner_1() => _banner1View.ShowOrLoad();

    private void ShowAdmobBanner_2() => _banner2View.ShowOrLoad();

    /// <summary>Requests banner 1 at its configured placement (the retry target of banner 1).</summary>
    public void LoadAdmobBannerads_1()
    {
        LoadAdmobBanner(_admobBanner1, _banner1View, adMobMediation.AdmobBanner_1_AdsPosition);
    }

    /// <summary>Requests banner 2 at its configured placement (the retry target of banner 2).</summary>
    public void LoadAdmobBannerads_2()
    {
        LoadAdmobBanner(_admobBanner2, _banner2View, adMobMediation.AdmobBanner_2_AdsPosition);
    }

    private void LoadAdmobBanner(AdSlot slot, AdmobBannerSlot view, AdmobBannerPosition placement)
    {
        if (AdsSwitchedOff || !slot.IsOn) return;
        if (BannerPlacement(placement) is { } p) view.Request(p.Size, p.Position);
        DebugLog("Show Banner Ads Position  " + GameObject.Name);
    }

    /// <summary>Makes AdMob banner 1 at this size and position, hidden until it loads; tests neither the gate nor the setting.</summary>
    public void RequestAdmobBanner_1(AdSize adSize, AdPosition pos) => _banner1View.Request(adSize, pos);

    /// <summary>Makes AdMob banner 2 at this size and position, hidden until it loads; tests neither the gate nor the setting.</summary>
    public void RequestAdmobBanner_2(AdSize adSize, AdPosition pos) => _banner2View.Request(adSize, pos);

    /// <summary>Destroys both AdMob banner views; the next show loads new ones.</summary>
    public void DestroyBanner()
    {
        _banner1View.Destroy();
        _banner2View.Destroy();
    }

    // MAX banners -----------------------------------------------------------------------------------

    /// <summary>Creates every MAX banner whose slot is on MAX (the retry target of both).</summary>
    public void LoadSmallBanner()
    {
        if (AdsSwitchedOff) return;
        _maxBanner1.Create();
        _maxBanner2.Create();
    }

    /// <summary>Moves MAX banner 1 to a MAX position and shows it there.</summary>
    public void ResetBannerPos(MaxAdViewPosition pos) => _maxBanner1.MoveTo(pos);

    /// <summary>Moves MAX banner 2 to a MAX position and shows it there.</summary>
    public void ResetBanner2Pos(MaxAdViewPosition pos) => _maxBanner2.MoveTo(pos);

    /// <summary>
    /// One MAX banner: its unit, its position and its own remote setting. Both banners share one
    /// retry slot (MAX reports banner loads per format, not per unit).
    /// </summary>
    private sealed class MaxBannerSlot(
        AdsManager manager, string name, Func<AdNetwork> setting, Func<MaxMediation, string> unit, Func<MaxMediation, MaxAdViewPosition> position)
    {
        private string Unit => unit(manager.Maxmediation);

        public bool IsOn => setting() == AdNetwork.Max;

        public void Show()
        {
            if (!IsOn) return;
            MaxSdk.ShowBanner(Unit);
            DebugLog("Show Max " + name);
        }

        public void Hide()
        {
            if (IsOn) MaxSdk.HideBanner(Unit);
        }

        /// <summary>Creates the banner, which starts its load, when its setting is MAX.</summary>
        public void Create()
        {
            if (!IsOn) return;
            DebugLog("Load Max " + name);
            string id = Unit;
            MaxSdk.CreateBanner(id, new MaxAdViewConfiguration(position(manager.Maxmediation)) { IsAdaptive = true });
            MaxSdk.SetBannerExtraParameter(id, "adaptive_banner", "true");
            MaxSdk.SetBannerWidth(id, 300);
        }

        /// <summary>Moves the banner to a MAX position and shows it there, whatever its setting.</summary>
        public void MoveTo(MaxAdViewPosition pos)
        {
            string id = Unit;
            MaxSdk.HideBanner(id);
            MaxSdk.UpdateBannerPosition(id, pos);
            MaxSdk.ShowBanner(id);
            DebugLog("Show Max " + name + " on New Position");
        }
    }

    private MaxBannerSlot NewMaxBanner1() => new(this, "Banner1", () => Network.Banner1, m => m.ApplovinBannerId_1, m => m._BannerPosition);

    private MaxBannerSlot NewMaxBanner2() => new(this, "Banner2", () => Network.Banner2, m => m.ApplovinBannerId_2, m => m._BannerPosition2);

    private void OnBannerAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DebugLog("Banner Max ad loaded");
        if (_maxBanner.IsOn) ShowMaxBanner();
        _maxBanner.Loaded();
    }

    private void OnBannerAdFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        DebugLog("Banner1 Max ad failed to load with error code: " + MaxErrorName(errorInfo.Code));
        ScheduleRetry(_maxBanner);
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
