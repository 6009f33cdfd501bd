using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>
/// A burst of sprites (a white disc unless <see cref="Sprite"/> is set) that fly out from the element's centre, fall, spin and fade.
/// Simulated in real time in LateUpdate, so it plays while the game is paused. With a
/// <see cref="Target"/> the particles are pulled into it in the second half of their life.
/// </summary>
public sealed class UiParticleBurst : Graphic
{
    /// <summary>One particle, in canvas pixels relative to the burst's centre.</summary>
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float Angle;
    }

    private Particle[] _particles = [];
    private int _alive;

    public UiParticleBurst() => RaycastTarget = false;

    /// <summary>Particles per <see cref="Play"/>.</summary>
    public int Count { get; set; } = 24;

    public Sprite? Sprite { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1.1f;

    /// <summary>Launch speed, canvas pixels per second (each particle gets 50..100 % of it).</summary>
    public float Speed { get; set; } = 1100f;

    /// <summary>Downward pull, canvas pixels per second squared.</summary>
    public float Gravity { get; set; } = 1800f;

    /// <summary>Particle diameter, canvas pixels.</summary>
    public float ParticleSize { get; set; } = 56f;

    /// <summary>Where the particles end up (a counter, say), or null to let them fall and fade.</summary>
    public RectTransform? Target { get; set; }

    public bool IsPlaying => _alive > 0;

    public int AliveCount => _alive;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Sends out <see cref="Count"/> particles (on top of any still flying).</summary>
    public void Play()
    {
        int n = Math.Max(0, Count);
        if (_particles.Length < _alive + n) Array.Resize(ref _particles, _alive + n);
        for (int i = 0; i < n; i++)
        {
            float a = Random.Range(0f, MathF.PI * 2f);
            float speed = Speed * Random.Range(0.5f, 1f);
            _particles[_alive++] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a) - 0.6f) * speed,
                Life = Lifetime * Random.Range(0.75f, 1f),
                Size = ParticleSize * Random.Range(0.75f, 1.1f),
                Spin = Random.Range(-540f, 540f),
                Angle = Random.Range(0f, 360f),
            };
        }
    }

    public void Stop() => _alive = 0;

    /// <summary>How opaque a particle is: fully for the first half of its life, then fading out.</summary>
    public static float Alpha(in Particle p) => Math.Clamp(2f * (1f - p.Age / p.Life), 0f, 1f);

    protected internal override void LateUpdate() => Simulate(GameObject.Engine.Time.UnscaledDeltaTime);

    internal void Simulate(float dt)
    {
        if (_alive == 0 || dt <= 0f) return;
        Vector2 toTarget = Vector2.Zero;
        bool hasTarget = Target.IsAlive();
        if (hasTarget) toTarget = Target!.WorldRect.Center - RectTransform.WorldRect.Center;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            float t = p.Age / p.Life;
            if (hasTarget && t > 0.45f)
            {
                // Ease each particle into the target over the rest of its life.
                float k = Math.Clamp((t - 0.45f) / 0.55f, 0f, 1f);
                p.Position = Vector2.Lerp(p.Position, toTarget, k * k);
                p.Velocity *= 0.9f;
            }
            else
            {
                p.Velocity.Y += Gravity * dt;
                p.Velocity *= MathF.Pow(0.35f, dt);
                p.Position += p.Velocity * dt;
            }
            p.Angle += p.Spin * dt;
        }
    }
}
