/*
 * Plays whole sessions through held keys, panel clicks and steering, and checks that results do
 * not depend on frame length or on the moment of a pause. Each test opens its own GameSession,
 * moves time on through the harness in s.H, and then reads the bike, the panels or the outcome
 * counts. Keys stay down until released, so the order of Hold, run and Release decides what the
 * bike does in each stretch.
 */
using Kickstand.Engine.Input;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>Flows that must hold whatever the frame rate or the moment the player pauses.</summary>
public class TimingFlowTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_back_wheelie_brakes_the_same_at_any_frame_rate(int fps)
    {
        using var s = new GameSession("Wheelie", 0);
        s.Hold(KeyCode.W);
        Assert.True(s.H.RunUntil(() => s.Speed > 15f, 10f));
        s.Release(KeyCode.W);
        float v0 = s.Speed;
        s.Hold(KeyCode.Q);
        // One second of play is cut into 30, 60 or 144 steps, so a brake applied per frame instead
        // of per second would fall outside the range at some rate.
        s.H.RunFor(1f, 1f / fps);
        // About 5 m/s^2 of wheelie brake for one second.
        Assert.InRange(v0 - s.Speed, 4f, 7f);
    }

    [Fact]
    public void A_pause_during_a_back_wheelie_leaves_the_bike_moving_as_it_was()
    {
        using var s = new GameSession("Wheelie", 0);
        s.Hold(KeyCode.W);
        Assert.True(s.H.RunUntil(() => s.Speed > 18f, 10f));
        s.Release(KeyCode.W);
        s.Hold(KeyCode.Q);
        s.H.RunFor(0.5f);
        var before = s.Body.Velocity;
        s.Click("PauseButton");
        s.H.RunFor(3f);
        s.Click("PausePanel/Panel/Resume");
        var after = s.Body.Velocity;
        Assert.True(Vector3.Dot(after, before) > 0f, $"{before} became {after} over the pause.");
        // Three seconds pass while paused. At about 5 m/s^2 of brake they would take some 15 m/s
        // if they counted, so a loss below 1.5 shows they did not.
        Assert.True(after.Length() > before.Length() - 1.5f, $"{before} became {after} over the pause.");
    }

    [Fact]
    public void The_pause_button_in_the_moments_after_a_crash_pauses_nothing_and_the_fail_panel_follows()
    {
        using var s = new GameSession("Stunt", 1);
        s.Hold(KeyCode.W);
        s.Hold(KeyCode.D);
        Assert.True(s.H.RunUntil(() => !GameHandler.isPlayingGame, 30f));
        s.Input.ReleaseAll();
        s.H.RunFor(0.5f);
        // The pause button is still on screen in the moments before the fail panel; it pauses nothing.
        Assert.True(s.G.controlCanvas!.Enabled);
        s.Click("PauseButton");
        Assert.False(GameSession.Shown("PausePanel"));
        s.Tap(KeyCode.Escape);
        Assert.False(GameSession.Shown("PausePanel"));
        s.H.RunFor(3f);
        Assert.True(GameSession.Shown("FailPanel"));
        Assert.False(GameSession.Shown("PausePanel"));
        Assert.False(GameHandler.isPlayingGame);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 20)]
    [InlineData(3, 144)]
    [InlineData(9, 25)]
    public void A_steady_rider_finishes_a_level_at_a_low_or_high_frame_rate_with_hitches(int level, int fps)
    {
        using var s = new GameSession(level == 0 ? "Wheelie" : "Stunt", level);
        var plan = s.Plan;
        int frame = 0;
        float clock = 0f;
        while (clock < 120f && GameHandler.isPlayingGame)
        {
            // Now and then a frame takes 0.3 s, as on a loaded machine.
            float dt = frame++ % 97 == 50 ? 0.3f : 1f / fps;
            s.Steer(plan, 24f);
            s.H.Frame(dt);
            clock += dt;
        }
        s.Input.ReleaseAll();
        // The result is counted some time after the ride stops, so three more seconds run before
        // the counts are read.
        s.H.RunFor(3f);
        Assert.True((1, 0) == (s.Successes, s.Failures),
            $"Level {level} at {fps} fps: {s.Successes} passed, {s.Failures} failed, gate {s.Level.currentCheckPointIndex}, bike at {s.Body.Position}.");
        // The finish is the last entry of the list, and reaching it does not move the index past
        // it.
        Assert.Equal(s.Level.checkpoints.Count - 1, s.Level.currentCheckPointIndex);
    }
}
