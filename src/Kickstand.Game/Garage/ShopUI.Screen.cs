using Kickstand.Game.Look;
using System.Globalization;
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Garage;

// Opening and closing the garage, the keyboard, rider browsing and the texts around the bike.
public sealed partial class ShopUI
{
    /// <summary>The visible screen; hidden until <see cref="Open"/>.</summary>
    public GameObject? panel;

    /// <summary>The 3D stand with its camera; shown with the panel.</summary>
    public GameObject? stand;

    public Camera? standCamera;

    /// <summary>The garage's own canvas, which stays on while the host's rest.</summary>
    public Canvas? canvas;
    public CharacterUnlockManager? riderUnlock;

    public Text? bikeNameText, categoryText, detailsText, bikeNumberText, notEnoughText, riderNameText, riderSelectText;

    /// <summary>The star images of the rating, left to right.</summary>
    public Image[] stars = [];

    /// <summary>The key hints along the bottom; their Enter says what Enter does with the focus where it is.</summary>
    public Text? keysHintText;

    /// <summary>The key hints, with what Enter does now.</summary>
    public static string KeysHint(string? enter) =>
        enter is null
            ? "Left / Right: bikes    Up / Down: riders    Esc: back"
            : $"Left / Right: bikes    Up / Down: riders    Enter: {enter}    Esc: back";

    private bool _notEnoughWasOpen;

    /// <summary>Runs when the garage closes (the host shows its own screen again).</summary>
    public event Action? Closed;

    private bool _openRequested;
    private bool _leaving;
    private int _lastRideable;
    private readonly List<Behaviour> _resting = [];

    /// <summary>True while the garage is on screen.</summary>
    public bool IsOpen => panel.IsAlive() && panel.ActiveSelf;

    /// <summary>Shows the garage: the panel, the stand and its view, with the chosen rider seated.</summary>
    public void Open()
    {
        if (!_started)
        {
            // Opened before the scene's first frame: the table is read at start, then the garage opens.
            _openRequested = true;
            return;
        }
        _openRequested = false;
        if (IsOpen) return;
        if (panel.IsAlive()) panel.SetActive(true);
        if (stand.IsAlive()) stand.SetActive(true);
        TakeOverView();
        if (pnlNotEnough.IsAlive()) pnlNotEnough.SetActive(false);
        NOCharacter();
        SeatChosenRider();
        UpdateText();
        UnlockButtonStatus();
        SetCarInfo();
        ShowDetails();
        // The bike framed and its arrows beside it from the first frame.
        if (standCamera.IsAlive() && standCamera.GetComponent<StandFraming>() is { } framing) framing.FrameNow();
    }

    /// <summary>Hides the garage. A locked bike that was only browsed is not left as the choice.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        ButtonSound();
        KeepRideableChoice();
        if (panel.IsAlive()) panel.SetActive(false);
        if (stand.IsAlive()) stand.SetActive(false);
        GiveBackView();
        Closed?.Invoke();
    }

    protected override void OnDisable()
    {
        if (_leaving) return;
        KeepRideableChoice();
    }

    // Browsing a locked bike stores it as the choice; leaving keeps the last bike that can be ridden.
    private void KeepRideableChoice()
    {
        if (!_started || Unlocked(GlobalPrefs.SelectedCar)) return;
        GlobalPrefs.SelectedCar = _lastRideable;
    }

    // The stand's camera and the garage's canvas fill the screen while it is open; the host's cameras
    // and screens rest. Overlays outside the game's screens (ads) stay.
    private void TakeOverView()
    {
        _resting.Clear();
        foreach (var cam in FindObjectsOfType<Camera>())
        {
            if (cam != standCamera && cam.Enabled) _resting.Add(cam);
        }
        foreach (var c in FindObjectsOfType<Canvas>())
        {
            if (c != canvas && c.Enabled && c.AffectsSelection) _resting.Add(c);
        }
        foreach (var b in _resting) b.Enabled = false;
    }

    private void GiveBackView()
    {
        foreach (var b in _resting)
        {
            if (b.IsAlive()) b.Enabled = true;
        }
        _resting.Clear();
    }

    protected override void Update()
    {
        // Asked to open before it started: every start of the scene has run by now.
        if (_openRequested) Open();
        if (!IsOpen) return;
        FocusAfterNotEnough();
        ShowKeysHint();
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (pnlNotEnough.IsAlive() && pnlNotEnough.ActiveSelf) pnlNotEnough.SetActive(false);
            else Close();
            return;
        }
        if (pnlNotEnough.IsAlive() && pnlNotEnough.ActiveSelf) return;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) BrowseBike(-1);
        else if (Input.GetKeyDown(KeyCode.RightArrow)) BrowseBike(1);
        else if (Input.GetKeyDown(KeyCode.UpArrow)) BrowseRider(-1);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) BrowseRider(1);
        else if (Input.GetKeyDown(KeyCode.Enter) && drivenowbtn.IsAlive() && drivenowbtn.ActiveInHierarchy) PlayNextScene();
    }

    // The not-enough-coins panel closed (free coins paid, CLOSE or Escape): the focus goes back to the
    // price it was opened from, where Enter now buys the bike, rather than to wherever it fell.
    private void FocusAfterNotEnough()
    {
        bool open = pnlNotEnough.IsAlive() && pnlNotEnough.ActiveSelf;
        if (_notEnoughWasOpen && !open)
        {
            Selectable? target = unlockBtn.IsAlive() && unlockBtn.GameObject.ActiveInHierarchy && unlockBtn.Interactable ? unlockBtn
                : drivenowbtn.IsAlive() && drivenowbtn.ActiveInHierarchy ? drivenowbtn.GetComponent<Selectable>() : null;
            if (target != null) EventSystem.For(GameObject.Engine).SetFocus(target);
        }
        _notEnoughWasOpen = open;
    }

    // What Enter does: it presses the control with the focus; with none, it drives off when it can.
    private void ShowKeysHint()
    {
        if (!keysHintText.IsAlive()) return;
        var focused = EventSystem.For(GameObject.Engine).FocusedSelectable;
        string? enter = focused.IsAlive() && focused.GameObject.ActiveInHierarchy ? EnterDoes(focused) : null;
        enter ??= drivenowbtn.IsAlive() && drivenowbtn.ActiveInHierarchy ? "drive" : null;
        string hint = KeysHint(enter);
        if (keysHintText.Value != hint) keysHintText.Value = hint;
    }

    private string? EnterDoes(Selectable focused)
    {
        if (!focused.Interactable) return null;
        if (focused == unlockBtn) return Shown.isUnlocked ? "select" : "buy";
        return focused.GameObject.Name switch
        {
            "DriveNowButton" => "drive",
            "WatchAdUnlockButton" => "unlock with an ad",
            "BackButton" => "back",
            "FreeCoinsButton" or "FreeCoins" => "free coins",
            "PrevBike" => "previous bike",
            "NextBike" => "next bike",
            "PrevRider" => "previous rider",
            "NextRider" => "next rider",
            "SelectRiderButton" => "select rider",
            "UnlockRiderButton" => "unlock rider",
            "Close" => "close",
            _ => null,
        };
    }

    /// <summary>The arrows: the next or previous bike, wrapping round at either end.</summary>
    public void BrowseBike(int step)
    {
        int n = BikeCount;
        if (n == 0) return;
        ChangeBike(((currentIndex + step) % n + n) % n);
    }

    /// <summary>The rider arrows: the next or previous rider is shown on the bike; selecting takes the select button.</summary>
    public void BrowseRider(int step)
    {
        ButtonSound();
        int n = RidersOf(currentIndex).Length;
        if (n == 0) return;
        int from = riderUnlock.IsAlive() ? riderUnlock.currentCharacterIndex : GlobalPrefs.SelectedCharacter;
        int index = ((from + step) % n + n) % n;
        ShowOnly(RidersOf(currentIndex), index);
        if (riderUnlock.IsAlive()) riderUnlock.OnCurrentCharacterChange(index);
        ShowDetails();
    }

    // The chosen rider sits on the bike shown, and rider browsing starts again from him.
    private void SeatChosenRider()
    {
        SetCharacter();
        if (riderUnlock.IsAlive()) riderUnlock.OnCurrentCharacterChange(GlobalPrefs.SelectedCharacter);
    }

    /// <summary>The select button of the rider browsed.</summary>
    public void SelectBrowsedRider()
    {
        int index = riderUnlock.IsAlive() ? riderUnlock.currentCharacterIndex : 0;
        if (riderUnlock.IsAlive() && !riderUnlock.isCharacterUnlocked(index)) return;
        ChangeChracter(index);
        // The rider button shows the rider on the bike stored under "SelectedBike"; the bike on screen seats him.
        SetCharacter();
        ShowDetails();
    }

    private void ShowNotEnough(int shortfall)
    {
        if (notEnoughText.IsAlive())
        {
            notEnoughText.Value = $"You need {shortfall.ToString(CultureInfo.InvariantCulture)} more coins for this bike.\n"
                                  + $"Watch a video for {watchVideoReward.ToString(CultureInfo.InvariantCulture)} free coins?";
        }
        if (pnlNotEnough.IsAlive()) pnlNotEnough.SetActive(true);
    }

    /// <summary>Hides the not-enough-coins panel.</summary>
    public void CloseNotEnough()
    {
        ButtonSound();
        if (pnlNotEnough.IsAlive()) pnlNotEnough.SetActive(false);
    }

    // The texts around the bike: name, category, technical data, stars, position in the list, rider.
    internal void ShowDetails()
    {
        if (!_started || (uint)currentIndex >= (uint)shopData.shopItems.Length) return;
        var item = Shown;
        if (bikeNameText.IsAlive()) bikeNameText.Value = item.bikeName.ToUpperInvariant();
        if (categoryText.IsAlive()) categoryText.Value = item.bikeCategoryName;
        if (detailsText.IsAlive())
        {
            detailsText.Value = $"Engine  {item.Engine}\nDisplacement  {item.Displacement}\nPower  {item.Power}\nWeight  {item.weight}";
        }
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i].IsAlive()) stars[i].Color = i < item.starRating ? GameTheme.Coin : UiTheme.Track;
        }
        if (bikeNumberText.IsAlive())
        {
            bikeNumberText.Value = $"{(currentIndex + 1).ToString(CultureInfo.InvariantCulture)} / {BikeCount.ToString(CultureInfo.InvariantCulture)}";
        }
        int rider = riderUnlock.IsAlive() ? riderUnlock.currentCharacterIndex : GlobalPrefs.SelectedCharacter;
        if ((uint)rider >= (uint)RiderModel.Looks.Length) rider = 0;
        if (riderNameText.IsAlive()) riderNameText.Value = RiderModel.Looks[rider].Name.ToUpperInvariant();
        if (riderSelectText.IsAlive()) riderSelectText.Value = rider == GlobalPrefs.SelectedCharacter ? "RIDING" : "SELECT RIDER";
    }
}
