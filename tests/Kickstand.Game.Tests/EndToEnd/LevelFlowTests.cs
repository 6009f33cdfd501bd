/*
 * Rides levels to success or failure and checks what follows: the end panels, the coins paid, the
 * stored progress and the next scene load. Most tests act through a GameSession, by steering,
 * clicking or placing the bike before a mark; the last boots the game from command line options on
 * a clock it advances itself. Coins are compared as differences from a snapshot taken before the
 * payment. After a click that reloads the level, AfterReload must run before the new controller is
 * examined, because the reload replaces the controller, bike and level objects.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Input;
using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>A level from the first gate to the end panels and on to the next start, ridden with the keyboard and mouse.</summary>
public class LevelFlowTests
{
    /// <summary>
    /// The totals a level can pay: 500 for the level plus a bonus of 30, 50, 70 or 100.
    /// </summary>
    private static readonly int[] Rewards = [530, 550, 570, 600];

    /// <summary>
    /// Throws when there is no Music object, so it suits only scenes that must have one;
    /// MusicPlayingIfAny covers the menu.
    /// </summary>
    private static bool MusicPlaying() => GameObject.Find("Music")!.GetComponent<AudioSource>()!.IsPlaying;

    /// <summary>
    /// A label that is missing or holds no whole number throws here, so an unfilled reward line
    /// fails the test.
    /// </summary>
    private static int Shown(Kickstand.Engine.UI.Text? label) => int.Parse(label!.Value, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Throttle_alone_takes_the_wheelie_road_through_its_first_gate_and_off_the_first_bend_into_a_failed_level()
    {
        using var s = new GameSession("Wheelie", 0);
        var gates = s.Level.checkpoints;
        Assert.True(gates[0].GameObject.ActiveSelf);
        Assert.False(gates[1].GameObject.ActiveSelf);

        s.Hold(KeyCode.W);
        Assert.True(s.H.RunUntil(() => s.Level.currentCheckPointIndex == 1, 15f), $"No gate passed; bike at {s.Body.Position}.");
        Assert.False(gates[0].GameObject.ActiveSelf);
        Assert.True(gates[1].GameObject.ActiveSelf);
        Assert.True(GameHandler.isPlayingGame);

        // The road bends away; a rider who never steers leaves it and lands in the fail zone.
        Assert.True(s.H.RunUntil(() => !GameHandler.isPlayingGame, 20f));
        s.Input.ReleaseAll();
        Assert.True(s.Crash.isRagdollActivated);
        Assert.True(s.Crash.characterRagdollInstance.IsAlive());
        Assert.False(s.Bike.ActiveSelf);
        // Taken after the crash but before the panel appears, so the difference later is the
        // payment made with the panel.
        int before = GlobalPrefs.TotalCoins;

        // The fail panel comes 2 s later, with the reward lines filled and paid once.
        s.H.RunFor(1.8f);
        Assert.False(GameSession.Shown("FailPanel"));
        Assert.True(MusicPlaying());
        s.H.RunFor(0.4f);
        Assert.True(GameSession.Shown("FailPanel"));
        Assert.True(GameSession.Shown("RewardBlock"));
        Assert.False(GameSession.Shown("SuccessPanel"));
        Assert.False(s.G.controlCanvas!.Enabled);
        Assert.False(MusicPlaying());
        // The long wait lets the labels settle and would expose a second payment.
        s.H.RunFor(5f);
        int paid = GlobalPrefs.TotalCoins - before;
        Assert.Contains(paid, Rewards);
        Assert.Equal(paid, Shown(s.G.txtReward));
        // The label shows the whole balance, which equals this one payment only because a new
        // player starts with no coins.
        Assert.Equal(paid, Shown(s.G.GlobalCoinsTxt));
        Assert.Equal((0, 1), (s.Successes, s.Failures));
    }

    public static TheoryData<string, int> Levels() => new()
    {
        { "Wheelie", 0 },
        { "Stunt", 1 },
        { "Stunt", 3 },
        { "Stunt", 10 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_ridden_level_ends_once_at_its_end_point_and_pays_a_reward_that_outlives_the_game(string mode, int level)
    {
        using var s = new GameSession(mode, level);
        Assert.Equal(level, GameHandler.levelNo);
        int before = GlobalPrefs.TotalCoins;
        var plan = s.Plan;

        Assert.True(s.RideToTheEnd(150f), $"Level {level}: still riding at {s.Body.Position}, gate {s.Level.currentCheckPointIndex}.");
        Assert.False(s.Crash.isRagdollActivated);
        // Passing gate i moves the index to i + 1, so standing at the last index means that all
        // the earlier checkpoints were counted.
        Assert.Equal(s.Level.checkpoints.Count - 1, s.Level.currentCheckPointIndex);
        s.H.Frames(2);
        Assert.True(s.Speed < 0.5f, $"Level {level}: the end point left the bike at {s.Speed:0.0} m/s.");
        Assert.False(s.G.controlCanvas!.Enabled);

        s.H.RunFor(1.2f);
        Assert.True(GameSession.Shown("SuccessPanel"));
        Assert.True(GameSession.Shown("RewardBlock"));
        Assert.False(GameSession.Shown("FailPanel"));
        int paid = GlobalPrefs.TotalCoins - before;
        Assert.Contains(paid, Rewards);
        Assert.Equal(paid, Shown(s.G.txtReward));
        Assert.Equal(500, Shown(s.G.txtLevelCompleteTotalCoins));
        Assert.Equal(paid - 500, Shown(s.G.txtBonus));

        // Rolling through the end point again, then dropping off the road, ends nothing more.
        var end = plan.End;
        int stops = 0;
        // The event serves as the sign that the end point reacted again, since the success count
        // must stay at one and cannot show it.
        s.Crash.onBikeReEnabled!.AddListener(() => stops++);
        // Starts 12 m before the end at 12 m/s, so the bike arrives after about a second, well
        // within the 4 s limit.
        s.Place(end.Position - TrackPlan.Heading(end.Yaw) * 12f, end.Yaw, 12f);
        Assert.True(s.H.RunUntil(() => stops > 0, 4f), "The end point was not ridden through again.");
        // Turning the heading by 90 degrees gives the sideways direction, and the road's width
        // plus 10 m puts the bike clear of the road, to fall into the fail zone.
        s.Place(end.Position + TrackPlan.Heading(end.Yaw + 90f) * (end.Width + 10f), end.Yaw, 5f);
        Assert.True(s.H.RunUntil(() => s.Crash.isRagdollActivated, 10f), "The bike did not reach the fail zone.");
        s.H.RunFor(4f);
        Assert.Equal((1, 0), (s.Successes, s.Failures));
        Assert.Equal(before + paid, GlobalPrefs.TotalCoins);
        Assert.True(GameSession.Shown("SuccessPanel"));
        Assert.False(GameSession.Shown("FailPanel"));

        Prefs.Save();
        // This relaunches the harness and not the session, so the new harness is held in a
        // variable of its own and disposed before the session.
        using var second = s.H.Relaunch();
        Assert.Equal(before + paid, GlobalPrefs.TotalCoins);
    }

    /// <summary>
    /// In the stunt row level 1 leads to 2 and the completions go from 4 to 5. In the wheelie row
    /// level 0 leads to 0 again, while the stored stunt level 5 and the 4 completions stay as they
    /// were.
    /// </summary>
    public static TheoryData<string, int, int, int, int> NextLevels() => new()
    {
        // mode, level ridden, level after "next", stored level after, completions added
        { "Stunt", 1, 2, 2, 1 },
        { "Wheelie", 0, 0, 5, 0 },
    };

    [Theory]
    [MemberData(nameof(NextLevels))]
    public void Next_level_on_the_success_panel_starts_the_following_level_and_moves_the_stunt_progress_only_in_stunt_mode(
        string mode, int ridden, int next, int stored, int completions)
    {
        // For wheelie the stored level is set to 5 while level 0 is ridden, so a change to the
        // stunt progress would show.
        using var s = new GameSession(mode, mode == "Wheelie" ? 5 : ridden);
        // A start other than zero tells adding to the count from overwriting it.
        Prefs.SetInt(PrefKeys.Complete, 4);
        Assert.Equal(ridden, GameHandler.levelNo);
        Assert.True(s.RideToTheEnd(150f));
        s.H.RunFor(1.5f);
        var old = s.G;

        s.Click("SuccessPanel/Panel/NextLevel");
        s.AfterReload();
        Assert.NotSame(old, s.G);
        Assert.Equal(next, GameHandler.levelNo);
        Assert.Equal(stored, GlobalPrefs.LevelNo);
        Assert.Equal(4 + completions, Prefs.GetInt(PrefKeys.Complete, 0));
        Assert.True(GameHandler.isPlayingGame);
        Assert.False(GameSession.Shown("SuccessPanel"));
        Assert.True(s.G.levels[next].levelObject!.ActiveInHierarchy);
        // Only the level in play has an object; the other slots must be empty after the reload.
        Assert.Equal([next], Enumerable.Range(0, s.G.levels.Length).Where(i => s.G.levels[i].levelObject != null));
        var spawn = s.G.levels[next].levelObject!.Transform.GetChild(0);
        Assert.True(Vector3.Distance(spawn.Position, s.Body.Position) < 1.5f);
        Assert.Equal(0, s.Level.currentCheckPointIndex);
        Assert.True(s.Level.checkpoints[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_next_level_after_the_last_stunt_level_falls_back_to_a_playable_one()
    {
        int last = LevelTables.All.Count - 1;
        using var s = new GameSession("Stunt", last);
        Assert.Equal(last, GameHandler.levelNo);
        // Ends the level at once, without a ride, since only the step to the next level matters
        // here.
        s.G.LevelUP(0f);
        s.H.RunFor(1.5f);
        s.Click("SuccessPanel/Panel/NextLevel");
        s.AfterReload();
        // The fallback may be any stunt level, but not 0, the wheelie road, nor an index past the
        // table.
        Assert.InRange(GameHandler.levelNo, 1, last);
        Assert.True(s.G.levels[GameHandler.levelNo].levelObject!.ActiveInHierarchy);
        Assert.True(s.Bike.ActiveInHierarchy);
        Assert.True(GameHandler.isPlayingGame);
    }

    [Fact]
    public void Try_again_on_the_fail_panel_reloads_a_fresh_level_that_can_be_ridden_again()
    {
        using var s = new GameSession("Wheelie", 0);
        s.Hold(KeyCode.W);
        Assert.True(s.H.RunUntil(() => !GameHandler.isPlayingGame, 30f));
        s.Input.ReleaseAll();
        s.H.RunFor(2.5f);
        Assert.True(GameSession.Shown("FailPanel"));
        int coins = GlobalPrefs.TotalCoins;
        var old = s.G;
        var oldBike = s.Bike;

        s.Click("FailPanel/Panel/Restart");
        s.AfterReload();
        Assert.NotSame(old, s.G);
        // A dead old bike and a new controller show that the scene was rebuilt and not merely
        // reset.
        Assert.False(oldBike.IsAlive());
        Assert.Equal(0, GameHandler.levelNo);
        Assert.False(GameSession.Shown("FailPanel"));
        Assert.False(GameSession.Shown("RewardBlock"));
        Assert.True(GameHandler.isPlayingGame);
        Assert.True(s.G.controlCanvas!.Enabled);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(MusicPlaying());
        Assert.False(s.Crash.isRagdollActivated);
        Assert.True(s.Speed < 0.5f);
        Assert.Equal(coins, GlobalPrefs.TotalCoins);
        Assert.Equal(coins, Shown(s.G.GlobalCoinsTxt));
        Assert.Equal(0, s.Level.currentCheckPointIndex);
        Assert.Single(GameObject.FindObjectsOfType<GameHandler>());

        // Riding to the first gate again proves that input, physics and checkpoints work in the
        // reloaded level, beyond its looking fresh.
        s.Hold(KeyCode.W);
        Assert.True(s.H.RunUntil(() => s.Level.currentCheckPointIndex == 1, 15f));
    }

    [Fact]
    public void Home_from_a_paused_level_reaches_a_running_menu_whose_mode_buttons_start_the_right_levels()
    {
        using var s = new GameSession("Stunt", 2);
        s.Hold(KeyCode.W);
        s.H.RunFor(1f);
        s.Input.ReleaseAll();
        s.Tap(KeyCode.Escape);
        Assert.Equal(0f, Time.TimeScale);
        s.Click("PausePanel/Panel/Home");
        s.H.Frames(3);
        Assert.Equal("MainMenu", s.H.Engine.SceneManager.ActiveScene.Name);
        // The pause set the time scale to 0, and the scale is static, so it has to be restored on
        // the way out or the menu would stand still.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(MusicPlayingIfAny());

        s.PlayFromMenu("WheelieMode");
        Assert.Equal("GamePlayScene", s.H.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(0, GameHandler.levelNo);
        Assert.False(s.G.radarPanel!.ActiveInHierarchy);
        // The wheelie road runs as level 0 without touching the stored stunt level, which is why
        // the stunt button can return to level 2 below.
        Assert.Equal(2, GlobalPrefs.LevelNo);

        s.Click("PauseButton");
        s.Click("PausePanel/Panel/Home");
        s.H.Frames(3);
        s.PlayFromMenu("StuntMode");
        Assert.Equal(2, GameHandler.levelNo);
        Assert.True(s.G.radarPanel!.ActiveInHierarchy);
        Assert.True(GameHandler.isPlayingGame);
        Assert.Equal(1f, Time.TimeScale);
    }

    private static bool MusicPlayingIfAny() => GameObject.Find("Music")?.GetComponent<AudioSource>()?.IsPlaying ?? false;

    [Fact]
    public void Gates_count_only_in_order_and_a_back_wheelie_through_the_finish_pays_its_pile_with_the_reward()
    {
        using var s = new GameSession("Wheelie", 0);
        var plan = s.Plan;
        // Sets the bike 10 m before the mark, heading through it; at 15 m/s it gets there in about
        // 0.7 s, inside the waits used below.
        void Through(TrackMark mark, float speed) => s.Place(mark.Position - TrackPlan.Heading(mark.Yaw) * 10f, mark.Yaw, speed);

        // The second gate is still shut: riding through it first counts for nothing.
        Through(plan.Gates[1], 15f);
        s.H.RunFor(1.5f);
        Assert.Equal(0, s.Level.currentCheckPointIndex);
        // The finish too must ignore a bike that has not passed the gates, so the level is still
        // in play afterwards.
        Through(plan.End, 15f);
        s.H.RunFor(1.5f);
        Assert.True(GameHandler.isPlayingGame);

        for (int i = 0; i < plan.Gates.Count; i++)
        {
            Through(plan.Gates[i], 15f);
            Assert.True(s.H.RunUntil(() => s.Level.currentCheckPointIndex == i + 1, 3f), $"Gate {i} did not count.");
            Assert.False(s.Level.checkpoints[i].GameObject.ActiveSelf);
        }

        int before = GlobalPrefs.TotalCoins;
        var end = plan.End;
        // 40 m at 20 m/s leaves about 2 s on the back wheel before the finish, time for a bonus
        // pile to grow.
        s.Place(end.Position - TrackPlan.Heading(end.Yaw) * 40f, end.Yaw, 20f);
        s.Hold(KeyCode.Q);
        Assert.True(s.H.RunUntil(() => !GameHandler.isPlayingGame, 5f));
        s.Input.ReleaseAll();
        s.H.RunFor(3f);
        int reward = Shown(s.G.txtReward);
        Assert.Contains(reward, Rewards);
        // What remains after the level's reward is the pile: if the balance rose by 542 and the
        // reward was 530, the pile paid 12, a multiple of 3.
        int pile = GlobalPrefs.TotalCoins - before - reward;
        Assert.True(pile >= 3 && pile % 3 == 0, $"The bonus pile paid {pile}.");
        Assert.Equal(GlobalPrefs.TotalCoins, Shown(s.G.GlobalCoinsTxt));
        Assert.Equal((1, 0), (s.Successes, s.Failures));
    }

    [Fact]
    public void The_test_track_leads_back_to_the_main_menu_by_Escape_or_its_home_button()
    {
        using var s = new GameSession("Stunt", 1);
        s.H.Engine.SceneManager.LoadScene("TestTrack");
        s.H.Frames(3);
        Assert.Equal("TestTrack", s.H.Engine.SceneManager.ActiveScene.Name);
        s.Tap(KeyCode.Escape);
        s.H.Frames(3);
        Assert.Equal("MainMenu", s.H.Engine.SceneManager.ActiveScene.Name);

        s.H.Engine.SceneManager.LoadScene("TestTrack");
        s.H.Frames(3);
        s.Click("HomeButton");
        s.H.Frames(3);
        Assert.Equal("MainMenu", s.H.Engine.SceneManager.ActiveScene.Name);

        s.PlayFromMenu("StuntMode");
        // The stored level is still the 1 this session began with, so visiting the test track has
        // not moved the progress.
        Assert.Equal(1, GameHandler.levelNo);
        Assert.True(GameHandler.isPlayingGame);
    }

    [Fact]
    public void Launched_at_a_stunt_level_from_the_command_line_a_keyboard_rider_reaches_the_end_panel_and_goes_on_to_the_next()
    {
        // A fresh folder for each run keeps stored coins and levels of other runs out of this one.
        string dir = Path.Combine(Path.GetTempPath(), "kickstand-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = CommandLine.Parse(["--scene", "GamePlayScene", "--mode", "Stunt", "--level", "3", "--data-dir", dir]);
            var clock = new ManualClock();
            // Declared inside the try block, so the engine is disposed before the finally block
            // deletes its data folder.
            using var engine = GameHost.Boot(options.Options!, clock, openLog: false)!;
            // Moves the clock by exactly 1/60 s for each tick, so the ride does not depend on how
            // fast the machine runs.
            void Frame()
            {
                clock.Advance(1.0 / 60.0);
                engine.Tick();
            }
            Frame();
            Assert.Equal(3, GameHandler.levelNo);
            int coins = GlobalPrefs.TotalCoins;
            var plan = TrackPlanner.Plan(LevelTables.All[3]);
            // 60 * 90 = 5400 frames caps the ride at 90 s of game time; a ride that never ends
            // then fails at the success panel check.
            for (int i = 0; i < 60 * 90 && GameHandler.isPlayingGame; i++)
            {
                GameSession.Steer(engine.Input, plan, 24f);
                Frame();
            }
            engine.Input.ReleaseAll();
            // 90 frames are 1.5 s, long enough for the success panel to appear.
            for (int i = 0; i < 90; i++) Frame();
            Assert.True(GameSession.Shown("SuccessPanel"));
            Assert.Contains(GlobalPrefs.TotalCoins - coins, Rewards);

            // Enter alone moves on, without a click; the key is down for one frame and the further
            // frames let the next level load.
            engine.Input.SetKey(KeyCode.Enter, true);
            Frame();
            engine.Input.SetKey(KeyCode.Enter, false);
            for (int i = 0; i < 5; i++) Frame();
            Assert.Equal(4, GameHandler.levelNo);
            Assert.True(GameHandler.isPlayingGame);
            Assert.False(GameSession.Shown("SuccessPanel"));
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleaning up does not hide
            // the test's own result.
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
