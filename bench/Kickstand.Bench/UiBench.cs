using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;

namespace Kickstand.Bench;

/// <summary>A canvas of 200 elements (panels, labels, buttons, bars, a slider): layout, the drawing list and a UI frame.</summary>
[MemoryDiagnoser]
public class UiBench
{
    private EngineHarness _harness = null!;
    private EventSystem _ui = null!;
    private readonly UiDrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _harness = new EngineHarness();
        _harness.Engine.ScreenWidth = 1920;
        _harness.Engine.ScreenHeight = 1080;
        var canvas = UiBuilder.Canvas("Bench");
        // Six elements a panel; the slider adds five more.
        for (int p = 0; canvas.GetComponentsInChildren<RectTransform>().Count < 196; p++)
        {
            var panel = UiBuilder.Panel(canvas, "Panel " + p, UiTheme.Panel, new Vector2(20 + p % 5 * 380, 20 + p / 5 * 260), new Vector2(360, 240), Anchors.TopLeft);
            UiBuilder.Text(panel, "Title", "Panel " + p, UiTheme.BodySize, new Vector2(0, 10), new Vector2(340, 50), Anchors.Top);
            UiBuilder.Button(panel, "Button", "GO", null, new Vector2(20, -20), new Vector2(150, 70), Anchors.BottomLeft);
            UiBuilder.FillBar(panel, "Bar", 0.5f, UiTheme.Success, new Vector2(0, 80), new Vector2(320, 30), Anchors.Top);
        }
        UiBuilder.Slider(canvas, "Slider", 0, 1, 0.5f, null, new Vector2(0, -40), new Vector2(800, 56), Anchors.Bottom);
        _ui = EventSystem.For(_harness.Engine);
        _harness.Engine.Input.MousePosition = new Vector2(700, 500);
        _harness.Frames(3);
        _list.Build(_ui, 1920, 1080);
    }

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    /// <summary>Laying out every element and building the frame's drawing commands.</summary>
    [Benchmark]
    public int LayoutAndDrawList()
    {
        _list.Build(_ui, 1920, 1080);
        return _list.Count;
    }

    /// <summary>A 60 Hz frame with the pointer over the canvas (hit test, hover, selectable tints).</summary>
    [Benchmark]
    public void UiFrame() => _harness.Frame();
}
