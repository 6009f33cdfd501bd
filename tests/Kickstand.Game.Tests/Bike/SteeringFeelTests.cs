using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;
using Kickstand.Game.Levels;

namespace Kickstand.Game.Tests.Bike;

/// <summary>
/// The keyboard feel of every bike on a wide slab: a short tap nudges the line, a held key makes the
/// levels' bends at the speeds the levels are ridden.
/// </summary>
public sealed class SteeringFeelTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private VelvaneBikeController _bike = null!;

    public void Dispose() => _h.Dispose();

    private InputState Keys => _h.Engine.Input;
    private Rigidbody Body => _bike.bikeReferences.BikeRb!;
    private Transform Rotator => _bike.bikeReferences.Rotator!;

    public static TheoryData<int> Bikes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < BikePrefab.Looks.Count; i++) data.Add(i);
        return data;
    }

    private void Ride(int look)
    {
        _h.Engine.SceneManager.Register("Slab", _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(4000f, 1f, 4000f));
            BikePrefab.Create("Bike", look).Transform.Position = new Vector3(0f, 0.05f, -1500f);
        });
        _h.Engine.SceneManager.LoadImmediately(0);
        _bike = GameObject.FindObjectOfType<VelvaneBikeController>()!;
        _h.RunFor(1f);
    }

    /// <summary>Runs frames for <paramref name="seconds"/>, calling <paramref name="each"/> before every one.</summary>
    private void Drive(float seconds, Action each) => _h.RunUntil(() => { each(); return false; }, seconds);

    /// <summary>Throttle up to <paramref name="speed"/> and hold it there, straight ahead, for two seconds.</summary>
    private void Cruise(float speed, float seconds = 2f)
    {
        Keys.SetKey(KeyCode.W, true);
        Assert.True(_h.RunUntil(() => _bike.localBikeVelocity.Z >= speed, 15f), $"only {_bike.localBikeVelocity.Z} m/s");
        Drive(seconds, () => Keys.SetKey(KeyCode.W, _bike.localBikeVelocity.Z < speed));
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_short_tap_at_60_kmh_moves_the_bike_less_than_two_metres_sideways_over_the_next_second(int look)
    {
        Ride(look);
        const float speed = 60f / 3.6f;
        Cruise(speed);
        var start = Body.Position;
        var heading = Rotator.Forward with { Y = 0f };
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(heading)));
        Keys.SetKey(KeyCode.D, true);
        Drive(0.15f, () => Keys.SetKey(KeyCode.W, _bike.localBikeVelocity.Z < speed));
        Keys.SetKey(KeyCode.D, false);
        Drive(1f, () => Keys.SetKey(KeyCode.W, _bike.localBikeVelocity.Z < speed));
        float sideways = MathF.Abs(Vector3.Dot(Body.Position - start, side));
        Assert.True(sideways < 2f, $"{BikePrefab.Looks[look].Name}: {sideways:0.00} m sideways after a 0.15 s tap");
        // The tap still does something: the line moved, the bike did not ignore the key.
        Assert.True(sideways > 0.1f, $"{BikePrefab.Looks[look].Name}: the tap moved the bike only {sideways:0.000} m");
    }

    /// <summary>The tightest bend of any stunt level, as its radius in metres.</summary>
    private static float TightestBendRadius()
    {
        float tightest = float.MaxValue;
        for (int i = 1; i < LevelTables.All.Count; i++)
        {
            foreach (var p in LevelTables.All[i].Pieces)
            {
                if (p.Kind != PieceKind.Turn || p.Angle == 0f) continue;
                tightest = MathF.Min(tightest, p.Length / (MathF.Abs(p.Angle) * Mathf.Deg2Rad));
            }
        }
        return tightest;
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Held_steering_turns_tighter_than_the_tightest_bend_of_the_levels_at_the_riding_speed(int look)
    {
        Ride(look);
        const float speed = 26f;
        Cruise(speed, 1f);
        Keys.SetKey(KeyCode.A, true);
        // Settle into the turn, then measure the heading change over a second.
        Drive(0.6f, () => Keys.SetKey(KeyCode.W, _bike.localBikeVelocity.Z < speed));
        var before = Rotator.Forward with { Y = 0f };
        Drive(1f, () => Keys.SetKey(KeyCode.W, _bike.localBikeVelocity.Z < speed));
        var after = Rotator.Forward with { Y = 0f };
        float rate = MathF.Abs(Mathf.SignedAngle(before, after, Vector3.UnitY)) * Mathf.Deg2Rad;
        float radius = _bike.localBikeVelocity.Z / rate;
        float tightest = TightestBendRadius();
        // With a fifth to spare for correcting the line.
        Assert.True(radius * 1.2f < tightest, $"{BikePrefab.Looks[look].Name}: turns on {radius:0} m at {speed} m/s; the tightest bend is {tightest:0} m");
    }

    [Fact]
    public void The_eased_input_steps_towards_the_key_by_the_turn_rate_each_frame_and_back_to_straight_when_released()
    {
        Ride(0);
        float step = EngineHarness.DefaultFrame * _bike.bikeSettings.turnLerpSpeed;
        Assert.True(_bike.bikeSettings.useLerpTurning);
        Keys.SetKey(KeyCode.D, true);
        for (int i = 1; i <= 20; i++)
        {
            _h.Frame();
            Assert.Equal(MathF.Min(1f, i * step), _bike.steerSmoother, 1e-4f);
        }
        Keys.SetKey(KeyCode.D, false);
        Keys.SetKey(KeyCode.A, true);
        _h.Frame();
        Assert.Equal(1f - step, _bike.steerSmoother, 1e-4f);
        Keys.SetKey(KeyCode.A, false);
        _h.RunFor(1f);
        Assert.Equal(0f, _bike.steerSmoother);
    }
}
