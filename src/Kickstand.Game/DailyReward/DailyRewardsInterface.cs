using Kickstand.Engine.Rendering;
using Kickstand.Game.Look;
using System.Globalization;
using Kickstand.Engine.Storage;
using Kickstand.Game.Audio;
using Kickstand.Engine.UI;
using Kickstand.Game.Coins;
using Kickstand.Game.Flow;
using Kickstand.Platform.DailyRewards;

namespace Kickstand.Game.DailyReward;

/// <summary>
/// The daily-reward panel: the days of the cycle, the single and double claim buttons, the time
/// until the next day opens, and the claim handler that pays the day's coins.
/// </summary>
public sealed class DailyRewardsInterface : Behaviour
{
    public Button? buttonClaim;
    public Button? button2xClaim;
    public GameObject? panelReward;
    public Text? textReward;
    public Image? imageReward;
    public bool readyToClaim;
    public DailyRewards? dailyRewards;

    /// <summary>One tile per day of the cycle (day 1 first), highlighted while that day is open.</summary>
    public List<Image> dayTiles = [];

    /// <summary>Says when the next reward opens, or that one is ready.</summary>
    public Text? textTimeDue;

    public static readonly Color TileOpen = UiTheme.Success;
    public static readonly Color TileClaimed = new(0.35f, 0.38f, 0.5f, 0.9f);
    public static readonly Color TileLater = new(0.16f, 0.2f, 0.34f, 0.95f);

    private readonly Action<int> _onClaim;
    private float _refreshTimer;

    public DailyRewardsInterface() => _onClaim = OnClaimPrize;

    protected override void Awake() => dailyRewards ??= DailyRewards.For(GameEngine.Current);

    protected override void OnEnable()
    {
        if (dailyRewards != null) dailyRewards.onClaimPrize += _onClaim;
        // Each opening starts on the days, not on the last congratulation.
        if (panelReward.IsAlive()) panelReward.SetActive(false);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (dailyRewards != null) dailyRewards.onClaimPrize -= _onClaim;
    }

    protected override void Start()
    {
        buttonClaim?.OnClick.AddListener(() => Claim(doubled: false));
        button2xClaim?.OnClick.AddListener(() => Claim(doubled: true));
        Refresh();
    }

    protected override void Update()
    {
        // The countdown text moves once a second.
        _refreshTimer += Time.UnscaledDeltaTime;
        if (_refreshTimer < 1f) return;
        _refreshTimer = 0f;
        Refresh();
    }

    /// <summary>True while a day can be claimed.</summary>
    public bool IsReady => dailyRewards?.availableReward > 0;

    /// <summary>Enter on the panel: closes the congratulation, else claims the open day, else closes the panel.</summary>
    public void ClaimFromKeyboard()
    {
        if (panelReward.IsAlive() && panelReward.ActiveSelf) GameObject.SetActive(false);
        else if (IsReady) Claim(doubled: false);
        else GameObject.SetActive(false);
    }

    private void Claim(bool doubled)
    {
        SoundManager.Play("ButtonSound");
        Prefs.SetInt(PrefKeys.DoubleClaim, doubled ? 1 : 0);
        dailyRewards?.ClaimPrize();
        readyToClaim = false;
        Refresh();
    }

    /// <summary>Shows the open day, the claim buttons and the time until the next day.</summary>
    public void Refresh()
    {
        if (dailyRewards == null) return;
        int open = dailyRewards.availableReward;
        readyToClaim = open > 0;
        if (buttonClaim.IsAlive()) buttonClaim.Interactable = readyToClaim;
        if (button2xClaim.IsAlive()) button2xClaim.Interactable = readyToClaim;
        int claimedUpTo = open > 0 ? open - 1 : dailyRewards.LastClaimedDay;
        for (int i = 0; i < dayTiles.Count; i++)
        {
            if (!dayTiles[i].IsAlive()) continue;
            int day = i + 1;
            dayTiles[i].Color = day == open ? TileOpen : day <= claimedUpTo ? TileClaimed : TileLater;
        }
        if (textTimeDue.IsAlive()) textTimeDue.Value = readyToClaim ? $"Day {open} is ready to claim!" : DueText(dailyRewards);
    }

    /// <summary>"Next reward in 05:04:03" (or why none opens).</summary>
    public static string DueText(DailyRewards rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        if (rewards.ClockBehindLastClaim) return "The clock is behind your last claim: come back later.";
        var left = rewards.TimeUntilNextClaim;
        return "Next reward in " + ((int)left.TotalHours).ToString("00", CultureInfo.InvariantCulture) + left.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>The claim handler: pays the day's coins (written with the claim) and shows the congratulation.</summary>
    public void OnClaimPrize(int day)
    {
        var reward = dailyRewards != null && day >= 1 && day <= dailyRewards.rewards.Count ? dailyRewards.rewards[day - 1] : null;
        bool doubled = Prefs.GetInt(PrefKeys.DoubleClaim, 0) == 1;
        int? coins = day switch
        {
            1 => 500,
            2 => 1000,
            >= 3 and <= 7 => 1500,
            _ => null,
        };
        string text;
        if (coins is int c)
        {
            int paid = doubled ? c * 2 : c;
            // The claim's record is set and not yet written: the coins go to the disk with it, in one write.
            CoinBank.Current.Earn(paid, CoinReasons.DailyClaim + day.ToString(CultureInfo.InvariantCulture));
            text = doubled ? $"Congratulations! You got Double Reward {paid} Cash" : $"Congratulations! You got Free {paid} Cash";
        }
        else
        {
            text = "Congratulations! You've got " + (reward?.Amount ?? 0).ToString(CultureInfo.InvariantCulture) + " Coins";
        }
        if (panelReward.IsAlive()) panelReward.SetActive(true);
        if (imageReward.IsAlive() && reward != null) imageReward.Sprite = Picture(reward.Picture);
        SetText(text);
    }

    private void SetText(string text)
    {
        if (textReward.IsAlive()) textReward.Value = text;
    }

    private static Sprite Picture(string name) => name switch
    {
        "Star" => UiSprites.Star,
        _ => GameSprites.Coin,
    };
}
