using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.DailyReward;
using Kickstand.Game.Flow;
using Kickstand.Game.Progress;
using Kickstand.Game.Tests.Flow;
using Kickstand.Game.Tests.Garage;
using Kickstand.Platform.DailyRewards;

namespace Kickstand.Game.Tests.Saves;

/// <summary>
/// A claim, a purchase and a level pass cut at every step of every file write they make (the data
/// folder as a kill at that moment would leave it), then the game started again on what was left:
/// coins, claim, bike and progress agree. Paid means kept; not paid means nothing taken.
/// </summary>
public sealed class KillPointTests
{
    /// <summary>The data folder copied before <paramref name="act"/> and after each step of each atomic write it makes.</summary>
    private static List<(string Moment, string Folder)> KillPoints(string dataFolder, Action act)
    {
        var points = new List<(string, string)>();
        var failures = new List<string>();
        void Snapshot(string moment)
        {
            // The watch must never fail the write it watches: what went wrong is reported after the act.
            try { TakeSnapshot(moment); }
            catch (Exception e) { failures.Add($"{moment}: {e.GetType().Name}: {e.Message}"); }
        }
        void TakeSnapshot(string moment)
        {
            string copy = Path.Combine(Path.GetTempPath(), "kickstand-kill-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(copy);
            foreach (var f in Directory.GetFiles(dataFolder))
            {
                // A worker's own temporary file may be renamed away between the listing and the copy,
                // or still be open for its writing (locked): either way it is not one of the game's.
                try { File.Copy(f, Path.Combine(copy, Path.GetFileName(f))); }
                catch (FileNotFoundException) { }
                catch (IOException) when (f.EndsWith(".tmp", StringComparison.Ordinal)) { }
            }
            points.Add((moment, copy));
        }
        Snapshot("before");
        // Only the writes of the game's own thread: a worker that the watch flowed into (the remote
        // settings' cache) writes files of its own at moments of its own.
        int gameThread = Environment.CurrentManagedThreadId;
        AtomicFile.OnStep = (step, path) =>
        {
            if (Environment.CurrentManagedThreadId == gameThread) Snapshot($"{Path.GetFileName(path)} {step} (write {points.Count})");
        };
        try
        {
            act();
        }
        finally
        {
            AtomicFile.OnStep = null;
        }
        Assert.True(failures.Count == 0, "The data folder could not be copied at every step:\n" + string.Join('\n', failures));
        return points;
    }

    private static void Cleanup(IEnumerable<(string, string Folder)> points)
    {
        foreach (var (_, folder) in points)
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    private static PreferenceStore PrefsIn(string folder) => new(Path.Combine(folder, PreferenceStore.FileName));

    [Theory]
    [InlineData(false, 500)]
    [InlineData(true, 1000)]
    public void A_claim_cut_anywhere_is_paid_and_claimed_together_or_not_at_all(bool doubled, int paid)
    {
        var now = new DateTime(2027, 3, 10, 18, 0, 0, DateTimeKind.Utc);
        using var h = new EngineHarness();
        var package = new DailyRewards(h.Engine.Prefs, () => now, DailyRewards.SevenDays);
        h.Engine.SceneManager.Register("Menu", _ => DailyRewardPanel.Build(UiBuilder.Canvas("C"), package).GameObject.SetActive(true));
        h.Engine.SceneManager.LoadImmediately(0);
        h.Frame();
        GlobalPrefs.TotalCoins = 250;
        Prefs.Save();
        var panel = GameObject.FindObjectOfType<DailyRewardsInterface>()!;

        var points = KillPoints(h.DataFolder, () => (doubled ? panel.button2xClaim : panel.buttonClaim)!.OnClick.Invoke());
        try
        {
            // The claim and its coins are one write of the preferences.
            Assert.Equal(3, points.Count(p => p.Moment.StartsWith(PreferenceStore.FileName, StringComparison.Ordinal)));
            var seen = new HashSet<bool>();
            foreach (var (moment, folder) in points)
            {
                var prefs = PrefsIn(folder);
                bool claimed = prefs.GetInt(DailyRewards.LastDayKey, 0) == 1;
                int coins = prefs.GetInt(GlobalPrefs.Currency, -1);
                Assert.True(claimed ? coins == 250 + paid : coins == 250, $"{moment}: claimed {claimed}, coins {coins}");
                if (claimed) Assert.Equal(doubled ? 1 : 0, prefs.GetInt(PrefKeys.DoubleClaim, -1));
                seen.Add(claimed);
            }
            Assert.Equal(2, seen.Count);
        }
        finally { Cleanup(points); }
    }

    [Fact]
    public void A_purchase_cut_anywhere_ends_with_the_bike_and_its_price_paid_or_neither()
    {
        List<(string Moment, string Folder)> points;
        using (var s = new GarageSession())
        {
            GlobalPrefs.TotalCoins = 1000;
            s.Shop.ChangeBike(1);
            s.H.Engine.Prefs.Save();
            points = KillPoints(s.H.DataFolder, s.Shop.UnlockSelectButton);
            Assert.True(s.Shop.shopData.shopItems[1].isUnlocked);
        }
        try
        {
            var seen = new HashSet<bool>();
            foreach (var (moment, folder) in points)
            {
                // The game started again on what the kill left: the garage finishes what was paid for.
                using var again = new GarageSession(new EngineHarness(folder));
                bool unlocked = again.Shop.shopData.shopItems[1].isUnlocked;
                int coins = GlobalPrefs.TotalCoins;
                Assert.True(unlocked ? coins == 0 : coins == 1000, $"{moment}: bike 1 unlocked {unlocked}, coins {coins}");
                Assert.Equal(unlocked, again.OnDisk[1].isUnlocked);
                Assert.False(Prefs.HasKey(Kickstand.Game.Garage.GarageLedger.PendingUnlockKey), moment);
                seen.Add(unlocked);
            }
            Assert.Equal(2, seen.Count);
        }
        finally { Cleanup(points); }
    }

    [Fact]
    public void A_level_pass_cut_anywhere_ends_with_the_pass_and_its_reward_or_neither()
    {
        List<(string Moment, string Folder)> points;
        int reward;
        using (var f = new LevelFixture("Stunt", levelNo: 2))
        {
            Prefs.SetString(PrefKeys.Mode, Deployment.ProgressFileName);
            Prefs.SetInt(PrefKeys.MaxLevels, LevelFixture.LevelCount);
            GlobalPrefs.TotalCoins = 40;
            f.Started();
            f.H.Engine.Prefs.Save();
            points = KillPoints(f.H.DataFolder, () =>
            {
                f.Handler.LevelUP(0f);
                f.H.RunFor(1.2f);
            });
            reward = int.Parse(f.Handler.txtReward!.Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        try
        {
            var seen = new HashSet<bool>();
            foreach (var (moment, folder) in points)
            {
                string progress = Path.Combine(folder, LevelManger.SafeFileName(Deployment.ProgressFileName) + ".dat");
                LevelData? data = null;
                if (File.Exists(progress))
                {
                    using var stream = File.OpenRead(progress);
                    data = LevelDataFile.Read(stream, out string? problem);
                    Assert.True(data != null, $"{moment}: {problem}");
                }
                bool passed = data != null && data.getLevels()[2] && data.getStars()[1] > 0;

                // The game started again on what the kill left: a reward owed is paid at the level's start.
                int coins;
                using (var again = new LevelFixture("Stunt", levelNo: 1, dataFolder: folder))
                {
                    again.Started();
                    coins = GlobalPrefs.TotalCoins;
                    Assert.False(Prefs.HasKey(GameHandler.OwedRewardKey), moment);
                    Assert.Equal(coins, PrefsIn(folder).GetInt(GlobalPrefs.Currency, -1));
                }
                Assert.True(passed ? coins == 40 + reward : coins == 40, $"{moment}: passed {passed}, coins {coins}");
                seen.Add(passed);
            }
            Assert.Equal(2, seen.Count);
        }
        finally { Cleanup(points); }
    }
}
