/*
 * Drives the gameplay controller through LevelFixture, a small scene of six levels and two bikes,
 * from level setup to the ways a level can end. A test builds the fixture with stored preferences,
 * calls Started() to run the controller's first frame, then calls controller methods and steps
 * frames or seconds before checking the result. Timing matters, because much of an end sequence
 * happens on later frames. The controller keeps its level, bike and playing flag in statics, and a
 * reload replaces the instance, so f.Handler has to be read again after Restart or NextLevel.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Storage;
using Kickstand.Game.Audio;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Tests.Flow;

public class GameHandlerSetupTests
{
    public static TheoryData<string?, int, int, bool?> Modes => new()
    {
        // mode, stored stunt level, level that starts, radar shown (null: left as the scene has it)
        { "Wheelie", 5, 0, false },
        { "Stunt", 5, 5, true },
        { "Stunt", 3, 3, true },
        { null, 5, 0, null },
        { "Racing", 5, 0, null },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Mode_picks_the_level_and_the_radar(string? mode, int stored, int expected, bool? radar)
    {
        using var f = new LevelFixture(mode, stored).Started();
        var g = f.Handler;
        Assert.Equal(expected, GameHandler.levelNo);
        // The fixture builds the levels inactive, so this loop shows that setup switched on the
        // expected level and left the others off.
        for (int i = 0; i < LevelFixture.LevelCount; i++) Assert.Equal(i == expected, g.levels[i].levelObject!.ActiveSelf);
        Assert.Same(g.levels[expected].levelObject, g.currentLevel);
        // The fixture's radar starts active. A null row therefore expects true, meaning setup did
        // not touch it.
        Assert.Equal(radar ?? true, g.radarPanel!.ActiveSelf);
        Assert.True(GameHandler.isPlayingGame);
        Assert.True(GameHandler.LevelGameplayInProgress);
        Assert.Equal(0, GameHandler.levelScore);
    }

    [Fact]
    public void Chosen_bike_is_placed_on_the_spawn_point_and_detached()
    {
        using var f = new LevelFixture("Stunt", 3, car: 1).Started();
        var g = f.Handler;
        var bike = g.player[1].player!;
        Assert.Same(bike, g.CurrentPlayerVehicle);
        Assert.True(bike.ActiveSelf);
        Assert.False(g.player[0].player!.ActiveSelf);
        // The fixture parents both bikes to "Rigs", so a null parent proves that setup detached
        // the chosen one.
        Assert.Null(bike.Transform.Parent);
        Assert.Equal(LevelFixture.SpawnOf3, bike.Transform.Position);
        // The spawn point of level i is turned 30 * i degrees about Y, which gives 90 for level 3.
        // The heading is checked on the Rotator child rather than on the bike root, with a small
        // tolerance for float rounding.
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 90f, 0f), g.player[1].Rotator!.Transform.WorldRotation) < 0.01f);
    }

    [Fact]
    public void An_unknown_mode_keeps_the_level_and_bike_of_the_last_known_one()
    {
        // Level 4 and bike 1 are first loaded in a known mode, so the statics hold values that
        // differ from the stored level 2 set below. If the reload read the stored level anyway, it
        // would show up as 2.
        using var f = new LevelFixture("Stunt", 4, car: 1).Started();
        Prefs.SetString(PrefKeys.GameMode, "");
        GlobalPrefs.LevelNo = 2;
        f.Handler.Restart();
        f.H.Frames(2);
        Assert.Equal(4, GameHandler.levelNo);
        Assert.Equal(1, GameHandler.playerId);
        Assert.True(f.Handler.levels[4].levelObject!.ActiveSelf);
    }

    /// <summary>
    /// The scene has levels 0 to 5 and bikes 0 and 1. A bad level falls back to 1 and a bad bike to
    /// 0, each independently: in the third row level 2 is kept while bike 7 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(99, 0, 1, 0)]
    [InlineData(-1, 0, 1, 0)]
    [InlineData(2, 7, 2, 0)]
    [InlineData(-3, -2, 1, 0)]
    public void Indices_outside_the_scene_fall_back_to_valid_ones_with_a_log_line(int level, int car, int expectedLevel, int expectedCar)
    {
        using var f = new LevelFixture("Stunt", level, car).Started();
        Assert.Equal(expectedLevel, GameHandler.levelNo);
        Assert.Equal(expectedCar, GameHandler.playerId);
        Assert.True(f.Handler.levels[expectedLevel].levelObject!.ActiveSelf);
        Assert.Same(f.Handler.player[expectedCar].player, f.Handler.CurrentPlayerVehicle);
        Assert.True(f.H.Engine.HasLogged("is not in this scene"));
    }

    [Fact]
    public void Game_start_puts_the_level_texts_on_the_labels_and_the_delayed_start_waits_for_no_level()
    {
        // The configure callback runs while the scene is built, so the 3 s timer is set before the
        // controller starts. Running 4 s then goes past the moment at which a delayed start would
        // have fired.
        using var f = new LevelFixture("Stunt", 2, configure: g => g.LevelStartTimer = 3).Started();
        var g = f.Handler;
        g.ShowMission();
        f.H.RunFor(4f);
        // A level is in play, so the delayed start does nothing.
        Assert.Equal(0, f.Starts);
        g.OnGameStart();
        Assert.Equal(1, f.Starts);
        Assert.Equal("Do 2", g.levelInstructionText[0].Value);
        Assert.Equal("Type 2", g.ChallengeTypeText[0].Value);
    }
}

public class GameHandlerEndTests
{
    /// <summary>
    /// A base of 500 plus a bonus of 30, 50, 70 or 100. The list is in ascending order because one
    /// test compares it with sorted keys.
    /// </summary>
    private static readonly int[] Rewards = [530, 550, 570, 600];

    [Fact]
    public void Level_up_releases_the_buttons_at_once_then_hud_music_sound_and_after_a_second_the_reward()
    {
        using var f = new LevelFixture("Stunt", 3).Started();
        var g = f.Handler;
        // A non-zero starting balance separates the reward from the total: the reward is read back
        // as the difference from 100.
        GlobalPrefs.TotalCoins = 100;
        foreach (var b in g.uiButtons) b.isPressed = true;
        var music = Kickstand.Engine.GameObject.Find("Music")!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);

        g.LevelUP(0f);
        Assert.False(GameHandler.isPlayingGame);
        Assert.All(g.uiButtons, b => Assert.False(b.isPressed));
        Assert.True(g.controlCanvas!.Enabled);

        // The end sequence spreads over frames: the first turns off the HUD and the music, the
        // second plays the jingle. The success event and the coins must still be outstanding at
        // that point.
        f.H.Frame();
        Assert.False(g.controlCanvas.Enabled);
        Assert.False(music.IsPlaying);
        f.H.Frame();
        Assert.Equal(1, f.Played(SynthClips.JingleUp));
        Assert.Equal(0, f.Successes);
        Assert.Equal(100, GlobalPrefs.TotalCoins);

        f.H.RunFor(1f);
        Assert.Equal(1, f.Successes);
        int reward = GlobalPrefs.TotalCoins - 100;
        Assert.Contains(reward, Rewards);
        Assert.Equal("500", g.txtLevelCompleteTotalCoins!.Value);
        Assert.Equal((reward - 500).ToString(), g.txtBonus!.Value);
        Assert.Equal(reward.ToString(), g.txtReward!.Value);
        // The HUD's total counts up to the new sum.
        f.H.RunFor(1.1f);
        Assert.Equal(GlobalPrefs.TotalCoins.ToString(), g.GlobalCoinsTxt!.Value);
    }

    [Fact]
    public void Level_fail_waits_two_seconds_then_turns_the_hud_off_plays_the_fail_sound_and_pays()
    {
        using var f = new LevelFixture("Stunt", 3).Started();
        var g = f.Handler;
        g.LevelFail(2f);
        // The two runs add up to 2.1 s and straddle the 2 s delay: at 1.9 s nothing may have
        // changed, and 0.2 s later the HUD, event and payment must be done. The jingle is checked
        // one frame after that.
        f.H.RunFor(1.9f);
        Assert.True(g.controlCanvas!.Enabled);
        Assert.Equal(0, f.Failures);
        f.H.RunFor(0.2f);
        Assert.False(g.controlCanvas.Enabled);
        Assert.Equal(1, f.Failures);
        Assert.Equal(0, f.Successes);
        Assert.Contains(GlobalPrefs.TotalCoins, Rewards);
        f.H.Frame();
        Assert.Equal(1, f.Played(SynthClips.JingleDown));
    }

    [Fact]
    public void Rewards_are_the_base_plus_each_bonus_with_about_equal_chance()
    {
        var seen = new Dictionary<int, int>();
        // Fixed seeds make the spread repeatable. Each pass starts on a fresh data folder with no
        // coins, so the total after the fail is the reward itself.
        for (int seed = 1; seed <= 80; seed++)
        {
            using var f = new LevelFixture("Stunt", 1, seed: seed).Started();
            f.Handler.LevelFail(0f);
            f.H.Frames(2);
            seen[GlobalPrefs.TotalCoins] = seen.GetValueOrDefault(GlobalPrefs.TotalCoins) + 1;
        }
        // Equality with the sorted keys demands that all four rewards turn up and no other amount
        // does. With 80 runs an even split is 20 each, and the range of 8 to 35 leaves room for
        // chance.
        Assert.Equal(Rewards, seen.Keys.Order());
        Assert.All(seen.Values, n => Assert.InRange(n, 8, 35));
    }

    public enum SecondEnd { LevelUpAgain, LevelFail, CancelKeepPlaying }

    [Theory]
    [InlineData(SecondEnd.LevelUpAgain)]
    [InlineData(SecondEnd.LevelFail)]
    [InlineData(SecondEnd.CancelKeepPlaying)]
    public void A_level_ends_once_whatever_calls_the_end_again(SecondEnd second)
    {
        using var f = new LevelFixture("Stunt", 3).Started();
        var g = f.Handler;
        g.LevelUP(0f);
        // Half a second falls inside the one-second wait before the reward, so the second call
        // arrives while the first end is still pending.
        f.H.RunFor(0.5f);
        switch (second)
        {
            case SecondEnd.LevelUpAgain: g.LevelUP(0f); break;
            case SecondEnd.LevelFail: g.LevelFail(2f); break;
            case SecondEnd.CancelKeepPlaying: g.CancelKeepPlaying(); break;
        }
        // Four seconds outlasts both the reward wait and the 2 s delay of a fail, so a wrongly
        // accepted second end would have shown itself by now. A double payment would total at
        // least 1060, which is not in Rewards.
        f.H.RunFor(4f);
        Assert.Equal(1, f.Successes);
        Assert.Equal(0, f.Failures);
        Assert.Contains(GlobalPrefs.TotalCoins, Rewards);
        Assert.Equal(0, f.Played(SynthClips.JingleDown));
        Assert.Equal(1, f.Played(SynthClips.JingleUp));
    }

    [Fact]
    public void Next_level_in_stunt_mode_stores_the_next_level_and_counts_the_completion()
    {
        using var f = new LevelFixture("Stunt", 3).Started();
        Prefs.SetInt(PrefKeys.Complete, 2);
        f.Handler.NextLevel();
        f.H.Frames(2);
        Assert.Equal(4, GlobalPrefs.LevelNo);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.Complete, 0));
        Assert.Equal(4, GameHandler.levelNo);
        Assert.True(GameHandler.ins!.levels[4].levelObject!.ActiveSelf);
    }

    [Fact]
    public void Next_level_in_wheelie_mode_leaves_the_stunt_progress_alone()
    {
        // Wheelie mode plays level 0 whatever level is stored, so the stored 4 must survive as
        // stunt progress and the completion count must stay at 2.
        using var f = new LevelFixture("Wheelie", 4).Started();
        Prefs.SetInt(PrefKeys.Complete, 2);
        f.Handler.NextLevel();
        f.H.Frames(2);
        Assert.Equal(4, GlobalPrefs.LevelNo);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Complete, 0));
        Assert.Equal(0, GameHandler.levelNo);
    }

    [Fact]
    public void Next_level_after_the_last_stunt_level_starts_the_first_again()
    {
        // The last index is 5. The restart goes to level 1 and not 0, because level 0 is the one
        // Wheelie mode uses.
        using var f = new LevelFixture("Stunt", LevelFixture.LevelCount - 1).Started();
        f.Handler.NextLevel();
        f.H.Frames(2);
        Assert.Equal(1, GameHandler.levelNo);
        Assert.True(GameHandler.ins!.levels[1].levelObject!.ActiveSelf);
    }

    [Fact]
    public void Pause_then_resume_leaves_the_hud_on_and_time_running()
    {
        using var f = new LevelFixture("Stunt", 1).Started();
        var g = f.Handler;
        int paused = 0, resumed = 0;
        g.eventPause.AddListener(() => paused++);
        g.eventResume.AddListener(() => resumed++);
        // Half speed is neither stopped nor normal, so a write by Pause in either direction would
        // be noticed. Time is then set to 0 by hand, playing the part of the pause panel.
        Time.TimeScale = 0.5f;
        g.Pause();
        Assert.False(GameHandler.isPlayingGame);
        Assert.False(g.controlCanvas!.Enabled);
        // The controller leaves time alone on pause (the pause panel stops it) and restarts it on resume.
        Assert.Equal(0.5f, Time.TimeScale);
        Time.TimeScale = 0f;
        g.Resume();
        Assert.True(GameHandler.isPlayingGame);
        Assert.True(g.controlCanvas.Enabled);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((1, 1), (paused, resumed));
    }

    [Fact]
    public void A_level_that_has_failed_cannot_be_paused_or_resumed_back_into_play()
    {
        using var f = new LevelFixture("Stunt", 1).Started();
        var g = f.Handler;
        int paused = 0;
        g.eventPause.AddListener(() => paused++);
        g.LevelFail(2);
        // The fail is still inside its 2 s delay here, so pausing must already be refused before
        // the HUD goes off.
        f.H.RunFor(0.5f);
        g.Pause();
        Assert.Equal(0, paused);
        g.Resume();
        Assert.False(GameHandler.isPlayingGame);
        f.H.RunFor(3f);
        Assert.False(GameHandler.isPlayingGame);
    }

    [Fact]
    public void Double_reward_pays_the_level_reward_once_more_and_only_once()
    {
        using var f = new LevelFixture("Stunt", 1).Started();
        var g = f.Handler;
        g.LevelUP(0f);
        // The reward arrives about one second after LevelUP, so the balance is read only after
        // that. It started at 0, which makes afterReward the level's reward alone.
        f.H.RunFor(1.5f);
        int afterReward = GlobalPrefs.TotalCoins;
        g.rewardedAdType = GameHandler.WatchVideoType.KeepPlaying;
        g.RewardedVideoAdCompleted();
        Assert.Equal(afterReward, GlobalPrefs.TotalCoins);
        g.rewardedAdType = GameHandler.WatchVideoType.DoubleReward;
        g.RewardedVideoAdCompleted();
        // The doubling was already paid through the completed ad, so this direct call must add
        // nothing. A reward of 550 has to end at 1100, not 1650.
        g.onCoins2X();
        Assert.Equal(afterReward * 2, GlobalPrefs.TotalCoins);
        Assert.Equal((afterReward * 2).ToString(), g.txtReward!.Value);
    }
}
