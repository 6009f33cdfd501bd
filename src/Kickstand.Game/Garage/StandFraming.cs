using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Game.Garage;

/// <summary>
/// Frames the browsed bike in the garage's bike zone (<see cref="GarageLayout.Zone"/>) and sets the two
/// bike arrows beside it. The stand camera backs away along its line of sight until the bike, rider
/// included and at any angle of the turn, fits the zone with room for an arrow on either side, then
/// slides sideways and up or down (its view keeps its angle) to bring the bike as near the layout's
/// aim as the zone allows. Never comes nearer than the stand's own framing.
/// </summary>
public sealed class StandFraming : Behaviour
{
    /// <summary>Window pixels kept clear between the bike and each arrow, and the zone's edges.</summary>
    public const float ArrowClearance = 12f;

    public Camera? Camera;
    public Vector3 Target;
    public RectTransform? LeftArrow, RightArrow;
    public GarageLayout? Layout;
    public Car[] Cars = [];

    private Vector3 _direction;
    private float _nearest;
    private Quaternion _rotation;
    private readonly Dictionary<GameObject, Shape> _shapes = new();
    private (GameObject? Bike, int W, int H, Rect Zone, Vector2 Aim) _framedFor;

    /// <summary>What the bike sweeps through in a turn: its reach from the axis, and the reach at each height.</summary>
    private sealed record Shape(float Radius, (float Height, float Reach)[] Rings);

    protected override void Start() => Init();

    private void Init()
    {
        if (!Camera.IsAlive() || _nearest > 0f) return;
        var offset = Camera.Transform.Position - Target;
        _nearest = offset.Length();
        _direction = _nearest > 0f ? offset / _nearest : new Vector3(0f, 0f, -1f);
        _rotation = Camera.Transform.WorldRotation;
    }

    protected override void LateUpdate() => FrameNow();

    /// <summary>Frames the bike shown now (the garage does it as it opens, so the arrows stand where they stay).</summary>
    public void FrameNow()
    {
        Init();
        if (!Camera.IsAlive() || _nearest <= 0f || Shown() is not { } bike || !Layout.IsAlive()) return;
        Layout.Apply();
        if (!LeftArrow.IsAlive() || !RightArrow.IsAlive() || LeftArrow.Canvas is not { } canvas) return;
        int w = GameObject.Engine.ScreenWidth, h = GameObject.Engine.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        var key = (bike, w, h, Layout.Zone, Layout.Current.Aim);
        if (key == _framedFor) return;
        _framedFor = key;
        Frame(ShapeOf(bike), canvas.ScaleFactor, w, h);
    }

    /// <summary>The camera distance at which a circle of <paramref name="radius"/> fits a half-angle, no nearer than <paramref name="nearest"/>.</summary>
    public static float Distance(float radius, float halfAngle, float nearest)
    {
        float sin = MathF.Sin(Math.Clamp(halfAngle, 0.02f, 1.5f));
        return Math.Clamp(radius / sin, nearest, nearest * 3f);
    }

    private void Frame(Shape shape, float s, int w, int h)
    {
        var zone = Layout!.Zone;
        var aim = Layout.Current.Aim;
        float zx = zone.X * s, zy = zone.Y * s, zw = zone.Width * s, zh = zone.Height * s;
        float arrow = GarageLayout.ArrowSize * s, clear = ArrowClearance;
        float roomW = zw - 2f * (arrow + clear), roomH = zh - 2f * clear;
        if (roomW <= 0f || roomH <= 0f) return;
        float f = h * 0.5f / MathF.Tan(Camera!.FieldOfView * MathF.PI / 360f);

        // Across: the circle the bike sweeps must fit between the arrows. Up and down: its sweep's height.
        float distance = Distance(shape.Radius, MathF.Atan(roomW * 0.5f / f), _nearest);
        if (Height(shape, distance, f) > roomH)
        {
            float lo = distance, hi = _nearest * 3f;
            for (int i = 0; i < 24; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Height(shape, mid, f) > roomH) lo = mid;
                else hi = mid;
            }
            distance = hi;
        }
        float half = f * MathF.Tan(MathF.Asin(Math.Min(1f, shape.Radius / distance)));
        var (top, bottom) = Extent(shape, Target + _direction * distance, f);

        // Where the turntable's centre goes on screen: the aim, moved as little as keeps the bike in the zone.
        float tx = Clamp(aim.X * s, zx + arrow + clear + half, zx + zw - arrow - clear - half);
        float ty = Clamp(aim.Y * s, zy + clear - top, zy + zh - clear - bottom);
        var right = Vector3.Transform(Vector3.UnitX, _rotation);
        var up = Vector3.Transform(Vector3.UnitY, _rotation);
        Vector3 Eye(float y) => Target + _direction * distance + right * ((w * 0.5f - tx) * distance / f) + up * ((y - h * 0.5f) * distance / f);
        // Sliding the camera brings its near side further than its far side: correct for what that moved.
        for (int i = 0; i < 4; i++)
        {
            var (t, b) = Extent(shape, Eye(ty), f);
            float shift = 0f;
            if (h * 0.5f + b > zy + zh - clear) shift = zy + zh - clear - (h * 0.5f + b);
            else if (h * 0.5f + t < zy + clear) shift = zy + clear - (h * 0.5f + t);
            if (MathF.Abs(shift) < 0.25f) break;
            ty += shift;
        }
        Camera.Transform.Position = Eye(ty);

        // The arrows beside the bike, level with its middle as seen side on.
        var (sideTop, sideBottom) = SideExtent(shape, distance, f);
        float middle = (ty + (sideTop + sideBottom) * 0.5f) / s - GarageLayout.ArrowSize * 0.5f;
        float y = Math.Clamp(middle, zone.Y, Math.Max(zone.Y, zone.YMax - GarageLayout.ArrowSize));
        PlaceArrow(LeftArrow!, (tx - half - clear) / s - GarageLayout.ArrowSize, y);
        PlaceArrow(RightArrow!, (tx + half + clear) / s, y);
    }

    private static float Clamp(float value, float min, float max) => min <= max ? Math.Clamp(value, min, max) : (min + max) * 0.5f;

    private static void PlaceArrow(RectTransform arrow, float x, float y) =>
        arrow.Place(new Vector2(0f, 0f), new Vector2(x, y), new Vector2(GarageLayout.ArrowSize, GarageLayout.ArrowSize), new Vector2(0f, 0f));

    private float Height(Shape shape, float distance, float f)
    {
        var (top, bottom) = Extent(shape, Target + _direction * distance, f);
        return bottom - top;
    }

    // How far above (negative) and below the screen's centre the bike's sweep reaches, in window pixels,
    // seen from a camera at eye (on its line of sight to the turntable's centre, that is the centre's place).
    private (float Top, float Bottom) Extent(Shape shape, Vector3 eye, float f)
    {
        var up = Vector3.Transform(Vector3.UnitY, _rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, _rotation);
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var (height, reach) in shape.Rings)
        {
            for (int i = 0; i < 48; i++)
            {
                float a = i * MathF.PI / 24f;
                var p = Target + new Vector3(reach * MathF.Cos(a), height, reach * MathF.Sin(a)) - eye;
                float z = Vector3.Dot(p, forward);
                if (z <= 0.01f) continue;
                float y = -Vector3.Dot(p, up) / z * f;
                top = MathF.Min(top, y);
                bottom = MathF.Max(bottom, y);
            }
        }
        return top <= bottom ? (top, bottom) : (0f, 0f);
    }

    // The same, for the bike standing side on: its parts at the turntable's centre's depth.
    private (float Top, float Bottom) SideExtent(Shape shape, float distance, float f)
    {
        var eye = Target + _direction * distance;
        var up = Vector3.Transform(Vector3.UnitY, _rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, _rotation);
        var across = Vector3.Transform(Vector3.UnitX, _rotation) with { Y = 0f };
        across = across.LengthSquared() > 0f ? Vector3.Normalize(across) : Vector3.UnitX;
        float top = 0f, bottom = 0f;
        foreach (var (height, reach) in shape.Rings)
        {
            var p = Target + across * reach + new Vector3(0f, height, 0f) - eye;
            float z = Vector3.Dot(p, forward);
            if (z <= 0.01f) continue;
            float y = -Vector3.Dot(p, up) / z * f;
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }
        return (top, bottom);
    }

    private GameObject? Shown()
    {
        foreach (var car in Cars)
        {
            if (car.item.IsAlive() && car.item.ActiveInHierarchy) return car.item;
        }
        return null;
    }

    // The bike's reach from the turntable's axis (the largest across its turn, from its parts' boxes), its
    // rider included, and from its vertices the reach at each height in 5 cm steps.
    private Shape ShapeOf(GameObject bike)
    {
        if (_shapes.TryGetValue(bike, out var shape)) return shape;
        float r = 0f;
        var rings = new SortedDictionary<int, float>();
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
            foreach (var v in mesh.Vertices)
            {
                var p = mr.Transform.TransformPoint(v) - Target;
                float reach = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
                // Each step keeps its largest reach at both of its edges, so no part is left above or below it.
                int step = (int)MathF.Floor(p.Y / 0.05f);
                rings[step] = rings.TryGetValue(step, out float old) ? MathF.Max(old, reach) : reach;
            }
        }
        shape = new Shape(r, rings.SelectMany(kv => new[] { (kv.Key * 0.05f, kv.Value), ((kv.Key + 1) * 0.05f, kv.Value) }).ToArray());
        _shapes[bike] = shape;
        return shape;
    }
}
