/*
 * Checks that coins are earned and spent without overflow, reach the disk before the call returns,
 * and show up in the labels. The first tests call CoinBank directly; the later ones go through the
 * menu, the garage and a level, starting both from a small total and from just under the int
 * limit. OnDisk reads the saved file through a store of its own, so a total that is only in memory
 * does not pass. Totals and disk are compared first, and the labels only after some more time has
 * run.
 */
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Coins;
using Kickstand.Game.DailyReward;
using Kickstand.Game.Flow;
using Kickstand.Game.Garage;
using Kickstand.Game.Menus;
using Kickstand.Game.Scenes;
using Kickstand.Game.Tests.Flow;
using Kickstand.Platform.DailyRewards;

namespace Kickstand.Game.Tests.Coins;

/// <summary>The coin total's one owner: limits, the disk before the screen, and labels that follow it.</summary>
public sealed class CoinBankTests
{
    /// <summary>
    /// Opens a new store on the file at each call, so it sees what was written and not what the
    /// engine holds in memory. A missing key gives -1, which none of the expected totals equals.
    /// </summary>
    private static int OnDisk(EngineHarness h) => new PreferenceStore(Path.Combine(h.DataFolder, PreferenceStore.FileName)).GetInt(GlobalPrefs.Currency, -1);

    /// <summary>
    /// The cases sit around the limit: 530 added at 100 below it would overflow by 430 and is held,
    /// while 530 added at 530 below lands on it exactly. A negative total is not lifted to zero:
    /// -50 and 30 give -20.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 530, int.MaxValue)]
    [InlineData(int.MaxValue - 530, 530, int.MaxValue)]
    [InlineData(-50, 30, -20)]
    public void Earning_holds_the_total_at_the_limit_instead_of_wrapping_and_is_on_the_disk_when_it_returns(int before, int amount, int after)
    {
        using var h = new EngineHarness();
        GlobalPrefs.TotalCoins = before;
        var changes = new List<CoinChange>();
        // Subscribed after the total is set, so just the earning is recorded. At the limit the
        // change is still reported, with the same total before and after.
        CoinBank.Current.Changed += changes.Add;
        Assert.True(CoinBank.Current.Earn(amount, "test"));
        Assert.Equal(after, GlobalPrefs.TotalCoins);
        Assert.Equal(after, OnDisk(h));
        Assert.Equal([new CoinChange(before, after, "test")], changes);
    }

    [Theory]
    [InlineData(1000, 1000, SpendResult.Spent, 0)]
    [InlineData(999, 1000, SpendResult.NotEnough, 999)]
    [InlineData(int.MaxValue, 2500, SpendResult.Spent, int.MaxValue - 2500)]
    public void Spending_takes_only_what_the_total_holds_and_writes_it_with_its_journal_entry(int before, int cost, SpendResult result, int after)
    {
        using var h = new EngineHarness();
        GlobalPrefs.TotalCoins = before;
        // Saves the starting total first, so that after a refused spend the disk holds 999 and not
        // the -1 of a missing key.
        Prefs.Save();
        Assert.Equal(result, CoinBank.Current.TrySpend(cost, "test", new CoinJournalEntry("Bought", 7)));
        Assert.Equal(after, OnDisk(h));
        var disk = new PreferenceStore(Path.Combine(h.DataFolder, PreferenceStore.FileName));
        // The journal entry must reach the disk with a paid spend and stay absent after a refused
        // one, where the fallback -1 shows.
        Assert.Equal(result == SpendResult.Spent ? 7 : -1, disk.GetInt("Bought", -1));
    }

    [Fact]
    public void A_spend_that_cannot_be_written_takes_nothing()
    {
        using var h = new EngineHarness();
        // A folder where the preferences file should be: the store cannot write it.
        Directory.CreateDirectory(Path.Combine(h.DataFolder, PreferenceStore.FileName));
        GlobalPrefs.TotalCoins = 3000;
        Assert.Equal(SpendResult.NotSaved, CoinBank.Current.TrySpend(1000, "test", new CoinJournalEntry("Bought", 1)));
        // The failed write must leave the total in memory as it was and drop the journal key too,
        // so the player neither pays nor owns anything.
        Assert.Equal(3000, GlobalPrefs.TotalCoins);
        Assert.False(Prefs.HasKey("Bought"));
        Assert.Contains(SaveHealth.Current.Unsaved, u => u.StartsWith(PreferenceStore.FileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// The names select the branch in the test below. A new earner needs its own case there, or it
    /// falls to the default and pays the garage coins.
    /// </summary>
    public static TheoryData<string, int> MenuEarners() => new()
    {
        { "daily claim", 500 },
        { "daily claim 2x", 1000 },
        { "main menu rewarded ad", 1000 },
        { "garage free coins", 1000 },
    };

    /// <summary>Each earning of the main menu, from near the limit: held there, on the disk, and shown by every coin label of the garage.</summary>
    [Theory]
    [MemberData(nameof(MenuEarners))]
    public void Every_earning_of_the_main_menu_is_kept_held_at_the_limit_and_followed_by_the_labels(string earner, int amount)
    {
        foreach (int before in new[] { 2000, int.MaxValue - 10 })
        {
            using var h = new EngineHarness();
            var noon = new DateTime(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);
            // The fixed clock goes in before the menu loads, so the claim does not depend on the
            // day the test runs.
            DailyRewards.Use(h.Engine, new DailyRewards(h.Engine.Prefs, () => noon, DailyRewards.SevenDays));
            GlobalPrefs.TotalCoins = before;
            BuildList.RegisterAll(h.Engine);
            h.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
            h.Frames(3);
            switch (earner)
            {
                case "daily claim":
                case "daily claim 2x":
                    var panel = GameObject.FindObjectOfType<DailyRewardsInterface>(includeInactive: true)!;
                    panel.GameObject.SetActive(true);
                    h.Frame();
                    (earner == "daily claim" ? panel.buttonClaim : panel.button2xClaim)!.OnClick.Invoke();
                    break;
                case "main menu rewarded ad":
                    // Calls the payout itself, so no ad has to be loaded or watched.
                    GameObject.FindObjectOfType<MainMenu>()!.PayRewardedCoins();
                    break;
                default:
                    ShopUI.ins!.PayFreeCash();
                    break;
            }
            // For the daily claim, 2000 becomes 2500, and 10 below the limit becomes the limit.
            int after = CoinBank.SaturatingAdd(before, amount);
            Assert.Equal(after, GlobalPrefs.TotalCoins);
            Assert.Equal(after, OnDisk(h));
            h.RunFor(1.2f);
            // Assert.All passes on an empty list, so this line makes sure there are labels to
            // compare.
            Assert.NotEmpty(ShopUI.ins!.totalCoinsText);
            Assert.All(ShopUI.ins!.totalCoinsText, l => Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Value));
        }
    }

    public enum LevelEarner { LevelEnd, DoubleReward, BackWheelie, BackWheelieAfterRestart }

    /// <summary>Each earning of a level, from near the limit: held there, on the disk, and shown by the HUD's label.</summary>
    [Theory]
    [InlineData(LevelEarner.LevelEnd)]
    [InlineData(LevelEarner.DoubleReward)]
    [InlineData(LevelEarner.BackWheelie)]
    [InlineData(LevelEarner.BackWheelieAfterRestart)]
    public void Every_earning_of_a_level_is_kept_held_at_the_limit_and_followed_by_the_hud(LevelEarner earner)
    {
        foreach (int before in new[] { 100, int.MaxValue - 10 })
        {
            using var f = new LevelFixture("Stunt");
            GlobalPrefs.TotalCoins = before;
            f.Started();
            int expected;
            switch (earner)
            {
                case LevelEarner.LevelEnd:
                case LevelEarner.DoubleReward:
                    f.Handler.LevelUP(0f);
                    f.H.RunFor(1.2f);
                    // The reward is read from the level-end label after it has had 1.2 seconds, so
                    // the test does not depend on the level's payout table.
                    int reward = int.Parse(f.Handler.txtReward!.Value, System.Globalization.CultureInfo.InvariantCulture);
                    expected = CoinBank.SaturatingAdd(before, reward);
                    if (earner == LevelEarner.DoubleReward)
                    {
                        f.Handler.onCoins2X();
                        // Doubling pays the same reward a second time on top of the first: from
                        // 100, a reward of 50 would give 150 and then 200.
                        expected = CoinBank.SaturatingAdd(expected, reward);
                    }
                    break;
                default:
                    f.Handler.CoinAddImageShow();
                    f.H.RunFor(3.05f);
                    f.Handler.CoinAddImageHide();
                    if (earner == LevelEarner.BackWheelieAfterRestart)
                    {
                        // The restart comes before the wait that follows the wheelie, so its 9
                        // coins must still arrive: 100 becomes 109 with or without it.
                        f.Handler.Restart();
                        f.H.Frames(2);
                    }
                    f.H.RunFor(1.6f);
                    expected = CoinBank.SaturatingAdd(before, 9);
                    break;
            }
            Assert.Equal(expected, GlobalPrefs.TotalCoins);
            Assert.Equal(expected, OnDisk(f.H));
            f.H.RunFor(1.1f);
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Handler.GlobalCoinsTxt!.Value);
        }
    }
}
