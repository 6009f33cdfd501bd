using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;
using Kickstand.Engine.Physics;
using Kickstand.Game.Bike;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Hud;

/// <summary>
/// The riding HUD: speed, gear and engine-speed displays and the on-screen hold buttons (throttle,
/// brake, steering, nitro, handbrake, wheelie, back-wheelie), wired to one bike's controller.
/// </summary>
public sealed class BikeHud : Behaviour
{
    public VelvaneBikeController? Bike;
    /// <summary>The speedometer panel (speed, gear, engine speed), laid out by <see cref="HudLayout"/>.</summary>
    public RectTransform? Dashboard;

    /// <summary>Height of the speedometer above the bottom edge when the buttons leave room beside it.</summary>
    public const float DashboardLift = 36f;

    public Text? SpeedText;
    public Text? GearText;
    public Image? RpmFill;
    public UiButton_Velvane? Throttle;
    public UiButton_Velvane? Brake;
    public UiButton_Velvane? Left;
    public UiButton_Velvane? Right;
    public UiButton_Velvane? Nitro;
    public UiButton_Velvane? HandBrake;
    public UiButton_Velvane? Wheelie;
    public UiButton_Velvane? BackWheelie;
    public UiButton_Velvane? CameraSwitch;

    private static readonly Color ButtonIdle = new(0.08f, 0.1f, 0.18f, 0.55f);
    private static readonly Color ButtonHeld = new(1f, 0.62f, 0.1f, 0.85f);

    // Every bike pointed at this HUD; only the one in play is active.
    private readonly List<VelvaneBikeController> _attached = new();

    // Button images in the order of Buttons, tinted while held.
    private readonly List<(UiButton_Velvane Button, Image Image, Color Idle)> _tinted = new();

    /// <summary>Every hold button of the HUD (for the level controller's release list).</summary>
    public UiButton_Velvane[] Buttons =>
        [Throttle!, Brake!, Left!, Right!, Nitro!, HandBrake!, Wheelie!, BackWheelie!];

    /// <summary>A canvas for the HUD on its own root object.</summary>
    // The riding keys belong to the bike: the keyboard never focuses the touch controls.
    public static Canvas CreateCanvas(string name = "BikeHudCanvas", int sortOrder = 10)
    {
        var canvas = UiBuilder.Canvas(name, sortOrder);
        canvas.KeyboardNavigation = false;
        return canvas;
    }

    /// <summary>Reference pixels kept free at the bottom for a full-width banner (50 dp at 2.25 px per dp, and a margin).</summary>
    public const float BottomBannerRoom = 120f;

    /// <summary>Builds the HUD under <paramref name="canvas"/> and points the bike's displays and buttons at it.</summary>
    public static BikeHud Create(Transform canvas, VelvaneBikeController bike)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(bike);
        var root = UiBuilder.Element(canvas, "BikeHud");
        // The controls stand above the strip where a full-width bottom banner sits.
        root.SizeDelta = new Vector2(0f, -BottomBannerRoom);
        root.AnchoredPosition = new Vector2(0f, -BottomBannerRoom / 2f);
        var hud = root.GameObject.AddComponent<BikeHud>(h => h.Bike = bike);

        // Speedometer, bottom centre: speed, "km/h", gear badge and the engine-speed bar.
        var dash = UiBuilder.Panel(root, "Dashboard", new Color(0.05f, 0.07f, 0.14f, 0.7f), new Vector2(0f, -DashboardLift),
            new Vector2(420f, 210f), Anchors.Bottom, 40f);
        dash.RaycastTarget = false;
        hud.Dashboard = dash.RectTransform;
        hud.SpeedText = UiBuilder.Text(dash, "Speed", "0", 96, new Vector2(-40f, -24f), new Vector2(260f, 110f), Anchors.Center,
            TextAnchor.MiddleRight, bold: true);
        hud.SpeedText.RaycastTarget = false;
        var unit = UiBuilder.Text(dash, "Unit", "km/h", UiTheme.SmallSize, new Vector2(150f, -14f), new Vector2(110f, 50f), Anchors.Center,
            TextAnchor.MiddleLeft, UiTheme.TextDim);
        unit.RaycastTarget = false;
        var gearBadge = UiBuilder.Image(dash, "GearBadge", new Color(1f, 0.62f, 0.1f), new Vector2(24f, 24f), new Vector2(76f, 76f),
            Anchors.TopLeft, UiSprites.Circle);
        gearBadge.RaycastTarget = false;
        hud.GearText = UiBuilder.Text(gearBadge, "Gear", "N", 48, bold: true, color: UiTheme.TextDark);
        hud.GearText.RaycastTarget = false;
        hud.RpmFill = UiBuilder.FillBar(dash, "EngineSpeed", 0f, new Color(1f, 0.35f, 0.15f), new Vector2(0f, -26f),
            new Vector2(360f, 26f), Anchors.Bottom);

        // Steering, bottom left.
        hud.Left = hud.HoldButton(root, "SteerLeft", "<", new Vector2(60f, -60f), new Vector2(190f, 190f), Anchors.BottomLeft, 80);
        hud.Right = hud.HoldButton(root, "SteerRight", ">", new Vector2(280f, -60f), new Vector2(190f, 190f), Anchors.BottomLeft, 80);
        hud.HandBrake = hud.HoldButton(root, "HandBrake", "DRIFT", new Vector2(170f, -280f), new Vector2(190f, 110f), Anchors.BottomLeft,
            UiTheme.SmallSize);

        // Throttle and brake, bottom right; tricks above them.
        hud.Throttle = hud.HoldButton(root, "Throttle", "GAS", new Vector2(-60f, -60f), new Vector2(200f, 240f), Anchors.BottomRight,
            UiTheme.ButtonTextSize, new Color(0.16f, 0.55f, 0.25f, 0.6f));
        hud.Brake = hud.HoldButton(root, "Brake", "BRAKE", new Vector2(-290f, -60f), new Vector2(200f, 170f), Anchors.BottomRight,
            UiTheme.ButtonTextSize, new Color(0.6f, 0.15f, 0.15f, 0.6f));
        hud.Nitro = hud.HoldButton(root, "Nitro", "NITRO", new Vector2(-60f, -330f), new Vector2(200f, 110f), Anchors.BottomRight,
            UiTheme.SmallSize, new Color(0.15f, 0.35f, 0.8f, 0.6f));
        hud.Wheelie = hud.HoldButton(root, "Wheelie", "WHEELIE", new Vector2(-290f, -260f), new Vector2(200f, 100f), Anchors.BottomRight,
            UiTheme.SmallSize);
        hud.BackWheelie = hud.HoldButton(root, "BackWheelie", "STOPPIE", new Vector2(-290f, -380f), new Vector2(200f, 100f),
            Anchors.BottomRight, UiTheme.SmallSize);

        // Camera switch, on the left above the steering, clear of the scenes' top corners.
        hud.CameraSwitch = hud.HoldButton(root, "CameraSwitch", "CAM", new Vector2(60f, 240f), new Vector2(150f, 100f), Anchors.TopLeft,
            UiTheme.SmallSize);

        hud.Attach(bike);
        return hud;
    }

    /// <summary>Points <paramref name="bike"/>'s displays and touch buttons at this HUD (for the bike list's switches).</summary>
    public void Attach(VelvaneBikeController bike)
    {
        ArgumentNullException.ThrowIfNull(bike);
        Bike = bike;
        if (!_attached.Contains(bike)) _attached.Add(bike);
        var input = bike.bikeInput;
        input.AccelerateButton = Throttle;
        input.ReverseButton = Brake;
        input.SteeringLeftButton = Left;
        input.SteeringRightButton = Right;
        input.NitroButton = Nitro;
        input.HandBrakeButton = HandBrake;
        input.WheelieButton = Wheelie;
        input.BackWheelieButton = BackWheelie;
        bike.CurrentSpeedText = SpeedText;
        bike.currentGearText = GearText;
        bike.CurrentRPM = RpmFill;
        var rig = bike.bikeReferences.cameraController;
        if (rig.IsAlive()) rig.switchCameraKeyButton = CameraSwitch;
    }

    private UiButton_Velvane HoldButton(Component parent, string name, string label, Vector2 position, Vector2 size, Vector2 anchor,
        int fontSize, Color? idle = null)
    {
        var colour = idle ?? ButtonIdle;
        var img = UiBuilder.Image(parent, name, colour, position, size, anchor);
        img.Type = ImageType.Rounded;
        img.CornerRadius = 32f;
        img.BorderColor = new Color(1f, 1f, 1f, 0.35f);
        img.BorderWidth = 4f;
        var text = UiBuilder.Text(img, "Label", label, fontSize, bold: true);
        text.RaycastTarget = false;
        var button = img.GameObject.AddComponent<UiButton_Velvane>();
        _tinted.Add((button, img, colour));
        return button;
    }

    protected override void LateUpdate()
    {
        ShowSpeedWhileTheBikeIsDown();
        for (int i = 0; i < _tinted.Count; i++)
        {
            var (button, image, idle) = _tinted[i];
            if (!button.IsAlive() || !image.IsAlive()) continue;
            // Nitro has a key too: the button lights while the nitro burns, whichever started it.
            bool lit = button.isPressed || (button == Nitro && InPlay() is { } bike && bike.State.IsApplyingNitro);
            var want = lit ? ButtonHeld : idle;
            if (image.Color != want) image.Color = want;
        }
    }

    /// <summary>
    /// The live bike writes its own speed in every physics step; after a crash it is hidden and stops,
    /// so the speedometer follows the loose bike instead (0 once there is none), not the crash speed.
    /// </summary>
    private void ShowSpeedWhileTheBikeIsDown()
    {
        if (!SpeedText.IsAlive() || InPlay() != null) return;
        RagdollActivator? crash = null;
        foreach (var b in _attached)
        {
            if (!b.IsAlive()) continue;
            var c = b.bikeReferences.ragdollActivator ?? b.GetComponent<RagdollActivator>();
            if (c.IsAlive() && c.isRagdollActivated) { crash = c; break; }
        }
        if (crash == null) return;
        float speed = crash.bikeRagdollInstance.IsAlive() && crash.bikeRagdollInstance.GetComponent<Rigidbody>() is { } loose
            ? loose.Velocity.Length()
            : 0f;
        string text = MathF.Round(speed * 3.6f, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (SpeedText.Value != text) SpeedText.Value = text;
        if (RpmFill.IsAlive() && RpmFill.FillAmount != 0f) RpmFill.FillAmount = 0f;
    }

    /// <summary>The attached bike that is riding now, if any.</summary>
    private VelvaneBikeController? InPlay()
    {
        foreach (var b in _attached)
        {
            if (b.IsAlive() && b.GameObject.ActiveInHierarchy) return b;
        }
        return null;
    }
}
