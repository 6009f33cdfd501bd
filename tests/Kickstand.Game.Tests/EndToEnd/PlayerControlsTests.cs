/*
 * Plays levels through a GameSession using the inputs a player has: keys, mouse holds on HUD
 * buttons and separate touches. Each test acts, lets frames run so the game can respond, and then
 * compares bike, panels, coins or game state with values noted earlier. HoldOn presses at an
 * element's screen position, and Button with PathOf turns a control's name into the path HoldOn
 * needs. Much of GameHandler's state is static, so it is read directly, while the rest goes
 * through the session.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.UI;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>What the player does with the bike inside a level: the on-screen buttons, pause, a wall, the back-wheelie bonus.</summary>
public class PlayerControlsTests
{
    /// <summary>Holds the left mouse button on a HUD element for the given time, as a thumb on the screen would.</summary>
    private static void HoldOn(GameSession s, string path, float seconds)
    {
        var rect = GameSession.FindShown(path)!.GetComponent<RectTransform>()!;
        // The centre of the element is converted from canvas to screen units, because the mouse
        // position is given in screen units.
        s.Input.MousePosition = rect.Canvas!.CanvasToScreen(rect.WorldRect.Center);
        s.Input.SetMouseButton(MouseButton.Left, true);
        s.H.RunFor(seconds);
        s.Input.SetMouseButton(MouseButton.Left, false);
        // One more frame lets the game see the release, so callers can check the button's state at
        // once.
        s.H.Frame();
    }

    [Fact]
    public void The_on_screen_gas_and_brake_buttons_ride_the_bike_and_let_go_when_released()
    {
        using var s = new GameSession("Wheelie", 0);
        var gas = Button(s, "Throttle");
        HoldOn(s, PathOf(gas.Transform), 3f);
        Assert.False(gas.isPressed);
        float speed = s.Speed;
        Assert.True(speed > 10f, $"The gas button gave {speed:0.0} m/s.");
        // The HUD shows km/h, so 20 m/s should read about 72; the tolerance of 1.5 allows for
        // rounding and a slightly older reading.
        Assert.Equal(speed * 3.6f, float.Parse(s.Ctrl.CurrentSpeedText!.Value, System.Globalization.CultureInfo.InvariantCulture), 1.5f);

        var brake = Button(s, "Brake");
        HoldOn(s, PathOf(brake.Transform), 1f);
        Assert.True(s.Speed < speed - 3f, $"The brake button left {s.Speed:0.0} m/s of {speed:0.0}.");
        Assert.True(GameHandler.isPlayingGame);
    }

    /// <summary>
    /// Single throws if the name is missing or used twice, so a test can't press the wrong button.
    /// </summary>
    private static UiButton_Velvane Button(GameSession s, string name) =>
        s.G.uiButtons.Single(b => b.Name == name);

    /// <summary>
    /// Collects names from the element up to its root, then reverses them: C under B under A gives
    /// A/B/C.
    /// </summary>
    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var n = t; n != null; n = n.Parent) parts.Add(n.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    [Fact]
    public void Pause_freezes_the_ride_and_resume_carries_on_where_it_stood()
    {
        using var s = new GameSession("Stunt", 1);
        s.Hold(KeyCode.W);
        s.H.RunFor(2f);
        s.Click("PauseButton");
        Assert.True(GameSession.Shown("PausePanel"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(GameHandler.isPlayingGame);
        Assert.False(s.G.controlCanvas!.Enabled);

        // Noted once the pause is in force, and used again after the resume to show that the ride
        // goes on from here.
        var at = s.Body.Position;
        s.H.RunFor(2f);
        Assert.True(Vector3.Distance(at, s.Body.Position) < 0.01f, $"The bike moved from {at} to {s.Body.Position} during the pause.");

        s.Click("PausePanel/Panel/Resume");
        Assert.False(GameSession.Shown("PausePanel"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(GameHandler.isPlayingGame);
        Assert.True(s.G.controlCanvas!.Enabled);
        // W has been held since before the pause, so the bike drives on without a new key press.
        s.H.RunFor(1f);
        Assert.True(Vector3.Distance(at, s.Body.Position) > 5f);

        // Restart from the pause panel starts the level over at normal speed.
        s.Tap(KeyCode.Escape);
        Assert.True(GameSession.Shown("PausePanel"));
        // Lets go of W so the restarted level begins without throttle; it is pressed again below.
        s.Input.ReleaseAll();
        s.Click("PausePanel/Panel/Restart");
        s.AfterReload();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameSession.Shown("PausePanel"));
        Assert.True(GameHandler.isPlayingGame);
        Assert.Equal(1, GameHandler.levelNo);
        s.Hold(KeyCode.W);
        var start = s.Body.Position;
        s.H.RunFor(1f);
        Assert.True(Vector3.Distance(start, s.Body.Position) > 3f);
    }

    public static TheoryData<string, int> WallLevels() => new() { { "Stunt", 1 }, { "Wheelie", 0 } };

    [Theory]
    [MemberData(nameof(WallLevels))]
    public void A_wall_hit_at_speed_throws_the_rider_off_turns_the_cameras_to_him_and_fails_the_level(string mode, int level)
    {
        using var s = new GameSession(mode, level);
        var plan = s.Plan;
        var spawn = plan.Spawn;
        var ahead = TrackPlan.Heading(spawn.Yaw);
        var wall = new GameObject("TestWall");
        // The box is 3 m high and its centre 1.5 m up, so it stands on the spawn height. It is 45
        // m ahead, turned to the spawn's heading and as wide as the road there, leaving no way
        // round.
        wall.Transform.Position = spawn.Position + ahead * 45f + new Vector3(0f, 1.5f, 0f);
        wall.Transform.WorldRotation = Rotation.Euler(0f, spawn.Yaw, 0f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(spawn.Width, 3f, 1f));

        s.Hold(KeyCode.W);
        Assert.True(s.H.RunUntil(() => s.Crash.isRagdollActivated, 10f), $"No crash; bike at {s.Body.Position}.");
        // Read once the crash has been noticed; it only serves the failure message below.
        float hitSpeed = s.Body.Velocity.Length();
        s.Input.ReleaseAll();
        Assert.False(GameHandler.isPlayingGame);
        Assert.True(s.Crash.characterRagdollInstance.IsAlive());
        var hips = s.Crash.hipTransform;
        Assert.True(hips.IsAlive());
        var cameras = s.G.player[GameHandler.playerId].cameraController!.cameras;
        Assert.NotEmpty(cameras);
        // Each camera must follow the very transform of the thrown rider's hips, not merely one at
        // the same place.
        Assert.All(cameras, c => Assert.Same(hips, c.Follow));

        // The rider flies on past the bike; the cameras stay on him; the fail panel follows.
        var wallZ = Vector3.Dot(wall.Transform.Position - spawn.Position, ahead);
        s.H.RunFor(2.2f);
        Assert.True(GameSession.Shown("FailPanel"));
        Assert.Equal((0, 1), (s.Successes, s.Failures));
        Assert.True(float.IsFinite(hips!.Position.X) && float.IsFinite(hips.Position.Y) && float.IsFinite(hips.Position.Z));
        // Allows 3 m below the spawn height: with a spawn at 0, hips at -2 pass and at -4 fail.
        Assert.True(hips.Position.Y > spawn.Position.Y - 3f, $"The rider sank through the road to {hips.Position} (hit at {hitSpeed:0.0} m/s, wall {wallZ:0.0} m ahead).");
        // Five more seconds show that one crash is not counted as a second failure.
        s.H.RunFor(5f);
        Assert.Equal((0, 1), (s.Successes, s.Failures));
    }

    [Fact]
    public void A_back_wheelie_at_speed_runs_the_bonus_counter_which_stands_still_in_a_pause_and_pays_at_the_stop()
    {
        using var s = new GameSession("Wheelie", 0);
        int before = GlobalPrefs.TotalCoins;
        s.Hold(KeyCode.W);
        // The back wheelie is tried only once the bike is above 18 m/s, and with the throttle
        // released.
        Assert.True(s.H.RunUntil(() => s.Speed > 18f, 10f));
        s.Release(KeyCode.W);
        s.Hold(KeyCode.Q);
        s.H.Frame();
        Assert.True(s.G.isUIActive);
        Assert.True(GameSession.Shown("CoinAddPanel"));
        s.H.RunFor(1.1f);
        Assert.Equal(3f, s.G.CoinsToAdd);

        // Letting go does not stop the counter; a pause holds it where it stands.
        s.Release(KeyCode.Q);
        s.H.Frame();
        Assert.True(s.G.isUIActive);
        s.Click("PauseButton");
        // Read after the pause click, so frames spent on the click itself don't matter to the
        // comparison.
        float counted = s.G.CurrentTime;
        s.H.RunFor(3f);
        Assert.True(s.G.isUIActive);
        Assert.Equal(3f, s.G.CoinsToAdd);
        Assert.Equal(counted, s.G.CurrentTime);
        s.Click("PausePanel/Panel/Resume");
        s.Hold(KeyCode.Q);

        // Holding on until the bike has nearly stopped ends the counter; the pile is paid 1.5 s later.
        Assert.True(s.H.RunUntil(() => !s.G.isUIActive, 15f));
        s.Release(KeyCode.Q);
        int pile = (int)s.G.CoinsToAdd;
        Assert.True(pile >= 6, $"Only {pile} coins counted.");
        // The counter has ended but the payment is still waiting, so the balance must not have
        // changed yet.
        Assert.Equal(before, GlobalPrefs.TotalCoins);
        s.H.RunFor(1.6f);
        Assert.Equal(before + pile, GlobalPrefs.TotalCoins);
        Assert.False(GameSession.Shown("CoinAddPanel"));
        // The balance is checked first and the HUD text 1.2 s later, which gives the shown number
        // time to catch up.
        s.H.RunFor(1.2f);
        Assert.Equal((before + pile).ToString(System.Globalization.CultureInfo.InvariantCulture), s.G.GlobalCoinsTxt!.Value);
        Assert.True(GameHandler.isPlayingGame);
    }

    [Fact]
    public void A_restart_inside_the_payout_delay_still_shows_the_paid_coins_on_the_new_levels_hud()
    {
        using var s = new GameSession("Wheelie", 0);
        s.Hold(KeyCode.W);
        Assert.True(s.H.RunUntil(() => s.Speed > 15f, 10f));
        s.Release(KeyCode.W);
        s.Hold(KeyCode.Q);
        // The counter's UI is also inactive before the bonus begins, so the coin test keeps this
        // from stopping on the first frame.
        Assert.True(s.H.RunUntil(() => !s.G.isUIActive && s.G.CoinsToAdd > 0, 15f));
        s.Release(KeyCode.Q);
        int pile = (int)s.G.CoinsToAdd;
        s.Tap(KeyCode.Escape);
        s.Click("PausePanel/Panel/Restart");
        s.AfterReload();
        s.H.RunFor(3f);
        // The pile alone is expected, which relies on the session starting with no coins. The
        // payment has to survive the reload, as the restart comes before it is due.
        Assert.Equal(pile, GlobalPrefs.TotalCoins);
        Assert.Equal(pile.ToString(System.Globalization.CultureInfo.InvariantCulture), s.G.GlobalCoinsTxt!.Value);
    }

    [Fact]
    public void Leaving_the_window_mid_ride_holds_the_level_until_the_player_is_back()
    {
        using var s = new GameSession("Wheelie", 0);
        s.Hold(KeyCode.W);
        s.H.RunFor(4f);
        // What the window host does when the game loses focus.
        s.Input.ReleaseAll();
        s.H.Engine.SetFocus(false);
        var left = s.Body.Position;
        s.H.RunFor(15f);
        Assert.False(s.G.LevelEnded, "The level ended while the player was away.");
        // A metre of drift is allowed over the 15 seconds away.
        Assert.True(Vector3.Distance(left, s.Body.Position) < 1f, $"The bike rode on from {left} to {s.Body.Position} unattended.");
        s.H.Engine.SetFocus(true);
        s.H.Frame();
        // Either a pause panel or a running game is accepted on return.
        Assert.True(GameSession.Shown("PausePanel") || GameHandler.isPlayingGame);
    }

    [Fact]
    public void Two_thumbs_on_the_touch_buttons_drive_and_steer_at_once_and_each_lets_go_on_its_own()
    {
        using var s = new GameSession("Stunt", 1);
        var touch = EventSystem.Current;
        // Works out the screen point anew on each call, from where the button is at that moment.
        Vector2 At(string name)
        {
            var rect = Button(s, name).GetComponent<RectTransform>()!;
            return rect.Canvas!.CanvasToScreen(rect.WorldRect.Center);
        }

        touch.SetTouch(1, At("Throttle"), true);
        s.H.RunFor(2f);
        float heading = s.Rotator.EulerAngles.Y;
        // The first touch stays down under its own id, so throttle and steering are held together.
        touch.SetTouch(2, At("SteerRight"), true);
        s.H.RunFor(0.5f);
        Assert.True(s.Speed > 8f);
        // DeltaAngle takes the short way round, so turning from 355 to 10 degrees counts as 15 and
        // not -345.
        Assert.True(Mathf.DeltaAngle(heading, s.Rotator.EulerAngles.Y) > 10f, $"Heading {heading:0.0} became {s.Rotator.EulerAngles.Y:0.0}.");

        touch.SetTouch(2, At("SteerRight"), false);
        s.H.Frame();
        // Lifting touch 2 must release only its own button; touch 1 is still down.
        Assert.True(Button(s, "Throttle").isPressed);
        Assert.False(Button(s, "SteerRight").isPressed);
        touch.SetTouch(1, At("Throttle"), false);
        s.H.Frame();
        Assert.False(Button(s, "Throttle").isPressed);
    }
}
