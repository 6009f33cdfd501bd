using Kickstand.Engine.UI;

namespace Kickstand.Game.Ads;

/// <summary>
/// The ad test panel's buttons: each shows one format on demand through the ad manager, which
/// makes every decision (gate, network, readiness). The two reward buttons pass a test reward
/// that only logs "Reward Given"; each button makes its callback once per running game.
/// </summary>
public sealed class AdsTester : Behaviour
{
    public const string RewardLine = "Reward Given";

    private static readonly EngineLocal<AdsManager.RewardUserDelegate?> RewardedReward = new(nameof(AdsTester) + ".Rewarded", () => null);
    private static readonly EngineLocal<AdsManager.RewardUserDelegate?> RewardedInterstitialReward = new(nameof(AdsTester) + ".RewardedInterstitial", () => null);

    public void ShowInterstitialAd() => AdsManager.instance!.ShowInterstitial();

    public void ShowRewardedAd() => AdsManager.instance!.ShowRewardedVideo(RewardedReward.Value ??= GiveTestReward);

    public void ShowRewardedInterstitialAd() =>
        AdsManager.instance!.ShowAdmobRewardedInterstitialAd(RewardedInterstitialReward.Value ??= GiveTestReward);

    public void ShowSmallBanner() => AdsManager.instance!.ShowSmallBanner();

    public void ShowMediumBanner() => AdsManager.instance!.ShowMediumBanner();

    /// <summary>The app-open show on demand, in any screen; returns what the panel says about it.</summary>
    public string ShowAppOpenAd() => AdsManager.instance!.ShowAppOpenAdForTest();

    // Straight to the log, without the manager's prefix.
    private static void GiveTestReward() => Log.Info(RewardLine);
}

/// <summary>
/// The ad test panel of the main menu: a button for every format and a close button. Opened by
/// the menu's AD TEST button; Escape or CLOSE closes it. It has no hide buttons; closing it hides
/// the medium rectangle it may have shown, which would otherwise sit over the menu's buttons.
/// </summary>
public static class AdsTestPanel
{
    public const string ObjectName = "AdsTestPanel";

    /// <summary>What the panel's line under the title says until a button has something to report.</summary>
    public const string Hint = "Each button asks the ad manager for one format; its settings decide what shows.";

    /// <summary>Builds the panel, closed, under <paramref name="parent"/>; returns its root.</summary>
    public static GameObject Build(Component parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UiBuilder.Element(parent, ObjectName);
        UiBuilder.Image(root, "Backdrop", UiTheme.Backdrop);
        // On the right, between the top and bottom banner strips and clear of the medium
        // rectangle's bottom-left corner, so every ad it shows leaves its buttons free.
        var panel = UiBuilder.Panel(root, "Panel", UiTheme.Panel, new Vector2(-60f, 0f), new Vector2(1100f, 760f), Anchors.Right);
        panel.GradientBottom = UiTheme.PanelBottom;
        UiBuilder.Text(panel, "Title", "AD TEST", UiTheme.TitleSize, new Vector2(0f, 40f), new Vector2(960f, 100f), Anchors.Top, bold: true);
        var hint = UiBuilder.Text(panel, "Hint", Hint, UiTheme.SmallSize, new Vector2(0f, 140f), new Vector2(960f, 50f), Anchors.Top,
            color: UiTheme.TextDim);
        var tester = root.GameObject.AddComponent<AdsTester>();
        root.GameObject.AddComponent<HideMediumRectangleOnClose>();

        (string Name, string Label, Action Press)[] buttons =
        [
            ("InterstitialButton", "INTERSTITIAL", tester.ShowInterstitialAd),
            ("RewardedButton", "REWARDED", tester.ShowRewardedAd),
            ("RewardedInterstitialButton", "REWARDED INTERSTITIAL", tester.ShowRewardedInterstitialAd),
            ("AppOpenButton", "APP OPEN", () => hint.Value = tester.ShowAppOpenAd()),
            ("BannerButton", "BANNERS", tester.ShowSmallBanner),
            ("MediumRectangleButton", "MEDIUM RECTANGLE", tester.ShowMediumBanner),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, press) = buttons[i];
            float x = i % 2 == 0 ? -235f : 235f;
            float y = 215f + (i / 2) * 125f;
            var button = UiBuilder.Button(panel, name, label, press, new Vector2(x, y), new Vector2(440f, 105f), Anchors.Top,
                i < 4 ? ButtonStyle.Primary : ButtonStyle.Secondary, UiTheme.SmallSize + 4);
            // The keyboard starts on the first format, not on whichever button lies nearest the one that opened the panel.
            button.IsDefaultSelection = i == 0;
        }
        UiBuilder.Button(panel, "CloseButton", "CLOSE", () =>
        {
            hint.Value = Hint;
            root.GameObject.SetActive(false);
        }, new Vector2(0f, -40f), new Vector2(360f, 100f),
            Anchors.Bottom, ButtonStyle.Dark);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}

/// <summary>Hides the medium rectangle when its panel closes (the ad test panel has no hide button).</summary>
public sealed class HideMediumRectangleOnClose : Behaviour
{
    protected override void OnDisable()
    {
        var ads = AdsManager.instance;
        if (ads.IsAlive()) ads.HideMediumBanner();
    }
}
