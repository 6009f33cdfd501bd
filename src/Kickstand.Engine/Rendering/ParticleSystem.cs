namespace Kickstand.Engine.Rendering;

public enum ParticleShape { Point, Sphere, Cone }

public enum ParticleSpace { World, Local }

/// <summary>One live particle. Position is in world space, or local to the system in local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float Spin;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A timed burst of a one-shot or looping system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A simple particle emitter simulated headless in LateUpdate (scaled time) and drawn as
/// camera-facing billboards. Particles live in a fixed pool; emission beyond the pool is dropped.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _pool = new Particle[256];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;

    /// <summary>Most particles alive at once; changing it clears the live ones.</summary>
    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n == _pool.Length) return;
            _pool = new Particle[n];
            _count = 0;
        }
    }

    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts again after each cycle; otherwise emission ends after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts of each cycle, by time from its start.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 1f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.2f;

    /// <summary>Size at death as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Multiple of <see cref="Physics.Physics.Gravity"/>-like downward pull, 9.81 m/s² per unit.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Spin in degrees per second (random up to this, either way).</summary>
    public float MaxSpin { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Local direction of emission for the cone and point shapes.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius in metres of the area particles start in.</summary>
    public float ShapeRadius { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Adds light instead of blending (sparks, flames).</summary>
    public bool Additive { get; set; }

    /// <summary>Sprite of each particle; null draws a soft round blob.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>True while the system emits or still has live particles from the current play.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => _playing && _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles (first <see cref="ParticleCount"/> entries).</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Starts (or restarts) emission from the start of a cycle; live particles stay.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        FireBursts();
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (_count >= _pool.Length) return;
            _pool[_count++] = NewParticle();
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        Age(dt);
        if (_playing && _emitting)
        {
            _time += dt;
            _emitDebt += EmissionRate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0) Emit(n);
            FireBursts();
            if (_time >= Duration)
            {
                if (Loop)
                {
                    _time -= Math.Max(Duration, 1e-3f) * MathF.Floor(_time / Math.Max(Duration, 1e-3f));
                    _nextBurst = 0;
                    FireBursts();
                }
                else _emitting = false;
            }
        }
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void FireBursts()
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time)
        {
            Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void Age(float dt)
    {
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private Particle NewParticle()
    {
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        Vector3 offset = Vector3.Zero;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomDirection();
                offset = dir * ShapeRadius * MathF.Cbrt(Random.Value);
                break;
            case ParticleShape.Cone:
                dir = ConeDirection(dir, ConeAngle);
                if (ShapeRadius > 0f) offset = Perpendicular(dir) * ShapeRadius * MathF.Sqrt(Random.Value);
                break;
        }
        var p = new Particle
        {
            Lifetime = MathF.Max(1e-3f, Random.Range(StartLifetimeMin, Math.Max(StartLifetimeMin, StartLifetimeMax))),
            StartSize = Random.Range(StartSizeMin, Math.Max(StartSizeMin, StartSizeMax)),
            Spin = MaxSpin > 0 ? Random.Range(-MaxSpin, MaxSpin) : 0f,
            Rotation = MaxSpin > 0 ? Random.Range(0f, 360f) : 0f,
        };
        float speed = Random.Range(StartSpeedMin, Math.Max(StartSpeedMin, StartSpeedMax));
        if (SimulationSpace == ParticleSpace.World && IsAttached)
        {
            var rot = Transform.WorldRotation;
            p.Position = Transform.Position + Vector3.Transform(offset, rot);
            p.Velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        return p;
    }

    internal bool IsAttached => Alive;

    private static Vector3 ConeDirection(Vector3 axis, float halfAngleDeg)
    {
        float maxA = Math.Clamp(halfAngleDeg, 0f, 180f) * MathF.PI / 180f;
        float cosA = 1f - Random.Value * (1f - MathF.Cos(maxA));
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        float phi = Random.Range(0f, 2f * MathF.PI);
        var u = Perpendicular(axis);
        var v = Vector3.Cross(axis, u);
        return Vector3.Normalize(axis * cosA + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinA);
    }

    private static Vector3 RandomDirection()
    {
        var v = Random.InsideUnitSphere;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
    }

    private static Vector3 Perpendicular(Vector3 a)
    {
        var other = MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(a, other));
    }

    /// <summary>Colour of a particle at its point of life.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);

    /// <summary>Size of a particle at its point of life, metres.</summary>
    public float SizeAt(in Particle p) => p.StartSize * (1f + (EndSizeScale - 1f) * p.Life01);

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSpace.Local && IsAttached ? Transform.TransformPoint(p.Position) : p.Position;

    protected internal override void OnEnable()
    {
        RenderWorld.For(GameObject.Engine).Add(this);
        if (PlayOnAwake && !_playing) Play();
    }

    protected internal override void OnDisable() => RenderWorld.For(GameObject.Engine).Remove(this);

    protected internal override void LateUpdate() => Simulate(Kickstand.Engine.Time.DeltaTime);
}
