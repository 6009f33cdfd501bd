namespace Kickstand.Engine.Rendering;

/// <summary>
/// Looks along its object's forward (+z) with its up; the window shows the main camera's view.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fov = 60f;
    private float _near = 0.1f;
    private float _far = 1000f;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>Nearest drawn distance in metres (above 0).</summary>
    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 0f ? value : 0.1f;
    }

    /// <summary>Farthest drawn distance in metres; kept beyond the near plane.</summary>
    public float FarClipPlane
    {
        get => _far;
        set => _far = float.IsFinite(value) && value > 0f ? value : 1000f;
    }

    /// <summary>Colour behind everything where the sky is off.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Fills the background with the <see cref="RenderSettings"/> sky gradient; false uses the background colour.</summary>
    public bool DrawSky { get; set; } = true;

    /// <summary>Layers drawn by this camera (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The main camera of the running engine.</summary>
    public static Camera? Main => GameEngine.CurrentOrNull is { } e ? RenderWorld.For(e).MainCamera : null;

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect
    {
        get
        {
            var e = GameObject.Engine;
            return e.ScreenHeight > 0 ? e.ScreenWidth / (float)e.ScreenHeight : 16f / 9f;
        }
    }

    /// <summary>The effective far plane (never nearer than just past the near plane).</summary>
    internal float EffectiveFar => Math.Max(_far, _near + 0.01f);

    /// <summary>World point to screen pixels (origin top left) and depth in metres along the view; z &lt;= 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var e = GameObject.Engine;
        return RenderMath.WorldToScreen(world, Transform.Position, Transform.WorldRotation, _fov, e.ScreenWidth, e.ScreenHeight);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top left), in world space.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var e = GameObject.Engine;
        return RenderMath.ScreenRay(screen, Transform.Position, Transform.WorldRotation, _fov, e.ScreenWidth, e.ScreenHeight);
    }

    protected internal override void OnEnable() => RenderWorld.For(GameObject.Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(GameObject.Engine).Remove(this);
}
