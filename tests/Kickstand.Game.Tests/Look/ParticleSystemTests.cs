/*
 * Pins down how a ParticleSystem emits, ages, moves and empties, and what the presets make of it.
 * Each test has its own harness and gets its system from Make, either bare, to set just the values
 * under test, or through a preset. The system is then started with Play, or given an exact number
 * of particles with Emit, and engine time is advanced through the harness before the particles are
 * read back. The last test runs no time: it compares settings by reflection.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Game.Look;

namespace Kickstand.Game.Tests.Look;

public class ParticleSystemTests
{
    /// <summary>
    /// The component is created inside Build and handed out through the captured variable. The
    /// preset runs afterwards on the finished component and changes it in place, so its return
    /// value is not needed.
    /// </summary>
    private static ParticleSystem Make(EngineHarness h, Func<ParticleSystem, ParticleSystem>? preset = null)
    {
        ParticleSystem ps = null!;
        h.Engine.Build(() => ps = new GameObject("Effect").AddComponent<ParticleSystem>());
        preset?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void A_shift_spark_bursts_once_then_ends_by_itself()
    {
        using var h = new EngineHarness();
        var ps = Make(h, ParticlePresets.ShiftSpark);
        h.Frame();
        Assert.False(ps.IsPlaying);
        ps.Play();
        // No frame runs between Play and this count, so the burst must come out within Play
        // itself.
        Assert.Equal(28, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        h.Frames(3);
        Assert.InRange(ps.ParticleCount, 1, 28);
        Assert.True(h.RunUntil(() => !ps.IsPlaying, 2f), "a one-shot system must stop once its particles died");
        Assert.Equal(0, ps.ParticleCount);
        // One more second shows that the ended system does not burst again.
        h.RunFor(1f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Tyre_smoke_keeps_emitting_at_its_rate_until_stopped()
    {
        using var h = new EngineHarness();
        var ps = Make(h, ParticlePresets.TyreSmoke);
        ps.Play();
        h.RunFor(6f);
        Assert.True(ps.IsPlaying && ps.IsEmitting);
        // 40 a second living 1.2 to 2.2 s: about 68 alive once it has settled.
        Assert.InRange(ps.ParticleCount, 45, 95);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        int atStop = ps.ParticleCount;
        h.Frame();
        Assert.True(ps.ParticleCount <= atStop, "no new particles after Stop");
        // Longer than the longest life of 2.2 s, so even a particle born just before Stop has died
        // by now.
        h.RunFor(2.5f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_with_clear_empties_at_once_and_emit_respects_the_pool()
    {
        using var h = new EngineHarness();
        var ps = Make(h);
        ps.MaxParticles = 10;
        // Asks for more than the pool holds: of 25, only 10 come out and the rest are dropped
        // without an error.
        ps.Emit(25);
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSpace.World, false)]
    [InlineData(ParticleSpace.Local, true)]
    public void Particles_follow_the_emitter_only_in_local_space(ParticleSpace space, bool follows)
    {
        using var h = new EngineHarness();
        var ps = Make(h);
        ps.SimulationSpace = space;
        // Without speed or spread, and with a life far longer than the test, only the emitter's
        // move can change where the particle is. It is emitted at the origin before the move to x
        // = 5, so it reads 0 in world space and 5 in local space.
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 10f;
        ps.Shape = ParticleShape.Point;
        ps.Emit(1);
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        h.Frame();
        var p = ps.WorldPosition(ps.Particles[0]);
        Assert.Equal(follows ? 5f : 0f, p.X, 4);
    }

    [Fact]
    public void Nothing_moves_or_ages_while_time_stands_still()
    {
        using var h = new EngineHarness();
        var ps = Make(h, ParticlePresets.TyreSmoke);
        ps.Play();
        h.RunFor(0.5f);
        h.Engine.Time.TimeScale = 0f;
        int count = ps.ParticleCount;
        var first = ps.Particles[0];
        // Three seconds exceed the longest life of 2.2 s, so a clock still running would show in
        // the count, the position and the age.
        h.RunFor(3f);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(first.Position, ps.Particles[0].Position);
        Assert.Equal(first.Age, ps.Particles[0].Age);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_change_colour_and_size_over_their_life()
    {
        using var h = new EngineHarness();
        var ps = Make(h);
        ps.Shape = ParticleShape.Point;
        ps.StartSpeedMin = ps.StartSpeedMax = 0f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 2f;
        ps.StartSizeMin = ps.StartSizeMax = 1f;
        ps.EndSizeScale = 3f;
        ps.GravityModifier = 1f;
        ps.StartColor = Color.White;
        ps.EndColor = Color.Black.WithAlpha(0f);
        ps.Emit(1);
        h.RunFor(1f);
        // One second is half of the 2 s life. The fall is about ½ · 9.81 · 1² = 4.9 m, the size is
        // halfway from 1 to 3, so 2, and alpha is halfway from 1 to 0, so 0.5.
        var p = ps.Particles[0];
        // Semi-implicit steps fall a little further than ½gt².
        Assert.InRange(p.Position.Y, -5.1f, -4.8f);
        Assert.Equal(2f, ps.SizeAt(p), 1);
        Assert.Equal(0.5f, ps.ColorAt(p).A, 1);
    }

    [Fact]
    public void A_nitro_flame_streams_out_of_the_back()
    {
        using var h = new EngineHarness();
        var ps = Make(h, ParticlePresets.NitroFlame);
        ps.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        ps.Play();
        h.RunFor(0.2f);
        // Without this the loop below would pass on an empty system.
        Assert.True(ps.ParticleCount > 0);
        // Facing +x, the back is -x.
        foreach (var p in ps.Particles) Assert.True(ps.WorldPosition(p).X < 0.05f);
    }

    /// <summary>
    /// The three pairs form a ring, so each look is once the earlier one and once the later one.
    /// </summary>
    [Theory]
    [InlineData("TyreSmoke", "ShiftSpark")]
    [InlineData("ShiftSpark", "NitroFlame")]
    [InlineData("NitroFlame", "TyreSmoke")]
    public void A_look_sets_every_setting_so_nothing_of_an_earlier_look_survives(string earlier, string later)
    {
        using var h = new EngineHarness();
        // Finds the look by field name, so the inline names must match the preset fields without
        // their "Look" ending.
        static ParticleLook Look(string name) => (ParticleLook)typeof(ParticlePresets).GetField(name + "Look")!.GetValue(null)!;
        var ps = Make(h);
        Look(earlier).ApplyTo(ps);
        var look = Look(later);
        look.ApplyTo(ps);

        // Every setting the look carries reads back from the system as the look has it.
        foreach (var setting in typeof(ParticleLook).GetProperties())
        {
            // Properties are paired by name: one added to ParticleLook needs a namesake on
            // ParticleSystem, or this line throws.
            object? want = setting.GetValue(look), got = typeof(ParticleSystem).GetProperty(setting.Name)!.GetValue(ps);
            // Bursts are compared element by element, since Equals on two arrays or lists would
            // only ask whether they are the same object.
            if (want is IEnumerable<ParticleBurst> bursts) Assert.Equal(bursts, (IEnumerable<ParticleBurst>)got!);
            else Assert.True(Equals(want, got), $"{setting.Name}: the look has {want}, the system {got} after {earlier}");
        }
    }
}
