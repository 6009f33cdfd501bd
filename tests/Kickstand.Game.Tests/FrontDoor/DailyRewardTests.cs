/*
 * Tests the seven-day reward from two sides: the panel that pays coins and shows a text, and the
 * package that decides which day can be claimed. Both run on a clock the tests control, because
 * the package reads _now through a delegate whenever it needs the time. Assigning _now therefore
 * moves time for an existing package, but the panel needs Refresh to show the new state.
 */
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.DailyReward;
using Kickstand.Game.Flow;
using Kickstand.Platform.DailyRewards;

namespace Kickstand.Game.Tests.FrontDoor;

public sealed class DailyRewardTests
{
    /// <summary>
    /// Set to 18:00 so that the next UTC midnight is only six hours off. A rule of 24 hours between
    /// claims would then give a different answer from the calendar-day rule tested here.
    /// </summary>
    private DateTime _now = new(2027, 3, 10, 18, 0, 0, DateTimeKind.Utc);

    private (DailyRewards Package, DailyRewardsInterface Panel) Panel(EngineHarness h)
    {
        var package = new DailyRewards(h.Engine.Prefs, () => _now, DailyRewards.SevenDays);
        h.Engine.SceneManager.Register("Menu", _ =>
        {
            var panel = DailyRewardPanel.Build(UiBuilder.Canvas("C"), package);
            panel.GameObject.SetActive(true);
        });
        h.Engine.SceneManager.LoadImmediately(0);
        h.Frame();
        return (package, GameObject.FindObjectOfType<DailyRewardsInterface>()!);
    }

    /// <summary>
    /// Day 1 pays 500, day 2 pays 1000 and days 3 to 7 pay 1500, doubled when the flag is set. Days
    /// 0 and 8 lie outside the cycle: they pay nothing, even when doubled, yet the reward panel
    /// still opens.
    /// </summary>
    [Theory]
    [InlineData(1, false, "Congratulations! You got Free 500 Cash", 500)]
    [InlineData(1, true, "Congratulations! You got Double Reward 1000 Cash", 1000)]
    [InlineData(2, false, "Congratulations! You got Free 1000 Cash", 1000)]
    [InlineData(2, true, "Congratulations! You got Double Reward 2000 Cash", 2000)]
    [InlineData(3, false, "Congratulations! You got Free 1500 Cash", 1500)]
    [InlineData(5, true, "Congratulations! You got Double Reward 3000 Cash", 3000)]
    [InlineData(7, false, "Congratulations! You got Free 1500 Cash", 1500)]
    [InlineData(8, false, "Congratulations! You've got 0 Coins", 0)]
    [InlineData(0, true, "Congratulations! You've got 0 Coins", 0)]
    public void The_claim_handler_pays_by_day_and_double_claim(int day, bool doubled, string text, int coins)
    {
        using var h = new EngineHarness();
        var (_, panel) = Panel(h);
        // Starting from 7 shows that the prize is added to the balance and does not replace it.
        GlobalPrefs.TotalCoins = 7;
        Prefs.SetInt(PrefKeys.DoubleClaim, doubled ? 1 : 0);
        panel.OnClaimPrize(day);
        Assert.Equal(text, panel.textReward!.Value);
        Assert.Equal(7 + coins, GlobalPrefs.TotalCoins);
        Assert.True(panel.panelReward!.ActiveSelf);
    }

    [Fact]
    public void One_claim_a_UTC_day_through_the_seven_day_cycle_and_a_second_claim_the_same_day_pays_nothing()
    {
        using var h = new EngineHarness();
        var (package, panel) = Panel(h);
        int paid = 0;
        // Eight rounds take the cycle one day past its end, where the available reward wraps back
        // to day 1.
        for (int day = 1; day <= 8; day++)
        {
            Assert.Equal(day == 8 ? 1 : day, package.availableReward);
            int before = GlobalPrefs.TotalCoins;
            panel.buttonClaim!.OnClick.Invoke();
            paid += GlobalPrefs.TotalCoins - before;
            Assert.False(panel.readyToClaim);
            Assert.False(panel.buttonClaim.Interactable);

            int after = GlobalPrefs.TotalCoins;
            // Invokes the click event directly although the button is no longer interactable, so
            // the refusal has to come from the claim logic and not from the disabled button.
            panel.buttonClaim.OnClick.Invoke();
            Assert.Equal(after, GlobalPrefs.TotalCoins);
            Assert.Equal(0, package.availableReward);
            Assert.Equal(_now.Date.AddDays(1), package.NextClaimUtc);
            // Past midnight UTC the next day opens.
            _now = _now.Date.AddDays(1).AddMinutes(5);
            panel.Refresh();
        }
        // Day 1, day 2, five days at 1500 and the wrapped day 1 make 9500.
        Assert.Equal(500 + 1000 + 5 * 1500 + 500, paid);
    }

    [Fact]
    public void A_clock_turned_back_before_the_last_claim_is_refused()
    {
        using var h = new EngineHarness();
        var (package, _) = Panel(h);
        Assert.True(package.ClaimPrize());
        // Now three days before the claim just made. Without the check on the clock, this
        // different date could pass for a new day.
        _now = _now.AddDays(-3);
        Assert.True(package.ClockBehindLastClaim);
        Assert.Equal(0, package.availableReward);
        Assert.False(package.ClaimPrize());
        Assert.Contains("clock is behind", DailyRewardsInterface.DueText(package));
    }

    [Fact]
    public void The_claim_is_on_disk_before_the_coins_are_paid_so_a_relaunch_cannot_claim_again()
    {
        using var h = new EngineHarness();
        var (package, _) = Panel(h);
        string? onDisk = null;
        package.onClaimPrize += _ => onDisk = File.ReadAllText(h.Engine.Prefs.FilePath);
        package.ClaimPrize();
        Assert.Contains(DailyRewards.LastClaimKey, onDisk);

        // The game dies before the coins are saved: the next launch finds the day claimed.
        var store = new PreferenceStore(h.Engine.Prefs.FilePath);
        store.Reload();
        Assert.Equal(0, new DailyRewards(store, () => _now, DailyRewards.SevenDays).availableReward);
    }
}
