using Kickstand.Engine.Input;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>
/// A player who mashes keys and clicks whatever button is up, across levels, panels and the start
/// screen: nothing may throw, and the state the panels show must always agree with the game's.
/// </summary>
public class RandomPlayTests
{
    private static readonly KeyCode[] Keys =
    [
        KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.LeftShift, KeyCode.E, KeyCode.Q,
        KeyCode.Escape, KeyCode.P, KeyCode.Enter, KeyCode.C,
    ];

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Random_keys_and_clicks_keep_the_panels_time_and_coins_consistent(int seed)
    {
        var rng = new System.Random(seed);
        using var s = new GameSession(seed % 2 == 0 ? "Wheelie" : "Stunt", 1 + seed);
        int loads = 0, lastLoad = -1, coins = 0, frame = 0;
        s.H.Engine.SceneManager.SceneLoaded += _ => { loads++; lastLoad = frame; };
        var clicked = new HashSet<string>();

        for (; frame < 60 * 60; frame++)
        {
            if (rng.NextDouble() < 0.05) s.Input.SetKey(Keys[rng.Next(Keys.Length)], rng.NextDouble() < 0.6);
            if (rng.NextDouble() < 0.01)
            {
                // The test track has no way back; stay in the game. The ads' own overlay is not the game's.
                var buttons = GameObject.FindObjectsOfType<Button>()
                    .Where(b => b.IsActiveAndEnabled && b.Name != TestTrackScene.SceneName && b.GetComponent<RectTransform>()!.Canvas!.AffectsSelection)
                    .ToList();
                if (buttons.Count > 0)
                {
                    var rect = buttons[rng.Next(buttons.Count)].GetComponent<RectTransform>()!;
                    s.Input.MousePosition = rect.Canvas!.CanvasToScreen(rect.WorldRect.Center);
                    s.Input.SetMouseButton(MouseButton.Left, true);
                    s.H.Frame();
                    s.Input.SetMouseButton(MouseButton.Left, false);
                    clicked.Add(rect.GameObject.Name);
                }
            }
            s.H.Frame(rng.NextDouble() < 0.01 ? 0.2f : 1f / 60f);

            Assert.True(GlobalPrefs.TotalCoins >= coins, $"Frame {frame}: the coins fell from {coins} to {GlobalPrefs.TotalCoins}.");
            coins = GlobalPrefs.TotalCoins;
            // A reloaded level sets its time scale when it starts, the frame after the load.
            if (s.H.Engine.SceneManager.ActiveScene.Name != GamePlayScene.SceneName || frame <= lastLoad + 1) continue;

            bool pause = GameSession.Shown("PausePanel"), ended = GameSession.Shown("SuccessPanel") || GameSession.Shown("FailPanel");
            Assert.True(pause == (Time.TimeScale == 0f), $"Frame {frame}: pause panel {pause} at time scale {Time.TimeScale}.");
            Assert.False(GameHandler.isPlayingGame && (pause || ended), $"Frame {frame}: in play behind a panel.");
            Assert.False(ended && !GameHandler.ins!.LevelEnded, $"Frame {frame}: an end panel for a level still running.");
            Assert.False(pause && ended, $"Frame {frame}: the pause panel over an end panel.");
            var bike = GameHandler.ins!.CurrentPlayerVehicle;
            if (bike.IsAlive() && bike.ActiveInHierarchy)
            {
                var p = bike.Transform.Position;
                Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"Frame {frame}: the bike is at {p}.");
            }
        }
        // The run really went through the panels and back.
        Assert.True(loads >= 5, $"Only {loads} scene loads.");
        Assert.Contains("PauseButton", clicked);
        Assert.Contains("Restart", clicked);
    }
}
