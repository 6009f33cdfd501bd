using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads.Max;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Menus;

/// <summary>
/// Where the ads may stand on a screen, so the screens keep what the player needs clear of them: the
/// main menu's bottom banner across the bottom, banner 1's retry spot and banner 2 in their top
/// corners (as the ad manager's settings place them), and, on the panels that show one, the medium
/// rectangle in its corner. Rectangles are canvas reference pixels, the ad overlay's own units.
/// </summary>
public static class AdSlotLayout
{
    /// <summary>A standard banner, 320 by 50 phone points.</summary>
    public static readonly Vector2 BannerSize = BannerAdView.Pixels(320f, 50f);

    /// <summary>The medium rectangle, 300 by 250 phone points.</summary>
    public static readonly Vector2 MediumRectangleSize = BannerAdView.Pixels(300f, 250f);

    /// <summary>Room between an ad and the game's nearest control: its focus ring and a little air.</summary>
    public const float Clearance = 17.5f;

    /// <summary>The top of a screen's top row in the usual settings: under the top corners' banners.</summary>
    public static float TopRow => BannerSize.Y + Clearance;

    /// <summary>The banner slots on a canvas of <paramref name="w"/> x <paramref name="h"/>, bottom first.</summary>
    public static List<Rect> Banners(float w, float h)
    {
        var slots = new List<Rect> { BannerAdView.RectAt(ScreenSpot.BottomCenter, BannerAdView.Pixels(-1f, 50f), w, h) };
        var ads = AdsManager.instance;
        if (!ads.IsAlive())
        {
            slots.Add(BannerAdView.RectAt(ScreenSpot.TopLeft, BannerSize, w, h));
            slots.Add(BannerAdView.RectAt(ScreenSpot.TopRight, BannerSize, w, h));
            return slots;
        }
        // Each slot where its network puts it: AdMob by its configured position, MAX by its own.
        AddAdMob(slots, ads.adMobMediation.AdmobBanner_1_AdsPosition, w, h);
        AddAdMob(slots, ads.adMobMediation.AdmobBanner_2_AdsPosition, w, h);
        if (RemoteConfigurationSetting.Banner1_ID == 2) slots.Add(BannerAdView.RectAt(MaxNetwork.Spot(ads.Maxmediation._BannerPosition), BannerSize, w, h));
        if (RemoteConfigurationSetting.Banner2_ID == 2) slots.Add(BannerAdView.RectAt(MaxNetwork.Spot(ads.Maxmediation._BannerPosition2), BannerSize, w, h));
        return slots;
    }

    /// <summary>What the slots' places depend on besides the window, as one number (layouts redo themselves when it changes).</summary>
    public static int SettingsKey()
    {
        var ads = AdsManager.instance;
        if (!ads.IsAlive()) return 0;
        return HashCode.Combine(ads.adMobMediation.AdmobBanner_1_AdsPosition, ads.adMobMediation.AdmobBanner_2_AdsPosition, ads.adMobMediation.AdmobMRecPosition,
            ads.Maxmediation._BannerPosition, ads.Maxmediation._BannerPosition2, ads.Maxmediation._MRecPosition,
            HashCode.Combine(RemoteConfigurationSetting.Banner1_ID, RemoteConfigurationSetting.Banner2_ID, RemoteConfigurationSetting.MRec_ID));
    }

    /// <summary>The medium rectangle's corner on a canvas of <paramref name="w"/> x <paramref name="h"/>.</summary>
    public static Rect MediumRectangle(float w, float h)
    {
        var ads = AdsManager.instance;
        var spot = ScreenSpot.BottomLeft;
        if (ads.IsAlive())
        {
            spot = RemoteConfigurationSetting.MRec_ID == 2
                ? MaxNetwork.Spot(ads.Maxmediation._MRecPosition)
                : ads.adMobMediation.AdmobMRecPosition switch
                {
                    MRecAdsPosition.TopLeft => ScreenSpot.TopLeft,
                    MRecAdsPosition.TopRight => ScreenSpot.TopRight,
                    MRecAdsPosition.BottomRight => ScreenSpot.BottomRight,
                    _ => ScreenSpot.BottomLeft,
                };
        }
        return BannerAdView.RectAt(spot, MediumRectangleSize, w, h);
    }

    /// <summary>Every ad slot of a screen; with <paramref name="mediumRectangle"/>, the panel's medium rectangle too.</summary>
    public static List<Rect> All(float w, float h, bool mediumRectangle)
    {
        var slots = Banners(w, h);
        if (mediumRectangle) slots.Add(MediumRectangle(w, h));
        return slots;
    }

    /// <summary>How far down the banners of the top edge reach, with the clearance: where a screen's top row may start.</summary>
    public static float TopRowFor(float w, float h)
    {
        float top = 0f;
        foreach (var r in Banners(w, h))
        {
            if (r.YMin < h * 0.5f) top = MathF.Max(top, r.YMax);
        }
        return top > 0f ? top + Clearance : Clearance;
    }

    /// <summary>How far up the banners of the bottom edge reach, with the clearance.</summary>
    public static float BottomRoomFor(float w, float h)
    {
        float bottom = h;
        foreach (var r in Banners(w, h))
        {
            if (r.YMin >= h * 0.5f) bottom = MathF.Min(bottom, r.YMin);
        }
        return h - bottom + Clearance;
    }

    /// <summary>True when <paramref name="r"/>, grown by the clearance, meets none of <paramref name="slots"/>.</summary>
    public static bool Clear(Rect r, IEnumerable<Rect> slots)
    {
        foreach (var s in slots)
        {
            if (r.XMin < s.XMax + Clearance && s.XMin - Clearance < r.XMax && r.YMin < s.YMax + Clearance && s.YMin - Clearance < r.YMax) return false;
        }
        return true;
    }

    private static void AddAdMob(List<Rect> slots, AdmobBannerPosition position, float w, float h)
    {
        var full = BannerAdView.Pixels(-1f, 50f);
        (ScreenSpot Spot, Vector2 Size)? slot = position switch
        {
            AdmobBannerPosition.TopCenter => (ScreenSpot.TopCenter, BannerSize),
            AdmobBannerPosition.TopRight => (ScreenSpot.TopRight, BannerSize),
            AdmobBannerPosition.TopLeft => (ScreenSpot.TopLeft, BannerSize),
            AdmobBannerPosition.BottomCenter => (ScreenSpot.BottomCenter, BannerSize),
            AdmobBannerPosition.BottomRight => (ScreenSpot.BottomRight, BannerSize),
            AdmobBannerPosition.BottomLeft => (ScreenSpot.BottomLeft, BannerSize),
            AdmobBannerPosition.AdaptiveTop or AdmobBannerPosition.AdaptiveTopLeft or AdmobBannerPosition.AdaptiveTopRight => (ScreenSpot.TopCenter, full),
            AdmobBannerPosition.AdaptiveBottom or AdmobBannerPosition.AdaptiveBottomLeft or AdmobBannerPosition.AdaptiveBottomRight => (ScreenSpot.BottomCenter, full),
            _ => null,
        };
        if (slot is { } s) slots.Add(BannerAdView.RectAt(s.Spot, s.Size, w, h));
    }
}
