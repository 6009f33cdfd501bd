using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Game.Garage;

/// <summary>
/// Keeps the browsed bike between the garage's two bike arrows: the stand camera backs away along its
/// line of sight until a circle round the turntable's axis that holds the whole bike and rider, at any
/// angle of the turn, fits the gap between the arrows. Never comes nearer than the stand's own framing.
/// </summary>
public sealed class StandFraming : Behaviour
{
    /// <summary>Window pixels kept clear between the bike and each arrow.</summary>
    public const float ArrowClearance = 12f;

    public Camera? Camera;
    public Vector3 Target;
    public RectTransform? LeftArrow, RightArrow;
    public Car[] Cars = [];

    private Vector3 _direction;
    private float _nearest;
    private readonly Dictionary<GameObject, float> _radius = new();

    protected override void Start()
    {
        if (!Camera.IsAlive()) return;
        var offset = Camera.Transform.Position - Target;
        _nearest = offset.Length();
        _direction = _nearest > 0f ? offset / _nearest : new Vector3(0f, 0f, -1f);
    }

    protected override void LateUpdate()
    {
        if (!Camera.IsAlive() || _nearest <= 0f || Shown() is not { } bike) return;
        if (GapHalfAngle() is not { } half) return;
        float distance = Distance(RadiusOf(bike), half, _nearest);
        Camera.Transform.Position = Target + _direction * distance;
    }

    /// <summary>The camera distance at which a circle of <paramref name="radius"/> fits a half-angle, no nearer than <paramref name="nearest"/>.</summary>
    public static float Distance(float radius, float halfAngle, float nearest)
    {
        float sin = MathF.Sin(Math.Clamp(halfAngle, 0.02f, 1.5f));
        return Math.Clamp(radius / sin, nearest, nearest * 3f);
    }

    private GameObject? Shown()
    {
        foreach (var car in Cars)
        {
            if (car.item.IsAlive() && car.item.ActiveInHierarchy) return car.item;
        }
        return null;
    }

    // Half the angle the gap between the arrows covers, seen from the camera.
    private float? GapHalfAngle()
    {
        if (!LeftArrow.IsAlive() || !RightArrow.IsAlive() || LeftArrow.Canvas is not { } canvas) return null;
        float s = canvas.ScaleFactor;
        float left = LeftArrow.WorldRect.XMax * s, right = RightArrow.WorldRect.X * s;
        float halfPx = (right - left) * 0.5f - ArrowClearance;
        int h = GameObject.Engine.ScreenHeight;
        if (halfPx <= 0f || h <= 0) return null;
        float tanHalfFov = MathF.Tan(Camera!.FieldOfView * MathF.PI / 360f);
        return MathF.Atan(tanHalfFov * halfPx / (h * 0.5f));
    }

    // The bike's reach from the turntable's axis (the largest across its turn), its rider included.
    private float RadiusOf(GameObject bike)
    {
        if (_radius.TryGetValue(bike, out float r)) return r;
        r = 0f;
        foreach (var mr in bike.GetComponentsInChildren<MeshRenderer>())
        {
            if (mr.Mesh is not { } mesh) continue;
            var b = mesh.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = mr.Transform.TransformPoint(corner) - Target;
                r = MathF.Max(r, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
            }
        }
        _radius[bike] = r;
        return r;
    }
}
