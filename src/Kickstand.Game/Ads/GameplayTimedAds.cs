using System.Collections;
using System.Globalization;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.RemoteSettings;

namespace Kickstand.Game.Ads;

/// <summary>
/// The gameplay scene's timed interstitial: counts play time while a level is in play and asks
/// for an interstitial each time the remote period has passed and one is available, with an
/// "Ad in 00:00" label of the time left. A period of 0 or less (the value when the remote key is
/// missing) means no timed ads at all.
/// </summary>
public sealed class GameplayTimedAds : Behaviour
{
    private static readonly EngineLocal<GameplayTimedAds?> Last = new(nameof(GameplayTimedAds), () => null);
    private static readonly EngineLocal<float> DisplayTime = new(nameof(GameplayTimedAds), 90f);
    private static readonly EngineLocal<bool> TimeBasedOnly = new(nameof(GameplayTimedAds), false);

    /// <summary>The component that woke last.</summary>
    public static GameplayTimedAds? Instance { get => Last.Value; set => Last.Value = value; }

    public GameObject? loadingPanel;
    public Text? loadingText;

    /// <summary>Seconds between timed ads: 90 at launch, the remote period once a component starts.</summary>
    public static float AdDisplayTime { get => DisplayTime.Value; set => DisplayTime.Value = value; }

    public float loadingPanelActivationTime = 7f;
    public float timer;
    public bool adDisplayed;
    public bool loadingPanelActivated;
    public Text? adTimerText;

    public static bool AdsAreTimeBasedOnly { get => TimeBasedOnly.Value; set => TimeBasedOnly.Value = value; }

    public float reverseTime;

    /// <summary>True when the period is above 0, so timed ads run.</summary>
    public bool TimedAdsOn => AdDisplayTime > 0f && !float.IsNaN(AdDisplayTime);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        AdDisplayTime = RemoteConfigurationSetting.GamePlayAdTime;
        reverseTime = AdDisplayTime;
        Log.Info("Ad display time " + AdDisplayTime.ToString(CultureInfo.InvariantCulture));
        if (loadingPanel.IsAlive()) loadingPanel.SetActive(false);
        timer = 0f;
        loadingPanelActivationTime = AdDisplayTime;
        // No period, no timed ads: the label would only count nothing down.
        if (!TimedAdsOn && adTimerText.IsAlive()) adTimerText.GameObject.SetActive(false);
        // Every text of the countdown, made now rather than mid-ride.
        if (TimedAdsOn && adTimerText.IsAlive())
        {
            for (int t = (int)MathF.Min(MathF.Ceiling(AdDisplayTime), 7200f); t >= 0; t--) LabelText(t / 60, t % 60);
            LabelText(-1, -1);
        }
    }

    protected override void FixedUpdate()
    {
        if (!GameHandler.isPlayingGame || !TimedAdsOn) return;
        float step = Time.DeltaTime;
        timer += step;
        if (adTimerText.IsAlive() && reverseTime > 0f)
        {
            reverseTime -= step;
            int minutes = (int)MathF.Floor(reverseTime / 60f);
            int seconds = (int)MathF.Floor(reverseTime % 60f);
            adTimerText.Value = LabelText(minutes, seconds);
        }
        else if (reverseTime <= 0f)
        {
            reverseTime = AdDisplayTime;
        }

        if (!loadingPanelActivated && timer >= loadingPanelActivationTime && AdsManager.instance.IsAlive() &&
            AdsManager.instance.IsInterstitialAvailable())
        {
            ShowAd();
        }
    }

    private static readonly EngineLocal<Dictionary<long, string>> Labels = new(nameof(GameplayTimedAds), () => []);

    /// <summary>"Ad in mm:ss", each text made once: the label changes every step without allocating.</summary>
    private static string LabelText(int minutes, int seconds)
    {
        long key = ((long)minutes << 32) | (uint)seconds;
        var cache = Labels.Value;
        if (!cache.TryGetValue(key, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "Ad in {0:00}:{1:00}", minutes, seconds);
            cache[key] = text;
        }
        return text;
    }

    public void ShowAd()
    {
        // Still and silent while the request runs; the loading screen and the ad it brings hold
        // their own pause for as long as they are up.
        GamePause.Hold(this, silence: true);
        adDisplayed = true;
        if (AdsManager.instance.IsAlive()) AdsManager.instance.ShowInterstitial();
        OnAdShown();
    }

    public void OnAdShown()
    {
        GamePause.Release(this);
        if (loadingPanel.IsAlive()) loadingPanel.SetActive(false);
        adDisplayed = false;
        loadingPanelActivated = false;
        timer = 0f;
        reverseTime = AdDisplayTime;
    }

    public void ActivateLoadingPanel()
    {
        loadingPanelActivated = true;
        if (!loadingPanel.IsAlive()) return;
        loadingPanel.SetActive(true);
        StartSequence(UpdateLoadingText());
    }

    public IEnumerator UpdateLoadingText()
    {
        for (int n = 3; n >= 1; n--)
        {
            if (loadingText.IsAlive()) loadingText.Value = string.Format(CultureInfo.InvariantCulture, "Ad is loading in {0} sec...", n);
            yield return Wait.Realtime(1f);
        }
    }

    public void PauseGame() => GamePause.Hold(this, silence: true);

    public void ResumeGame() => GamePause.Release(this);
}
