using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Input;
using Kickstand.Engine.UI;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Game.Rider;
using Kickstand.Game.Cameras;
using Kickstand.Game.Hud;
using Kickstand.Game.Services;

namespace Kickstand.Game.Scenes;

/// <summary>
/// A riding ground for the bikes on their own: flat ground, a ramp with a landing, a row of bumps, a
/// wall and a banked turn, with the bike's HUD, the bike list and the reset buttons.
/// </summary>
public sealed class TestTrackScene : SceneDefinition
{
    public const string SceneName = SceneNames.TestTrack;

    /// <summary>Where the bike starts, facing +z along the main straight.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0.05f, 0f);

    // Track layout along the main straight (+z), in metres.
    public const float RampStartZ = 60f;
    public const float RampLength = 9f;
    public const float RampAngle = 14f;
    public const float BumpsStartZ = 0f;
    public const float BumpsLaneX = -12f;
    public const float WallZ = 260f;
    public static readonly Vector3 BankCentre = new(40f, 0f, 150f);

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        RenderSettings.Reset();
        RenderSettings.SunDirection = new Vector3(-0.4f, -0.85f, 0.35f);
        RenderSettings.FogStart = 120f;
        RenderSettings.FogEnd = 420f;

        BuildTrack();

        // Every garage bike waits at the start; the bike list shows one at a time, and the reset
        // buttons put the shown one back at the start (its parent's origin).
        var start = new GameObject("BikeStart");
        start.Transform.Position = StartPosition;
        var bikes = new VelvaneBikeController[BikePrefab.Looks.Count];
        for (int i = 0; i < bikes.Length; i++)
        {
            var bike = BikePrefab.Create("Velvane" + BikePrefab.Looks[i].Name, i);
            // Switched on by the bike list; the rig wakes and leaves the bike's tree then.
            bike.SetActive(false);
            bike.Transform.SetParent(start.Transform, false);
            bikes[i] = bike.GetComponent<VelvaneBikeController>()!;
            RiderRig.Attach(bike, Flow.GlobalPrefs.SelectedCharacter);
            var rig = CameraRig.Create(bike.Transform);
            AdjustCameraFarByRAM.Attach(rig);
        }

        var canvas = BikeHud.CreateCanvas();
        var hud = BikeHud.Create(canvas.Transform, bikes[0]);
        // Only the bike shown runs, so one HUD serves them all.
        foreach (var bike in bikes) hud.Attach(bike);
        var help = UiBuilder.Text(canvas, "Help", HelpText, UiTheme.SmallSize, new Vector2(30f, 24f), new Vector2(1600f, 50f),
            Anchors.TopLeft, TextAnchor.MiddleLeft, UiTheme.TextDim);
        help.RaycastTarget = false;
        UiBuilder.Button(canvas, "HomeButton", "HOME", LeaveTrack, new Vector2(-40f, 40f), new Vector2(200f, 90f), Anchors.TopRight,
            ButtonStyle.Dark, UiTheme.SmallSize);
        var previous = UiBuilder.Button(canvas, "PreviousBikeButton", "< BIKE", null, new Vector2(30f, 90f), new Vector2(180f, 80f),
            Anchors.TopLeft, ButtonStyle.Dark, UiTheme.SmallSize);
        var next = UiBuilder.Button(canvas, "NextBikeButton", "BIKE >", null, new Vector2(225f, 90f), new Vector2(180f, 80f),
            Anchors.TopLeft, ButtonStyle.Dark, UiTheme.SmallSize);
        var reset = UiBuilder.Button(canvas, "ResetBikeButton", "RESET", null, new Vector2(420f, 90f), new Vector2(180f, 80f),
            Anchors.TopLeft, ButtonStyle.Dark, UiTheme.SmallSize);
        var remount = UiBuilder.Button(canvas, "UnRagdollBikeButton", "REMOUNT", null, new Vector2(615f, 90f), new Vector2(220f, 80f),
            Anchors.TopLeft, ButtonStyle.Dark, UiTheme.SmallSize);

        var list = new GameObject("BikeSwitcher");
        var switcher = list.AddComponent<BikeSwitcher>(b =>
        {
            b.bikes = bikes;
            b.nextBikeButton = next;
            b.previousBikeButton = previous;
        });
        var resetBike = list.AddComponent<ResetBike>(r =>
        {
            r.bikeSwitcher = switcher;
            r.resetBikeButton = reset;
            r.UnRagdollBikeButton = remount;
        });
        list.AddComponent<TestTrackKeys>(k => k.Reset = resetBike);
        NeverSleep.Ensure();
    }

    public const string HelpText = "W/S gas and brake   A/D steer   Space drift   Shift nitro   E wheelie   Q stoppie   C camera   R reset   V/B bike   Esc home";

    /// <summary>Back to the screen the track was opened from.</summary>
    public static void LeaveTrack() => SceneManager.LoadScene(SceneNames.MainMenu);

    /// <summary>Builds the ground and the obstacles (static colliders with meshes).</summary>
    public static void BuildTrack()
    {
        var asphalt = new Material
        {
            Name = "Ground",
            Color = Color.White,
            Texture = Texture2D.Checker(new Color(0.36f, 0.38f, 0.36f), new Color(0.42f, 0.44f, 0.42f), 2, 16),
            TextureScale = new Vector2(100f, 100f),
        };
        var rampMat = Material.Lit(new Color(0.85f, 0.55f, 0.15f));
        var bumpMat = Material.Lit(new Color(0.9f, 0.85f, 0.2f));
        var wallMat = Material.Lit(new Color(0.7f, 0.2f, 0.15f));
        var bankMat = Material.Lit(new Color(0.3f, 0.45f, 0.7f));
        var stripeMat = Material.CreateUnlit(new Color(0.95f, 0.95f, 0.95f));

        var track = new GameObject("Track");

        // Ground: a thick slab whose top is y = 0.
        Block(track.Transform, "Ground", new Vector3(0f, -0.5f, 100f), new Vector3(600f, 1f, 600f), Quaternion.Identity, asphalt);
        for (int i = 0; i < 26; i++)
        {
            Visual(track.Transform, "LaneStripe", new Vector3(0f, 0.005f, 5f + i * 10f), new Vector3(0.15f, 0.01f, 4f), stripeMat);
        }

        // Ramp up to about 2.2 m, then a flat top and a long landing slope down.
        float rise = RampLength * MathF.Sin(RampAngle * Mathf.Deg2Rad);
        float run = RampLength * MathF.Cos(RampAngle * Mathf.Deg2Rad);
        var rampRot = Rotation.Euler(-RampAngle, 0f, 0f);
        // A slab of thickness 1 whose top face runs from (z0, 0) to (z0 + run, rise).
        var rampCentre = new Vector3(0f, rise * 0.5f, RampStartZ + run * 0.5f) + Vector3.Transform(new Vector3(0f, -0.5f, 0f), rampRot);
        Block(track.Transform, "Ramp", rampCentre, new Vector3(6f, 1f, RampLength), rampRot, rampMat);
        // Landing: a gentle slope down from the lip's height, past a gap.
        float landingZ = RampStartZ + run + 12f;
        var landRot = Rotation.Euler(8f, 0f, 0f);
        float landLength = rise / MathF.Sin(8f * Mathf.Deg2Rad);
        float landRun = landLength * MathF.Cos(8f * Mathf.Deg2Rad);
        var landCentre = new Vector3(0f, rise * 0.5f, landingZ + landRun * 0.5f) + Vector3.Transform(new Vector3(0f, -0.5f, 0f), landRot);
        Block(track.Transform, "Landing", landCentre, new Vector3(8f, 1f, landLength), landRot, rampMat);

        // Bumps: half-buried logs across a side lane.
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Bump", track.Transform);
            go.Transform.Position = new Vector3(BumpsLaneX, -0.05f, BumpsStartZ + 20f + i * 3.2f);
            go.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
            go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.18f; c.Height = 5f; c.Direction = 1; });
            go.AddComponent<MeshRenderer>(m => { m.Mesh = Mesh.Capsule(0.18f, 5f); m.Material = bumpMat; });
        }

        // Wall across the end of the straight, and a low kerb wall along the right.
        Block(track.Transform, "Wall", new Vector3(0f, 1.5f, WallZ), new Vector3(30f, 3f, 1f), Quaternion.Identity, wallMat);
        Block(track.Transform, "SideWall", new Vector3(14f, 0.6f, 30f), new Vector3(0.6f, 1.2f, 40f), Quaternion.Identity, wallMat);

        // Banked turn: a half circle of tilted slabs, raised toward the outside.
        const int segments = 18;
        const float radius = 25f;
        const float bank = 18f;
        const float width = 9f;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.PI * (i + 0.5f) / segments;
            // Around the centre, from the straight's side (−x) over the far end (+z) to +x.
            var dir = new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a));
            float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg; // outward direction
            var rot = Rotation.Euler(0f, yaw, 0f) * Rotation.Euler(-bank, 0f, 0f);
            float segLength = 2f * MathF.PI * radius / (2f * segments) + 0.6f;
            float lift = MathF.Sin(bank * Mathf.Deg2Rad) * width * 0.5f;
            var centre = BankCentre + dir * radius + new Vector3(0f, lift - 0.5f, 0f);
            // Slab: across = along dir (local z after yaw), along the turn = local x.
            Block(track.Transform, "Bank", centre, new Vector3(segLength, 1f, width), rot, bankMat);
        }
    }

    private static void Block(Transform parent, string name, Vector3 position, Vector3 size, Quaternion rotation, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.WorldRotation = rotation;
        go.AddComponent<BoxCollider>(b => b.Size = size);
        go.AddComponent<MeshRenderer>(m => { m.Mesh = Mesh.Box(size); m.Material = material; });
    }

    private static void Visual(Transform parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>(m => { m.Mesh = Mesh.Box(size); m.Material = material; m.CastShadows = false; });
    }
}

/// <summary>A plain chase camera: behind and above the bike's heading, eased, looking at the bike.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 5.5f;
    public float Height = 2.2f;
    public float Sharpness = 6f;

    public static FollowCamera Create(Transform target)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.FarClipPlane = 800f; });
        var follow = go.AddComponent<FollowCamera>(f => f.Target = target);
        go.Transform.Position = target.Position + new Vector3(0f, follow.Height, -follow.Distance);
        return follow;
    }

    protected override void LateUpdate()
    {
        if (!Target.IsAlive()) return;
        var heading = Target.Find("Rotator")?.Forward ?? Target.Forward;
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        var wanted = Target.Position - heading * Distance + Vector3.UnitY * Height;
        float t = Mathf.Clamp01(Time.DeltaTime * Sharpness);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
        Transform.WorldRotation = Rotation.LookRotation(Target.Position + Vector3.UnitY * 0.8f - Transform.Position, Vector3.UnitY);
    }
}

/// <summary>
/// The test track's keys and its crash rule: R resets the shown bike through the reset buttons'
/// <see cref="ResetBike"/>, as does a crash after a few seconds (there is no level here to fail and
/// restart); B and V step through the bike list; Escape leads home.
/// </summary>
public sealed class TestTrackKeys : Behaviour
{
    public ResetBike? Reset;
    public KeyCode ResetKey = KeyCode.R;
    public KeyCode NextBikeKey = KeyCode.B;
    public KeyCode PreviousBikeKey = KeyCode.V;
    public float CrashResetDelay = 3f;

    private float _crashedFor;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            TestTrackScene.LeaveTrack();
            return;
        }
        var list = Reset.IsAlive() ? Reset.bikeSwitcher : null;
        if (!list.IsAlive() || list.bikes.Length == 0) return;
        if (Input.GetKeyDown(NextBikeKey)) list.SwitchToNextBike();
        else if (Input.GetKeyDown(PreviousBikeKey)) list.SwitchToPreviousBike();

        var bike = list.GetCurrentBike();
        var crash = bike.IsAlive() ? bike.bikeReferences.ragdollActivator : null;
        bool crashed = crash.IsAlive() && crash.isRagdollActivated;
        _crashedFor = crashed ? _crashedFor + Time.DeltaTime : 0f;
        if (Input.GetKeyDown(ResetKey) || _crashedFor >= CrashResetDelay)
        {
            _crashedFor = 0f;
            Reset!.ResetCurrentBike();
        }
    }
}
