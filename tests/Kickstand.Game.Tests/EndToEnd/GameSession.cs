using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>
/// The real game headless: every scene of the build registered, the gameplay scene loaded the way
/// the game loads it, and a player who only has the keyboard, the mouse and his eyes (panels by name).
/// </summary>
internal sealed class GameSession : IDisposable
{
    public EngineHarness H { get; private set; }
    public int Successes, Failures;

    public GameSession(string mode, int level, EngineHarness? harness = null)
    {
        H = harness ?? new EngineHarness();
        // These sessions are about riding: no timed interstitial stops a ride after a minute, and
        // the ad networks finish their loads at the start instead of retrying at random moments.
        Ads.AdsFixture.WithoutTimedAds(H.DataFolder);
        Ads.AdsFixture.ReliableNetworks();
        Prefs.SetString(PrefKeys.GameMode, mode);
        GlobalPrefs.LevelNo = level;
        BuildList.RegisterAll(H.Engine);
        H.Engine.SceneManager.LoadScene(GamePlayScene.SceneName);
        H.Frame();
        Assert.Equal(GamePlayScene.SceneName, H.Engine.SceneManager.ActiveScene.Name);
        H.Frames(5);
        Watch();
    }

    /// <summary>A session on <paramref name="harness"/> that loads nothing: the caller starts the game where it wants.</summary>
    public GameSession(EngineHarness harness) => H = harness;

    /// <summary>Saves, closes this launch and starts the next one on the same data folder.</summary>
    public EngineHarness Relaunch() => H = H.Relaunch();

    /// <summary>Counts the end events of the controller now in the scene (a reload makes a new one).</summary>
    public void Watch()
    {
        G.eventSuccess.AddListener(() => Successes++);
        G.eventFail.AddListener(() => Failures++);
    }

    public InputState Input => H.Engine.Input;
    public GameHandler G => GameHandler.ins!;
    public GameObject Bike => G.CurrentPlayerVehicle!;
    public VelvaneBikeController Ctrl => Bike.GetComponent<VelvaneBikeController>()!;
    public RagdollActivator Crash => Bike.GetComponent<RagdollActivator>()!;
    public Rigidbody Body => Bike.GetComponent<Rigidbody>()!;
    public Transform Rotator => Bike.Transform.Find("Rotator")!;
    public LevelHandler Level => LevelHandler.ins!;
    public TrackPlan Plan => TrackPlanner.Plan(LevelTables.All[GameHandler.levelNo]);
    public float Speed => Body.Velocity.Length();

    /// <summary>True when an object of that name is shown.</summary>
    public static bool Shown(string name) => GameObject.Find(name) is { } go && go.ActiveInHierarchy;

    public void Hold(KeyCode key) => Input.SetKey(key, true);
    public void Release(KeyCode key) => Input.SetKey(key, false);

    public void Tap(KeyCode key)
    {
        Input.SetKey(key, true);
        H.Frame();
        Input.SetKey(key, false);
        H.Frame();
    }

    /// <summary>A left click in the middle of the named button of the shown panels, as a player would make it.</summary>
    public void Click(string path) => Click(H, path);

    /// <summary>A left click in the middle of the named shown object of any scene <paramref name="h"/> runs.</summary>
    public static void Click(EngineHarness h, string path)
    {
        var target = FindShown(path) ?? throw new InvalidOperationException($"No shown object at '{path}'.");
        var rect = target.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var centre = canvas.CanvasToScreen(rect.WorldRect.Center);
        var input = h.Engine.Input;
        input.MousePosition = centre;
        h.Frame();
        input.SetMouseButton(MouseButton.Left, true);
        h.Frame();
        input.SetMouseButton(MouseButton.Left, false);
        h.Frame();
    }

    /// <summary>
    /// On the main menu: closes the daily reward if it greets the player, chooses the mode by its
    /// button, presses PLAY and waits through the loading screen into the level.
    /// </summary>
    public void PlayFromMenu(string modeButton)
    {
        Assert.Equal("MainMenu", H.Engine.SceneManager.ActiveScene.Name);
        if (Shown("DailyRewardPanel")) Tap(KeyCode.Escape);
        Click("MainMenuCanvas/MainColumn/Modes/" + modeButton);
        Click("MainMenuCanvas/MainColumn/PlayButton");
        Assert.True(H.RunUntil(() => H.Engine.SceneManager.ActiveScene.Name == GamePlayScene.SceneName, 8f), "PLAY did not reach the level.");
        AfterReload();
    }

    /// <summary>The shown object at a slash path from a shown root ("FailPanel/Panel/Restart").</summary>
    public static GameObject? FindShown(string path)
    {
        var parts = path.Split('/');
        var root = GameObject.Find(parts[0]);
        if (root == null || !root.ActiveInHierarchy) return null;
        var t = root.Transform;
        foreach (var part in parts.Skip(1))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t.GameObject.ActiveInHierarchy ? t.GameObject : null;
    }

    /// <summary>One frame of a steady rider: throttle up to <paramref name="cruise"/>, steering at the road a little ahead.</summary>
    public void Steer(TrackPlan plan, float cruise) => Steer(Input, plan, cruise);

    /// <summary>The steady rider on whatever bike the level controller of the running engine placed.</summary>
    public static void Steer(InputState input, TrackPlan plan, float cruise)
    {
        var bike = GameHandler.ins!.CurrentPlayerVehicle!;
        var body = bike.GetComponent<Rigidbody>()!;
        var rotator = bike.Transform.Find("Rotator")!;
        SteadyRider.Steer(input, plan, body, rotator, cruise);
    }

    /// <summary>Rides the level in play until it ends or the time is up; true when it ended.</summary>
    public bool RideToTheEnd(float maxSeconds, float cruise = 24f)
    {
        var plan = Plan;
        bool ended = H.RunUntil(() =>
        {
            if (!GameHandler.isPlayingGame) return true;
            Steer(plan, cruise);
            return false;
        }, maxSeconds);
        Input.ReleaseAll();
        return ended;
    }

    /// <summary>Puts the live bike on the road at <paramref name="position"/>, heading <paramref name="yaw"/>, moving at <paramref name="speed"/>.</summary>
    public void Place(Vector3 position, float yaw, float speed)
    {
        var heading = Rotation.Euler(0f, yaw, 0f);
        Rotator.WorldRotation = heading;
        Body.MovePosition(position + new Vector3(0f, 0.6f, 0f));
        Body.Velocity = TrackPlan.Heading(yaw) * speed;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Loads the gameplay scene anew after a reload was asked for, and counts the new controller's events.</summary>
    public void AfterReload()
    {
        H.Frames(5);
        Watch();
    }

    public void Dispose() => H.Dispose();
}
