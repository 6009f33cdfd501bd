using Kickstand.Game.Ads;

namespace Kickstand.Game.Garage;

/// <summary>
/// The garage's rider unlocks: for the rider being browsed it shows either the select button (an
/// unlocked rider) or the watch-ad button. Rider 0 is always unlocked; riders earned through a
/// rewarded ad are stored (<see cref="RiderUnlocks"/>), so they stay unlocked on later visits.
/// </summary>
public sealed class CharacterUnlockManager : Behaviour
{
    /// <summary>Selects the browsed rider; its action is bound by the garage panel.</summary>
    public GameObject? selectButton;

    /// <summary>Unlocks the browsed rider through a rewarded ad.</summary>
    public GameObject? rewardedButton;

    /// <summary>The rider being browsed.</summary>
    public int currentCharacterIndex;

    /// <summary>The unlocked rider indices.</summary>
    public List<int> unlockedIndexes = [];

    /// <summary>Runs after every unlock, once the buttons are set (the panel refreshes its captions).</summary>
    public event Action? Unlocked;

    protected override void Start()
    {
        currentCharacterIndex = 0;
        unlockedIndexes = [0];
        foreach (int i in RiderUnlocks.Stored())
        {
            if (i != 0) unlockedIndexes.Add(i);
        }
    }

    /// <summary>The player browsed to rider <paramref name="index"/>.</summary>
    public void OnCurrentCharacterChange(int index)
    {
        currentCharacterIndex = index;
        bool unlocked = isCharacterUnlocked(index);
        if (rewardedButton.IsAlive()) rewardedButton.SetActive(!unlocked);
        if (selectButton.IsAlive()) selectButton.SetActive(unlocked);
    }

    public bool isCharacterUnlocked(int currentIndex) => unlockedIndexes.Contains(currentIndex);

    /// <summary>The watch-ad button: the browsed rider is unlocked when the ad's reward arrives.</summary>
    public void UnlockWithRewarded()
    {
        var ads = AdsManager.instance;
        if (!ads.IsAlive())
        {
            Log.Warning("CharacterUnlockManager: no ad manager; the rider stays locked.");
            return;
        }
        ads.ShowRewardedVideo(OnRewarded);
    }

    internal void OnRewarded()
    {
        // The rider browsed when the reward arrives; the unlock is kept even if the garage closed meanwhile.
        int index = currentCharacterIndex;
        RiderUnlocks.Store(index);
        if (!this.IsAlive()) return;
        unlockedIndexes.Add(index);
        if (rewardedButton.IsAlive()) rewardedButton.SetActive(false);
        if (selectButton.IsAlive()) selectButton.SetActive(true);
        Unlocked?.Invoke();
    }
}
