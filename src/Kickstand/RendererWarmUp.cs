using Kickstand.Engine.Rendering;

namespace Kickstand;

/// <summary>
/// Draws a small scene of its own, once, with the renderer that will draw the game, while the first
/// scene is still being built on the boot thread: a software driver readies each program and state
/// on its first draw, on the drawing thread, and the game's first frame would wait for that. The
/// scene has the kinds of material the game's scenes use (textured, smooth and blocky, vertex
/// colours, plain, unlit, transparent, shadows received or not, fog) in a window-sized target;
/// its picture is cleared by the first real frame. No text: the UI picks among the font sizes
/// already loaded, so fonts loaded here could change how a label is drawn.
/// </summary>
internal static class RendererWarmUp
{
    public static void Run(SceneRenderer renderer, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        string folder = Path.Combine(Path.GetTempPath(), $"kickstand-warm-{Environment.ProcessId}");
        using (var engine = new GameEngine(new EngineOptions { DataFolder = folder, Clock = new ManualClock(), ScreenWidth = width, ScreenHeight = height }))
        {
            Build(engine);
            engine.Tick();
            // Drawn like a frame, but never shown: the first real frame draws over it before it is presented.
            Raylib_cs.Raylib.BeginDrawing();
            renderer.Render(engine, width, height);
            PassTimer.WaitForGpu();
        }
    }

    private static void Build(GameEngine engine)
    {
        QualitySettings.Shadows = true;
        QualitySettings.ShadowDistance = 60f;
        RenderSettings.Fog = true;
        RenderSettings.FogStart = 20f;
        RenderSettings.FogEnd = 200f;
        var root = new GameObject(engine, "Warm-up");
        var cam = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 4f, -10f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 2f));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClipPlane = 0.1f; c.FarClipPlane = 1000f; });

        var smooth = new Texture2D(8, 8) { Name = "Smooth" };
        var blocky = Texture2D.Checker(Color.White, new Color(0.5f, 0.5f, 0.5f), cells: 2, size: 8);
        var coloured = Mesh.Box(new Vector3(1f, 1f, 1f));
        var colours = new Color32[coloured.Vertices.Length];
        Array.Fill(colours, new Color32(200, 120, 60, 255));
        coloured.Colors = colours;
        var materials = new (Material Material, Mesh Mesh)[]
        {
            (new Material { Name = "Smooth", Texture = smooth }, Mesh.Box(Vector3.One)),
            (new Material { Name = "Blocky", Texture = blocky, Specular = 0f }, Mesh.Box(Vector3.One)),
            (new Material { Name = "Plain" }, Mesh.Box(Vector3.One)),
            (new Material { Name = "Matte", Specular = 0f }, Mesh.Box(Vector3.One)),
            (new Material { Name = "Coloured", VertexColors = true }, coloured),
            (Material.CreateUnlit(Color.White), Mesh.Box(Vector3.One)),
            (new Material { Name = "Glass", Color = new Color(1f, 1f, 1f, 0.5f), Transparent = true }, Mesh.Box(Vector3.One)),
            (new Material { Name = "Leaf", DoubleSided = true }, Mesh.Plane(1f, 1f)),
        };
        int i = 0;
        foreach (bool receive in new[] { true, false })
        {
            foreach (var (material, mesh) in materials)
            {
                var go = new GameObject(material.Name, root.Transform);
                go.Transform.Position = new Vector3(i % 8 * 1.5f - 5f, 0.5f, i / 8 * 2f);
                go.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Material = material;
                    r.ReceiveShadows = receive;
                });
                i++;
            }
        }
        var ground = new GameObject("Ground", root.Transform);
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Plane(40f, 40f); r.Material = new Material { Name = "Ground", Texture = smooth, Specular = 0f }; });
    }
}
