namespace Kickstand.Game.Ads;

/// <summary>
/// The ad manager as the game calls it. No ad network is wired in yet: requests are logged and no
/// reward is paid, so the reward callback never runs.
/// </summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>A reward callback, run at most once when the player earned the reward.</summary>
    public delegate void RewardUserDelegate();

    private sealed class Holder : IEngineSystem
    {
        public AdsManager? Instance;
    }

    private static readonly Holder Detached = new();

    private static Holder H => GameEngine.CurrentOrNull is { } e ? e.GetOrAddSystem(static _ => new Holder()) : Detached;

    /// <summary>The persistent ad manager of the running game; the first instance wins.</summary>
    public static AdsManager? instance { get => H.Instance; private set => H.Instance = value; }

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowInterstitial() => DebugLog("ShowInterstitial: no ad network, nothing shown");

    public void ShowRewardedVideo(RewardUserDelegate reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        DebugLog("ShowRewardedVideo: no ad network, no reward");
    }

    public static void DebugLog(string text) => Log.For(nameof(AdsManager), text);
}
