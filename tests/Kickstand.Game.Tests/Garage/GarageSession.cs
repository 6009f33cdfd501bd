using Kickstand.Engine.Input;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Garage;
using Kickstand.Game.Scenes;
using Kickstand.Game.Tests.EndToEnd;

namespace Kickstand.Game.Tests.Garage;

/// <summary>The garage scene of the real build, headless, with a player's keys and clicks and a look at the files.</summary>
internal sealed class GarageSession : IDisposable
{
    public EngineHarness H { get; private set; }

    /// <param name="frames">Frames run after the load; 0 stops right after the scene was built, before anything started.</param>
    /// <param name="hosted">The garage is already open in the scene that hosts it (the main menu): nothing is loaded.</param>
    public GarageSession(EngineHarness? harness = null, int frames = 3, bool hosted = false)
    {
        H = harness ?? new EngineHarness();
        if (hosted) return;
        BuildList.RegisterAll(H.Engine);
        H.Engine.SceneManager.LoadScene(GarageScene.SceneName);
        H.Frame();
        Assert.Equal(GarageScene.SceneName, H.Engine.SceneManager.ActiveScene.Name);
        H.Frames(frames);
    }

    public ShopUI Shop => ShopUI.ins!;
    public SaveLoadData Saver => Shop.saveLoadData!;
    public CharacterUnlockManager Riders => Shop.riderUnlock!;
    public string FilePath => Path.Combine(H.DataFolder, ShopFile.FileName);
    public string FileText => File.ReadAllText(FilePath);
    public ShopItem[] OnDisk => ShopFile.Read(FileText, GarageTable.Create()).shopItems;

    /// <summary>The bike models shown on the stand, by index.</summary>
    public int[] ShownBikes => Enumerable.Range(0, Shop.carList.Length).Where(i => Shop.carList[i].item!.ActiveSelf).ToArray();

    /// <summary>The riders shown on bike <paramref name="bike"/>, by index.</summary>
    public int[] ShownRiders(int bike) =>
        Enumerable.Range(0, Shop.carList[bike].characterList.Length).Where(i => Shop.carList[bike].characterList[i]!.ActiveSelf).ToArray();

    public bool Logged(string text) => H.Engine.LogLines.Any(l => l.Text == text);
    public bool LoggedStart(string text) => H.Engine.LogLines.Any(l => l.Text.StartsWith(text, StringComparison.Ordinal));

    public static bool Shown(string name) => GameObject.Find(name) is { } go && go.ActiveInHierarchy;

    public void Tap(KeyCode key)
    {
        H.Engine.Input.SetKey(key, true);
        H.Frame();
        H.Engine.Input.SetKey(key, false);
        H.Frame();
    }

    /// <summary>A left click in the middle of the shown control at the slash path ("GarageCanvas/Garage/GaragePanel/DriveNowButton").</summary>
    public void Click(string path) => Click(H, path);

    public static void Click(EngineHarness h, string path)
    {
        var target = GameSession.FindShown(path) ?? throw new InvalidOperationException($"No shown object at '{path}'.");
        var rect = target.GetComponent<RectTransform>()!;
        var centre = rect.Canvas!.CanvasToScreen(rect.WorldRect.Center);
        var input = h.Engine.Input;
        input.MousePosition = centre;
        h.Frame();
        input.SetMouseButton(MouseButton.Left, true);
        h.Frame();
        input.SetMouseButton(MouseButton.Left, false);
        h.Frame();
    }

    public const string Panel = "GarageCanvas/Garage/GaragePanel/";

    /// <summary>
    /// The game stopped and started again on the same data folder, back in the garage;
    /// <paramref name="beforeStart"/> runs on the folder between the two (a file spoiled while the game was away).
    /// </summary>
    public void Relaunch(int frames = 3, Action<string>? beforeStart = null)
    {
        Assert.Empty(H.Engine.Errors);
        var next = H.Relaunch();
        H = next;
        beforeStart?.Invoke(H.DataFolder);
        BuildList.RegisterAll(H.Engine);
        H.Engine.SceneManager.LoadScene(GarageScene.SceneName);
        H.Frame();
        H.Frames(frames);
    }

    public void Dispose() => H.Dispose();
}
