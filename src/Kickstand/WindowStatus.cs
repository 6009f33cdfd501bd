using System.Globalization;
using System.Text.Json;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand;

/// <summary>
/// What the window shows, written to a JSON file (<c>--status</c>) for scripts that play the game the
/// way a person does: the scene, every shown text and control with its rectangle in window pixels,
/// the ads on screen, the coins and the level state. It is written as the frame is drawn: on the first
/// drawn frame of every scene (kept in <c>firstFrames</c>, so the picture a scene opens with can be
/// checked) and every few frames after. The file is replaced whole, never seen half written.
/// </summary>
internal sealed class WindowStatus(string path)
{
    private const int EveryFrames = 6;

    private readonly List<Dictionary<string, object?>> _firstFrames = new();
    private string? _scene;
    private int _sceneFrames;
    private int _frames;

    /// <summary>Notes the frame about to be drawn and writes the file when it is due.</summary>
    public void Drawn(GameEngine engine)
    {
        _frames++;
        string scene = engine.SceneManager.ActiveScene.Name;
        bool first = scene != _scene;
        if (first)
        {
            _scene = scene;
            _sceneFrames = 0;
        }
        _sceneFrames++;
        if (!first && _frames % EveryFrames != 0) return;
        var now = Snapshot(engine);
        if (first) _firstFrames.Add(now);
        Write(new Dictionary<string, object?>(now) { ["firstFrames"] = _firstFrames });
    }

    private Dictionary<string, object?> Snapshot(GameEngine engine)
    {
        var texts = new List<object>();
        var controls = new List<object>();
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>())
        {
            if (!canvas.IsActiveAndEnabled || canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() != null) continue;
            Walk(canvas, canvas.Transform, canvas.GameObject.Name, texts, controls);
        }
        var ads = new List<object>();
        foreach (var ad in AdOverlay.OnScreen)
        {
            if (!ad.IsOpen) continue;
            var rect = ad is Component c && c.GameObject.GetComponent<RectTransform>() is { } rt && rt.Canvas is { } canvas ? Pixels(rt.WorldRect, canvas) : null;
            ads.Add(new Dictionary<string, object?> { ["network"] = ad.Network, ["format"] = ad.Format, ["rect"] = rect });
        }
        var handler = GameHandler.ins;
        return new Dictionary<string, object?>
        {
            ["frame"] = engine.Time.FrameCount,
            ["scene"] = _scene,
            ["sceneFrame"] = _sceneFrames,
            ["window"] = new[] { engine.ScreenWidth, engine.ScreenHeight },
            ["camera"] = RenderWorld.For(engine).MainCamera.IsAlive(),
            ["timeScale"] = engine.Time.TimeScale,
            ["coins"] = GlobalPrefs.TotalCoins,
            ["playing"] = GameHandler.isPlayingGame,
            ["level"] = handler.IsAlive() ? GameHandler.levelNo : (int?)null,
            ["levelEnded"] = handler.IsAlive() && handler.LevelEnded,
            ["focus"] = EventSystem.For(engine).FocusedSelectable?.GameObject.Name,
            ["fullScreenAd"] = AdOverlay.CurrentFullScreen is { } card
                ? new Dictionary<string, object?> { ["network"] = card.Network, ["format"] = card.Format, ["canClose"] = card.CanClose, ["rewardEarned"] = (card as RewardedAdCard)?.RewardEarned }
                : null,
            ["ads"] = ads,
            ["controls"] = controls,
            ["texts"] = texts,
        };
    }

    private static void Walk(Canvas canvas, Transform t, string path, List<object> texts, List<object> controls)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            if (go.GetComponent<Text>() is { IsActiveAndEnabled: true } text && !string.IsNullOrWhiteSpace(text.Value))
                texts.Add(new Dictionary<string, object?> { ["path"] = path, ["text"] = text.Value, ["rect"] = Pixels(rt.WorldRect, canvas) });
            if (go.GetComponent<Selectable>() is { IsActiveAndEnabled: true } control)
            {
                controls.Add(new Dictionary<string, object?>
                {
                    ["path"] = path,
                    ["text"] = go.GetComponentInChildren<Text>()?.Value,
                    ["interactable"] = control.IsInteractable(),
                    ["canvas"] = canvas.GameObject.Name,
                    ["order"] = canvas.SortOrder,
                    ["rect"] = Pixels(rt.WorldRect, canvas),
                });
            }
        }
        foreach (var child in t.Children) Walk(canvas, child, path + "/" + child.GameObject.Name, texts, controls);
    }

    private static float[] Pixels(Rect r, Canvas canvas)
    {
        float s = canvas.ScaleFactor;
        return [Round(r.X * s), Round(r.Y * s), Round(r.Width * s), Round(r.Height * s)];
    }

    private static float Round(float v) => MathF.Round(v, 1);

    private void Write(Dictionary<string, object?> status)
    {
        string temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(status));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Kickstand: the status file {path} could not be written ({e.Message}).");
        }
    }
}

/// <summary>
/// The steady rider of the scripted rides at the keys (<c>--auto-ride</c>): while a level is in play
/// he holds throttle and steering from the ride's own state, over whatever the keyboard holds.
/// </summary>
internal sealed class AutoRider
{
    private bool _riding;
    private int _planLevel = -1;
    private TrackPlan? _plan;

    public void Drive(GameEngine engine)
    {
        var handler = GameHandler.ins;
        var bike = handler.IsAlive() ? handler.CurrentPlayerVehicle : null;
        bool ride = GameHandler.isPlayingGame && engine.Time.TimeScale > 0f && bike.IsAlive() && bike.ActiveInHierarchy;
        if (!ride)
        {
            if (_riding) engine.Input.ReleaseAll();
            _riding = false;
            return;
        }
        var body = bike!.GetComponent<Kickstand.Engine.Physics.Rigidbody>();
        var rotator = bike.Transform.Find("Rotator");
        if (body == null || rotator == null || GameHandler.levelNo < 0 || GameHandler.levelNo >= LevelTables.All.Count) return;
        _riding = true;
        if (_plan == null || _planLevel != GameHandler.levelNo)
        {
            _plan = TrackPlanner.Plan(LevelTables.All[GameHandler.levelNo]);
            _planLevel = GameHandler.levelNo;
        }
        SteadyRider.Steer(engine.Input, _plan, body, rotator, Cruise);
    }

    /// <summary>The cruising speed of the scripted rides, m/s.</summary>
    public const float Cruise = 24f;
}
