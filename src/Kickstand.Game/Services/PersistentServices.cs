using Kickstand.Game.Ads;
using Kickstand.Game.Analytics;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Services;

/// <summary>
/// The one object that lives for the whole game with the ad manager, the remote settings, the
/// two analytics sinks and the reminder notification. The first scene makes it; a scene started directly (--scene) makes it
/// too, so its ads work. Making it again does nothing.
/// </summary>
public static class PersistentServices
{
    public const string ObjectName = "PersistentServices";

    /// <summary>Makes the object unless it is there already; returns the ad manager.</summary>
    public static AdsManager Create()
    {
        if (AdsManager.instance.IsAlive()) return AdsManager.instance;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var ads = go.AddComponent<AdsManager>(Configure);
        go.AddComponent<RemoteConfigurationSetting>();
        go.AddComponent<FirebaseManager>();
        go.AddComponent<SolarEngineMMP>();
        Notifications.GameReminder.AddTo(go);
        return ads;
    }

    /// <summary>The environment variable that holds this deployment's MAX SDK key.</summary>
    public const string MaxSdkKeyVariable = "KICKSTAND_MAX_SDK_KEY";

    /// <summary>
    /// The MAX SDK key, a setting of this deployment and never built in: the environment's
    /// <see cref="MaxSdkKeyVariable"/>, else "maxSdkKey" in the "ads" section of the data folder's
    /// deployment file; none when neither holds one.
    /// </summary>
    public static string? MaxSdkKey(Func<string, string?> getEnv, string? dataFolder)
    {
        string? env = getEnv(MaxSdkKeyVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        string? file = Kickstand.Platform.StandInsFile.Read(dataFolder).Get("ads").Text("maxSdkKey");
        return string.IsNullOrWhiteSpace(file) ? null : file.Trim();
    }

    /// <summary>The deployment's ad settings: stand-in unit ids; the SDK key comes from the settings, never from here.</summary>
    private static void Configure(AdsManager ads)
    {
        ads.IsShowLoading = true;
        ads.AdsLoading = AdLoadingOverlay.Create().GameObject;
        // App-open ads belong to the start-up screen wherever the game was started (a game started
        // straight into a level or the menu shows no first-open ad); a return to the game shows
        // one in the main menu too.
        ads.SplashSceneSetting = 0;
        ads.ResumeSceneIndexes = [Scenes.MainMenuScene.BuildIndex];
        var max = ads.Maxmediation;
        max.MaxSdkKey = MaxSdkKey(Environment.GetEnvironmentVariable, GameEngine.Current.Options.DataFolder);
        // The two MAX banners in the top corners, as the AdMob ones, rather than both at the top centre.
        max._BannerPosition = Kickstand.Platform.Ads.Max.MaxAdViewPosition.TopLeft;
        max._BannerPosition2 = Kickstand.Platform.Ads.Max.MaxAdViewPosition.TopRight;
        max.ApplovinBannerId_1 = "5a1f0c9e7b3d2a01";
        max.ApplovinBannerId_2 = "5a1f0c9e7b3d2a02";
        max.ApplovinMRecId = "5a1f0c9e7b3d2a03";
        max.ApplovinInterstitialId = "5a1f0c9e7b3d2a04";
        max.ApplovinRewarded = "5a1f0c9e7b3d2a05";
        max.ApplovinAppOpen = "5a1f0c9e7b3d2a06";
        var admob = ads.adMobMediation;
        admob.AdMobBannerId_1 = "ca-app-pub-1000000000000000/1000000001";
        admob.AdMobBannerId_2 = "ca-app-pub-1000000000000000/1000000002";
        admob.AdMobMRecId = "ca-app-pub-1000000000000000/1000000003";
        admob.AdMobInterstitialId_1 = "ca-app-pub-1000000000000000/1000000004";
        admob.AdMobRewardedinterstitialId = "ca-app-pub-1000000000000000/1000000005";
        admob.AdMobRewardedid = "ca-app-pub-1000000000000000/1000000006";
        admob.AdMobAppOpen = "ca-app-pub-1000000000000000/1000000007";
    }
}
