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
        Assert.True(after.Length() > before.Length() - 1.5f, $"{before} became {after} over the pause.");
    }

    [Fact]
    public void The_pause_button_in_the_moments_after_a_crash_does_not_bring_the_failed_level_back_into_play()
    {
        using var s = new GameSession("Stunt", 1);
        s.Hold(KeyCode.W);
        s.Hold(KeyCode.D);
        Assert.True(s.H.RunUntil(() => !GameHandler.isPlayingGame, 30f));
        s.Input.ReleaseAll();
        s.H.RunFor(0.5f);
        if (GameSession.FindShown("PauseButton") != null && s.G.controlCanvas!.Enabled) s.Click("PauseButton");
        if (GameSession.Shown("PausePanel")) s.Click("PausePanel/Panel/Resume");
        s.H.RunFor(3f);
        Assert.True(GameSession.Shown("FailPanel"));
        Assert.False(GameSession.Shown("PausePanel"));
        Assert.False(GameHandler.isPlayingGame);
        Assert.Equal(1f, Time.TimeScale);
    }
}
