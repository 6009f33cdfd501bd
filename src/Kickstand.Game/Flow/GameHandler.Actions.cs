using Kickstand.Engine.Storage;
using System.Collections;
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;

namespace Kickstand.Game.Flow;

public sealed partial class GameHandler
{
    /// <summary>Next level: counts the completion, stores the next stunt level and reloads the scene.</summary>
    public void NextLevel()
    {
        PlaySFX("ButtonSound");
        // The wheelie road is not part of the stunt progress: it leaves the stunt level and the
        // completion count as they are.
        if (Prefs.GetString(PrefKeys.GameMode, "") != PrefKeys.ModeWheelie)
        {
            Prefs.SetInt(PrefKeys.Complete, Prefs.GetInt(PrefKeys.Complete, 0) + 1);
            levelNo += 1;
            GlobalPrefs.LevelNo = levelNo;
        }
        LevelGameplayInProgress = false;
        Restart();
    }

    /// <summary>Reloads the gameplay scene.</summary>
    public void Restart()
    {
        PlaySFX("ButtonSound");
        LevelGameplayInProgress = false;
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>Back to the main menu.</summary>
    public void Home()
    {
        PlaySFX("ButtonSound");
        LevelGameplayInProgress = false;
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    public void onLevelSkip()
    {
        Log.Info("onLevelSkip");
        SceneManager.LoadScene(SceneNames.LevelSelection);
    }

    /// <summary>The double-reward button: a rewarded ad whose reward doubles the level's coins.</summary>
    public void WatchVideo()
    {
        PlaySFX("ButtonSound");
        rewardedAdType = WatchVideoType.DoubleReward;
        var ads = AdsManager.instance;
        if (ads.IsAlive()) ads.ShowRewardedVideo(onCoins2X);
        else Log.Warning("GameHandler: no ad manager for the double reward.");
    }

    /// <summary>The double reward: the level's reward is paid once more.</summary>
    public void onCoins2X()
    {
        Log.Info("onCoins2X");
        if (!_doubleRewardPaid)
        {
            _doubleRewardPaid = true;
            Coins.CoinBank.Current.Earn(_lastReward, Coins.CoinReasons.DoubleReward);
            // Every line doubled, so the panel's sums still add up.
            SetText(txtLevelCompleteTotalCoins, LevelEndBase * 2);
            SetText(txtBonus, (_lastReward - LevelEndBase) * 2);
            SetText(txtReward, _lastReward * 2);
        }
        var selected = EventSystem.Current.CurrentSelectedGameObject;
        if (selected.IsAlive()) selected.SetActive(false);
    }

    public void ConfirmKeepPlaying()
    {
        PlaySFX("ButtonSound");
        rewardedAdType = WatchVideoType.KeepPlaying;
    }

    public void CancelKeepPlaying()
    {
        PlaySFX("ButtonSound");
        LevelFail(2f);
    }

    public void WatchRewardedAd(WatchVideoType type) { }

    public void RewardedVideoAdCompleted()
    {
        switch (rewardedAdType)
        {
            case WatchVideoType.DoubleReward: onCoins2X(); break;
            case WatchVideoType.SkipLevel: onLevelSkip(); break;
        }
    }

    /// <summary>Doubles the level score and adds the doubled value to the coins.</summary>
    public void DoubleReward()
    {
        levelScore = Coins.CoinBank.SaturatingAdd(levelScore, levelScore);
        Coins.CoinBank.Current.Earn(Math.Max(0, levelScore), Coins.CoinReasons.LevelScore);
        Log.Info(levelScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void ShowIntersitial()
    {
        var ads = AdsManager.instance;
        if (ads.IsAlive()) ads.ShowInterstitial();
    }

    public void Rate()
    {
        PlaySFX("ButtonSound");
        Menus.LinkNotice.Open("market://details?id=" + Application.Identifier);
    }

    public void Pause()
    {
        // A finished level is on its way to its end panel; a pause opened now would sit over it.
        if (LevelEnded) return;
        isPlayingGame = false;
        PlaySFX("ButtonSound");
        ToggleCanvasHUD(false);
        eventPause.Raise();
    }

    public void Resume()
    {
        // A pause opened in the moments between a level's end and its end panel must not put the
        // finished level back in play.
        isPlayingGame = !LevelEnded;
        PlaySFX("ButtonSound");
        GamePause.Release(this);
        ToggleCanvasHUD(true);
        eventResume.Raise();
    }

    /// <summary>Puts the level's instruction and type name on the labels and raises the game-start event.</summary>
    public void OnGameStart()
    {
        Log.Info("onGameStart");
        ShowInstruction(levelNo);
        eventGameStart.Raise();
    }

    public void ShowInstruction(int LevelNo)
    {
        if (LevelNo < 0 || LevelNo >= levels.Length) return;
        var level = levels[LevelNo];
        foreach (var label in levelInstructionText)
        {
            if (label.IsAlive()) label.Value = level.levelStartInstruction;
        }
        foreach (var label in ChallengeTypeText)
        {
            if (label.IsAlive()) label.Value = level.levelTypeName;
        }
    }

    /// <summary>Starts the game after <see cref="LevelStartTimer"/> seconds, unless a level is in play by then.</summary>
    public void ShowMission()
    {
        Log.Info("ShowMission");
        StartSequence(DelayedGameStart(LevelStartTimer));
    }

    private IEnumerator DelayedGameStart(float seconds)
    {
        yield return Wait.Realtime(seconds);
        if (!LevelGameplayInProgress) OnGameStart();
    }
}
