/*
 * Builds a roadside backdrop entirely from generated meshes, and a captioned scene that uses it.
 * BuildCountryside is static so that other scenes, such as the main menu, can call it without a
 * PlaceholderScene. It sets the shared render settings, then hangs the camera and scenery under
 * one root, passing each piece through Solid. The scenery has no colliders, so it is only there to
 * be looked at.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Game.Scenes;

/// <summary>
/// A scene that is not built yet: a stretch of road in the countryside, a
/// camera and one line of text naming the scene. It logs that it was opened.
/// </summary>
public sealed class PlaceholderScene(string name) : SceneDefinition
{
    public override string Name => name;

    /// <summary>The line shown on screen.</summary>
    public string Caption => $"Kickstand \u2014 {name}";

    public override void Build(GameEngine engine)
    {
        Log.Info($"Scene \"{name}\" is a placeholder.");
        BuildCountryside(engine, name);
        var canvas = UiBuilder.Canvas("Caption Canvas");
        UiBuilder.Text(canvas, "Caption", Caption, UiTheme.TitleSize, new Vector2(0f, 70f), new Vector2(1400f, 110f), Anchors.Top, bold: true);
        GamePause.ClearSceneHolds();
    }

    /// <summary>
    /// The countryside behind the menus: an empty road between posts and
    /// trees under a low sun, and the camera that looks at it. Returns the scenery's root.
    /// </summary>
    public static GameObject BuildCountryside(GameEngine engine, string name)
    {
        // Must come first: a later reset would wipe the sun, fog and sky values set below.
        RenderSettings.Reset();
        RenderSettings.SunDirection = new Vector3(-0.45f, -0.75f, 0.5f);
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 260f;
        RenderSettings.FogColor = new Color(0.76f, 0.84f, 0.93f);
        // Same colour as the fog, so distant ground fades into the horizon without a visible edge;
        // change both together.
        RenderSettings.SkyHorizon = new Color(0.76f, 0.84f, 0.93f);

        // Parent of the camera as well as the scenery, so switching off or destroying the returned
        // root takes the view with it.
        var root = new GameObject(engine, name);

        var cam = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(5.5f, 3.2f, -8.5f);
        // Aim only after the position is set, since the direction is worked out from it.
        cam.Transform.LookAt(new Vector3(0f, 0.9f, 1.5f));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClipPlane = 600f; });

        var grass = Texture2D.Checker(new Color(0.37f, 0.58f, 0.27f), new Color(0.35f, 0.555f, 0.255f), cells: 2, size: 8);
        Solid(root, "Ground", Mesh.Plane(600f, 600f, 8), Vector3.Zero, new Material
        {
            Name = "Grass", Color = Color.White, Texture = grass, TextureScale = new Vector2(150f, 150f), Specular = 0f,
        });

        // Centred at 0.02 and 0.04 thick, the road's top is at 0.04; the paint, 0.01 thick and
        // centred at 0.045, rests exactly on it.
        Solid(root, "Road", Mesh.Box(new Vector3(7f, 0.04f, 600f)), new Vector3(0f, 0.02f, 0f),
            new Material { Name = "Asphalt", Color = new Color(0.2f, 0.21f, 0.23f), Specular = 0.05f });
        var paint = Material.CreateUnlit(new Color(0.95f, 0.95f, 0.9f));
        // 81 dashes from z = -240 to 240, each 2.5 long with a gap of 3.5.
        for (int i = -40; i <= 40; i++)
        {
            Solid(root, "Lane", Mesh.Box(new Vector3(0.18f, 0.01f, 2.5f)), new Vector3(0f, 0.045f, i * 6f), paint).CastShadows = false;
        }
        foreach (float x in new[] { -3.3f, 3.3f })
        {
            Solid(root, "Edge", Mesh.Box(new Vector3(0.12f, 0.01f, 600f)), new Vector3(x, 0.045f, 0f), paint).CastShadows = false;
        }

        var post = new Material { Name = "Post", Color = new Color(0.92f, 0.2f, 0.18f) };
        for (int i = 0; i < 12; i++)
        {
            // Left posts stand at -20, -2, 16 and so on; the right ones are 9 further on, half the
            // spacing, so the sides alternate.
            float z = i * 18f - 20f;
            Solid(root, "Post", Mesh.Cylinder(0.12f, 1.2f, 12), new Vector3(-4.6f, 0.6f, z), post);
            Solid(root, "Post", Mesh.Cylinder(0.12f, 1.2f, 12), new Vector3(4.6f, 0.6f, z + 9f), post);
        }

        var leaves = new Material { Name = "Leaves", Color = new Color(0.2f, 0.45f, 0.2f), Specular = 0f };
        var bark = new Material { Name = "Bark", Color = new Color(0.4f, 0.28f, 0.18f), Specular = 0f };
        // The fixed seed repeats the same layout on each build. Every tree draws x, z, then size,
        // so an added or reordered draw moves the trees.
        var rng = new System.Random(7);
        for (int i = 0; i < 70; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Between 9 and 59 from the centre line, which keeps trunks clear of the road's 3.5
            // half width.
            float x = side * (9f + (float)rng.NextDouble() * 50f);
            float z = -30f + (float)rng.NextDouble() * 260f;
            float s = 0.8f + (float)rng.NextDouble() * 0.9f;
            // At s = 1 the trunk is 2 high and centred at 1, so its foot meets the ground at any
            // scale.
            Solid(root, "Trunk", Mesh.Cylinder(0.2f * s, 2f * s, 10), new Vector3(x, s, z), bark);
            Solid(root, "Crown", Mesh.Sphere(1.5f * s, 14), new Vector3(x, 2.6f * s, z), leaves);
        }

        return root;
    }

    /// <summary>
    /// Returns the renderer so that callers can adjust it, as the road paint does to drop its
    /// shadows.
    /// </summary>
    private static MeshRenderer Solid(GameObject root, string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.Position = position;
        return go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
    }
}
