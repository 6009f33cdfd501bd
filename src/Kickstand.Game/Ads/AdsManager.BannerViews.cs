using Kickstand.Platform.Ads.AdMob;

namespace Kickstand.Game.Ads;

// The AdMob banner views (banner 1, banner 2 and the medium rectangle) are one kind of slot:
// a view made hidden at a size and position, shown on request or, for the banners, once loaded,
// retried by the shared rule when its load fails. Only their units and log lines differ.
public sealed partial class AdsManager
{
    /// <summary>The log lines of one AdMob banner view; <c>Name</c> starts its event lines.</summary>
    private sealed record BannerViewLines(string Name, string Failed, string? Requested, string Shown, string Loading);

    /// <summary>One AdMob banner view with its slot (network, retry counter, loader).</summary>
    private sealed class AdmobBannerSlot(
        AdsManager manager, AdSlot slot, AdmobReportedAd reporting, BannerViewLines lines,
        Func<AdMobMediation, string> testUnit, Func<AdMobMediation, string> productionUnit, bool showsOnLoad)
    {
        public BannerView? View;

        /// <summary>
        /// The view, or null when there is none or it was destroyed behind the manager's back; a
        /// destroyed view is let go, so the next show loads a new one instead of failing.
        /// </summary>
        public BannerView? Live()
        {
            if (View is { IsDestroyed: true }) View = null;
            return View;
        }

        /// <summary>Shows the view when there is one, else asks the format's loader for one (which loads hidden).</summary>
        public void ShowOrLoad()
        {
            if (!slot.IsOn) return;
            if (Live() is { } view)
            {
                view.Show();
                DebugLog(lines.Shown);
            }
            else
            {
                slot.Load();
                DebugLog(lines.Loading);
            }
        }

        public void Hide()
        {
            if (Live() is { } view) view.Hide();
        }

        public void Destroy()
        {
            View?.Destroy();
            View = null;
        }

        /// <summary>Makes the view at this size and position, hidden until it loads; tests neither the gate nor the setting.</summary>
        public void Request(AdSize adSize, AdPosition position)
        {
            ArgumentNullException.ThrowIfNull(adSize);
            var settings = manager.adMobMediation;
            string unit = settings.isAdAdmobTestAds ? testUnit(settings) : productionUnit(settings);
            View?.Destroy();
            var view = new BannerView(unit, adSize, position);
            View = view;
            view.LoadAd(new AdRequest());
            view.Hide();
            AttachEvents(view);
            if (lines.Requested != null) DebugLog(lines.Requested);
        }

        private void AttachEvents(BannerView view)
        {
            view.Loaded += () =>
            {
                DebugLog(lines.Name + " view loaded an ad with response : " + View?.GetResponseInfo());
                if (showsOnLoad) ShowOrLoad();
                slot.Loaded();
            };
            view.LoadFailed += error =>
            {
                DebugLog(lines.Failed + error);
                manager.ScheduleRetry(slot);
            };
            manager.AttachAdmobReporting(view, reporting);
            view.ImpressionRecorded += () => DebugLog(lines.Name + " view recorded an impression.");
            view.Opened += () => DebugLog(lines.Name + " view full screen content opened.");
            view.Closed += () => DebugLog(lines.Name + " view full screen content closed.");
        }
    }

    private AdmobBannerSlot NewBanner1View() => new(this, _admobBanner1, AdmobReportedAd.Banner1,
        new("Admob Banner", " Admob Banner view failed to load an ad with error : ", "AdMob BannerAds1", "Show AdMob banner Ads 1",
            " Load Admob Bannerads_1"),
        m => m.TestBannerID, m => m.AdMobBannerId_1, showsOnLoad: true);

    private AdmobBannerSlot NewBanner2View() => new(this, _admobBanner2, AdmobReportedAd.Banner2,
        new("Banner_2", "Banner_2 view failed to load an ad with error : ", "AdMob Banner_2_Ads", "Show AdMob Bannerads_2 Ads 1",
            "Load Admob Bannerads_2"),
        m => m.TestBannerID, m => m.AdMobBannerId_2, showsOnLoad: true);

    // It stays hidden once loaded until a panel asks for it.
    private AdmobBannerSlot NewMRecView() => new(this, _admobMRec, AdmobReportedAd.MediumRectangle,
        new("Banner", "Banner view failed to load an ad with error : ", null, "Show AdMob Medium Rectangle Ads", "Load Medium Rectangle"),
        m => m.TestMediumRectangleID, m => m.AdMobMRecId, showsOnLoad: false);
}
