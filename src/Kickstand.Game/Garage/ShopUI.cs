using System.Globalization;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Tweening;
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.Audio;
using Kickstand.Game.Coins;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Garage;

/// <summary>
/// The garage screen: browse the bikes on the stand with their stat bars and price, unlock one with
/// coins (or a rewarded ad), earn free coins through a rewarded ad, pick the rider, and drive off.
/// The chosen bike goes to <see cref="GlobalPrefs.SelectedCar"/>, the chosen rider to
/// <see cref="GlobalPrefs.SelectedCharacter"/>. It lives on an object that is active with its scene,
/// so <see cref="ins"/> is set when the scene wakes; the panel and stand show only while open.
/// </summary>
public sealed partial class ShopUI : Behaviour
{
    private static readonly EngineLocal<ShopUI?> Instance = new(nameof(ShopUI), () => null);

    /// <summary>The garage screen of the loaded scene; set at every wake-up, never cleared.</summary>
    public static ShopUI? ins { get => Instance.Value; set => Instance.Value = value; }

    public const string SelectedCaption = "Selected";
    public const string SelectCaption = "Select";
    public const string ButtonSoundName = "ButtonSound";

    public SaveLoadData? saveLoadData;

    /// <summary>The bikes' models and their rider models, by bike index.</summary>
    public Car[] carList = [];

    /// <summary>The bike table: the built-in table, replaced by the file's at start.</summary>
    public ShopData shopData = new();

    /// <summary>Coins paid by the free-coins rewarded ad.</summary>
    public int watchVideoReward = 1000;

    public Button? unlockBtn;
    public Text? unlockBtnText;

    /// <summary>The unlock button's image, which takes the lock or unlock sprite.</summary>
    public Image? unlockBtnImage;

    public Image? LockImage, UnLockImage;
    public Text[] totalCoinsText = [];
    public Image? imgHandling, imgBrake, imgSpeed, imgAcceleration;
    public GameObject? drivenowbtn;
    public GameObject? pnlNotEnough;
    public GameObject? watchVideoUnlockCarBtn;

    /// <summary>Scene loaded by the drive-now button.</summary>
    public string sceneToLoad = SceneNames.GamePlayScene;

    /// <summary>The bike shown.</summary>
    public int currentIndex;

    /// <summary>The bike that the screen last selected.</summary>
    public int selectedIndex;

    /// <summary>Working flag of the unlock-or-select action.</summary>
    public bool yesSelected;

    private bool _started;

    /// <summary>Number of bikes the screen can show: models and table records both.</summary>
    public int BikeCount => Math.Min(carList.Length, shopData.shopItems.Length);

    // The coin labels follow the bank: every change, wherever it is made, counts them up or down.
    private Action<CoinChange>? _followCoins;
    private CoinBank? _bank;

    protected override void Awake()
    {
        ins = this;
        _followCoins = _ => UpdateText();
        _bank = CoinBank.Current;
        _bank.Changed += _followCoins;
    }

    protected override void OnDestroy()
    {
        if (_bank != null && _followCoins != null) _bank.Changed -= _followCoins;
    }

    protected override void Start()
    {
        if (!saveLoadData.IsAlive())
        {
            Log.Error("ShopUI: no SaveLoadData is set; the garage shows its built-in table and saves nothing.");
        }
        else
        {
            try
            {
                saveLoadData.Initialize();
            }
            catch (Exception e)
            {
                // Already logged by SaveLoadData: the garage still shows and browses its table.
                Log.Error($"ShopUI: the garage table could not be set up ({e.Message}); it goes on with the table in memory.");
            }
        }
        RideableChoice.ApplyRider();
        currentIndex = selectedIndex = ValidBike(GlobalPrefs.SelectedCar);
        // The garage's own records follow the bike and rider it opens on, so the same-bike and
        // same-rider tests of the buttons compare against what is on screen.
        Prefs.SetInt(PrefKeys.SelectedBike, currentIndex);
        Prefs.SetInt(PrefKeys.SelectedCharacter, GlobalPrefs.SelectedCharacter);
        _lastRideable = Unlocked(selectedIndex) ? selectedIndex : 0;
        UpdateText();
        if (unlockBtn.IsAlive()) unlockBtn.OnClick.AddListener(UnlockSelectButton);
        foreach (var car in carList)
        {
            if (car.item.IsAlive()) car.item.SetActive(false);
        }
        if (currentIndex < carList.Length && carList[currentIndex].item.IsAlive()) carList[currentIndex].item!.SetActive(true);
        UnlockButtonStatus();
        SetCarInfo();
        SetCharacter();
        _started = true;
        ShowDetails();
    }

    private int ValidBike(int index)
    {
        if ((uint)index < (uint)BikeCount) return index;
        Log.Warning($"ShopUI: bike {index} is not in the garage; bike 0 is shown.");
        return 0;
    }

    private bool Unlocked(int index) => (uint)index < (uint)shopData.shopItems.Length && shopData.shopItems[index].isUnlocked;

    private ShopItem Shown => shopData.shopItems[currentIndex];

    // Coins and sounds ------------------------------------------------------------------------------

    // The total the labels count towards; a count starts from it, never from the label's text.
    private int? _labelsCoins;

    /// <summary>Animates every coin label to the coin total over a second.</summary>
    public void UpdateText()
    {
        int coins = CoinBank.Current.Total;
        // Asked again for the total the labels already count towards (the bank's change and the
        // main menu's refresh both ask): the running count goes on.
        if (_labelsCoins == coins) return;
        int from = _labelsCoins ?? coins;
        _labelsCoins = coins;
        foreach (var label in totalCoinsText)
        {
            if (!label.IsAlive()) continue;
            label.RichText = true;
            Tweens.Kill(label);
            Tweens.Number(label, from, coins, 1f, scramble: true);
        }
    }

    public void CoinAddAnimation() => UpdateText();

    public void ButtonSound() => SoundManager.Play(ButtonSoundName);

    public void WatchVideoForCoins() => ButtonSound();

    // Bikes -----------------------------------------------------------------------------------------

    /// <summary>Bike button: browse to bike <paramref name="index"/> and select it.</summary>
    public void ChangeBike(int index)
    {
        ButtonSound();
        if (index == Prefs.GetInt(PrefKeys.SelectedBike, 0)) return;
        if ((uint)index >= (uint)BikeCount)
        {
            Log.Warning($"ShopUI: there is no bike {index}.");
            return;
        }
        foreach (var car in carList)
        {
            if (car.item.IsAlive()) car.item.SetActive(false);
        }
        currentIndex = index;
        if (carList[index].item.IsAlive()) carList[index].item!.SetActive(true);
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
        SetCarInfo();
        SetCaption(SelectedCaption);
        selectedIndex = currentIndex;
        GlobalPrefs.SelectedCar = currentIndex;
        if (unlockBtn.IsAlive()) unlockBtn.Interactable = false;
        SetButtonSprite(UnLockImage);
        if (drivenowbtn.IsAlive()) drivenowbtn.SetActive(true);
        UnlockButtonStatus();
        Prefs.SetInt(PrefKeys.SelectedBike, currentIndex);
        NOCharacter();
        SeatChosenRider();
        if (Unlocked(currentIndex)) _lastRideable = currentIndex;
        ShowDetails();
    }

    /// <summary>Unlock and select refresh for the bike shown.</summary>
    public void UnlockButtonStatus()
    {
        if ((uint)currentIndex >= (uint)shopData.shopItems.Length) return;
        var item = Shown;
        if (item.isUnlocked)
        {
            if (unlockBtn.IsAlive()) unlockBtn.Interactable = currentIndex != selectedIndex;
            SetCaption(currentIndex == selectedIndex ? SelectedCaption : SelectCaption);
            SetButtonSprite(UnLockImage);
            if (drivenowbtn.IsAlive()) drivenowbtn.SetActive(true);
            if (unlockBtn.IsAlive()) unlockBtn.GameObject.SetActive(false);
            if (watchVideoUnlockCarBtn.IsAlive()) watchVideoUnlockCarBtn.SetActive(false);
        }
        else
        {
            if (unlockBtn.IsAlive()) unlockBtn.Interactable = true;
            SetCaption("$ " + item.unlockCost.ToString(CultureInfo.InvariantCulture));
            SetButtonSprite(LockImage);
            if (drivenowbtn.IsAlive()) drivenowbtn.SetActive(false);
            if (unlockBtn.IsAlive()) unlockBtn.GameObject.SetActive(true);
            if (watchVideoUnlockCarBtn.IsAlive()) watchVideoUnlockCarBtn.SetActive(true);
        }
    }

    /// <summary>The four stat bars fill towards the shown bike's stats over a second.</summary>
    public void SetCarInfo()
    {
        if ((uint)currentIndex >= (uint)shopData.shopItems.Length) return;
        var item = Shown;
        Fill(imgHandling, item.handling);
        Fill(imgBrake, item.brake);
        Fill(imgSpeed, item.speed);
        Fill(imgAcceleration, item.acceleration);
    }

    private static void Fill(Image? bar, float to)
    {
        if (!bar.IsAlive()) return;
        Tweens.Kill(bar);
        Tweens.Fill(bar, to, 1f);
    }

    /// <summary>Sets the stat bars at once from the float preferences "handling", "brake", "speed" and "acceleration" of the shown bike.</summary>
    public void UpdateFillAmount()
    {
        string n = currentIndex.ToString(CultureInfo.InvariantCulture);
        if (imgHandling.IsAlive()) imgHandling.FillAmount = Prefs.GetFloat(PrefKeys.Handling + n, 0f);
        if (imgBrake.IsAlive()) imgBrake.FillAmount = Prefs.GetFloat(PrefKeys.Brake + n, 0f);
        if (imgSpeed.IsAlive()) imgSpeed.FillAmount = Prefs.GetFloat(PrefKeys.Speed + n, 0f);
        if (imgAcceleration.IsAlive()) imgAcceleration.FillAmount = Prefs.GetFloat("acceleration" + n, 0f);
    }

    /// <summary>Unlocks the shown bike with coins, or selects it when it is unlocked.</summary>
    public void UnlockSelectButton()
    {
        ButtonSound();
        yesSelected = false;
        var item = Shown;
        if (item.isUnlocked)
        {
            yesSelected = true;
        }
        else if (CoinBank.Current.Total < item.unlockCost)
        {
            ShowNotEnough(item.unlockCost - CoinBank.Current.Total);
        }
        else if (saveLoadData.IsAlive() && GarageLedger.Buy(this, saveLoadData, currentIndex, item.unlockCost))
        {
            // The coin labels follow the bank.
            yesSelected = true;
        }
        if (!yesSelected) return;
        SetCaption(SelectedCaption);
        selectedIndex = currentIndex;
        GlobalPrefs.SelectedCar = currentIndex;
        _lastRideable = currentIndex;
        if (drivenowbtn.IsAlive()) drivenowbtn.SetActive(true);
        if (unlockBtn.IsAlive()) unlockBtn.GameObject.SetActive(false);
        // An owned bike offers no ad unlock.
        if (watchVideoUnlockCarBtn.IsAlive()) watchVideoUnlockCarBtn.SetActive(false);
        ShowDetails();
    }

    /// <summary>Free coins: a rewarded ad whose reward pays <see cref="watchVideoReward"/>.</summary>
    public void FreeCash()
    {
        var ads = AdsManager.instance;
        if (!ads.IsAlive())
        {
            Log.Warning("ShopUI: no ad manager; no free coins.");
            return;
        }
        ads.ShowRewardedVideo(PayFreeCash);
    }

    // The free-coins reward; the ad manager runs it when the reward is earned.
    internal void PayFreeCash()
    {
        // Kept on the disk before the panel goes; the labels follow the bank.
        CoinBank.Current.Earn(watchVideoReward, CoinReasons.GarageRewardedAd);
        if (!this.IsAlive()) return;
        if (pnlNotEnough.IsAlive()) pnlNotEnough.SetActive(false);
    }

    /// <summary>Watch-video unlock: the bike shown now is unlocked when the ad's reward arrives.</summary>
    public void WatchvideoUnlockCar()
    {
        ButtonSound();
        var ads = AdsManager.instance;
        if (!ads.IsAlive())
        {
            Log.Warning("ShopUI: no ad manager; the bike stays locked.");
            return;
        }
        int asked = currentIndex;
        ads.ShowRewardedVideo(() => RewardedUnlock(asked));
    }

    internal void RewardedUnlock(int index)
    {
        if (!this.IsAlive()) return;
        if (index == currentIndex)
        {
            WatchAdCompleted();
            return;
        }
        // Browsed on while the ad played: the bike asked for is unlocked, the one shown is left as it is.
        shopData.shopItems[index].isUnlocked = true;
        SaveQuietly(index);
    }

    /// <summary>Unlocks and selects the shown bike without coins.</summary>
    public void WatchAdCompleted()
    {
        SetCaption(SelectedCaption);
        selectedIndex = currentIndex;
        GlobalPrefs.SelectedCar = currentIndex;
        _lastRideable = currentIndex;
        if (unlockBtn.IsAlive()) unlockBtn.Interactable = false;
        SetButtonSprite(UnLockImage);
        if (drivenowbtn.IsAlive()) drivenowbtn.SetActive(true);
        if (watchVideoUnlockCarBtn.IsAlive()) watchVideoUnlockCarBtn.SetActive(false);
        Shown.isUnlocked = true;
        SaveQuietly(currentIndex);
        ShowDetails();
    }

    private void SaveQuietly(int index)
    {
        if (!saveLoadData.IsAlive()) return;
        try
        {
            saveLoadData.SaveData();
        }
        catch (Exception e)
        {
            Log.Error($"ShopUI: bike {index} is unlocked for this visit but could not be saved ({e.Message}).");
        }
    }

    /// <summary>Drive now: loads <see cref="sceneToLoad"/> on the selected bike, which must be unlocked.</summary>
    public void PlayNextScene()
    {
        ButtonSound();
        if (!Unlocked(selectedIndex))
        {
            Log.Warning($"ShopUI: bike {selectedIndex} is locked; it cannot be ridden.");
            return;
        }
        GlobalPrefs.SelectedCar = selectedIndex;
        // The level controller places the chosen bike only for a known mode; a player who came
        // straight to the garage rides the stunt levels.
        string mode = Prefs.GetString(PrefKeys.GameMode, "");
        if (mode != PrefKeys.ModeWheelie && mode != PrefKeys.ModeStunt) Prefs.SetString(PrefKeys.GameMode, PrefKeys.ModeStunt);
        _leaving = true;
        SceneManager.LoadScene(sceneToLoad);
    }

    /// <summary>Loads the scene <paramref name="i"/> build indices after the active one.</summary>
    public void LoadScene(int i)
    {
        ButtonSound();
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex + i);
    }

    private void SetCaption(string caption)
    {
        if (unlockBtnText.IsAlive()) unlockBtnText.Value = caption;
    }

    private void SetButtonSprite(Image? from)
    {
        if (unlockBtnImage.IsAlive() && from.IsAlive()) unlockBtnImage.Sprite = from.Sprite;
    }

    // Riders ----------------------------------------------------------------------------------------

    /// <summary>Rider button: shows rider <paramref name="index"/> on the bike and selects it.</summary>
    public void ChangeChracter(int index)
    {
        ButtonSound();
        if (index == Prefs.GetInt(PrefKeys.SelectedCharacter, 0)) return;
        var riders = RidersOf(Prefs.GetInt(PrefKeys.SelectedBike, 0));
        if ((uint)index >= (uint)riders.Length)
        {
            Log.Warning($"ShopUI: there is no rider {index}.");
            return;
        }
        ShowOnly(riders, index);
        GlobalPrefs.SelectedCharacter = index;
        Prefs.SetInt(PrefKeys.SelectedCharacter, index);
        ShowDetails();
    }

    /// <summary>Hides every rider of the bike stored under "SelectedBike".</summary>
    public void NOCharacter()
    {
        ButtonSound();
        ShowOnly(RidersOf(Prefs.GetInt(PrefKeys.SelectedBike, 0)), -1);
    }

    /// <summary>Seats the chosen rider on the shown bike.</summary>
    public void SetCharacter() => ShowOnly(RidersOf(currentIndex), GlobalPrefs.SelectedCharacter);

    private GameObject?[] RidersOf(int bike) => (uint)bike < (uint)carList.Length ? carList[bike].characterList : [];

    private static void ShowOnly(GameObject?[] riders, int shown)
    {
        for (int i = 0; i < riders.Length; i++)
        {
            if (riders[i].IsAlive()) riders[i]!.SetActive(i == shown);
        }
    }
}
