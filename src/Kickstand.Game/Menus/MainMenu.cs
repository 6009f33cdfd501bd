using Kickstand.Engine.Storage;
using Kickstand.Game.Ads;
using Kickstand.Game.Audio;
using Kickstand.Game.Coins;
using Kickstand.Game.Flow;
using Kickstand.Game.Garage;
using Kickstand.Platform.Ads.AdMob;

namespace Kickstand.Game.Menus;

/// <summary>
/// The main menu's actions: the bottom banner, button sounds, the game mode, scenes through the
/// loading screen, the store links, quitting, and the interstitial and 1000-coin rewarded buttons.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const string LoadingScene = SceneNames.LoadingScene;
    public const int RewardedCoins = 1000;

    private AdsManager.RewardUserDelegate? _reward;

    /// <summary>Called after a rewarded payout so the screen's coin labels show the new total.</summary>
    public event Action? CoinsChanged;

    protected override void Start()
    {
        Ads()?.RequestAdmobBanner_1(AdSize.FullWidthAnchoredAdaptive(), AdPosition.Bottom);
        GamePause.ClearSceneHolds();
        // A level-end reward owed by a game that stopped before paying it.
        GameHandler.PayOwedReward();
    }

    public void ButtonSound() => SoundManager.Play("ButtonSound");

    public void CheckpointSound() => SoundManager.Play("Checkpoint");

    public void More() => LinkNotice.Open(StoreLinks.MoreGames);

    public void Rate() => LinkNotice.Open(StoreLinks.Rate);

    public void ModeSelect(string mode)
    {
        ButtonSound();
        Prefs.SetString(PrefKeys.GameMode, mode);
    }

    public void SceneSelect(string sceneName)
    {
        ButtonSound();
        Prefs.SetString(PrefKeys.Scene, sceneName);
        SceneManager.LoadScene(LoadingScene);
    }

    public void Exit()
    {
        ButtonSound();
        Application.Quit();
    }

    public void ShowInterstitial() => Ads()?.ShowInterstitial();

    public void CashThroughRewarded()
    {
        // One callback serves every press; it holds no state of its own.
        _reward ??= PayRewardedCoins;
        Ads()?.ShowRewardedVideo(_reward);
    }

    internal void PayRewardedCoins()
    {
        // On the disk before anything shows it.
        CoinBank.Current.Earn(RewardedCoins, CoinReasons.MenuRewardedAd);
        var garage = ShopUI.ins;
        if (garage.IsAlive()) garage.UpdateText();
        CoinsChanged?.Invoke();
    }

    private static AdsManager? Ads()
    {
        var ads = AdsManager.instance;
        if (ads.IsAlive()) return ads;
        Log.For(nameof(MainMenu), "no ad manager is awake; the ad request is dropped.");
        return null;
    }
}
