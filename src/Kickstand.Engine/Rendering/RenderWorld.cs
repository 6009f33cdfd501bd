namespace Kickstand.Engine.Rendering;

/// <summary>
/// What one engine has to draw: its enabled cameras, mesh renderers and particle systems, in the
/// order they were enabled. Components register themselves on enable and leave on disable.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ParticleSystem> _particles = new();

    private RenderWorld(GameEngine engine) { Engine = engine; }

    public GameEngine Engine { get; }

    public static RenderWorld For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddSystem(static e => new RenderWorld(e));
    }

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].Enabled && _cameras[i].GameObject.Tag == Camera.MainCameraTag) return _cameras[i];
            }
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].Enabled) return _cameras[i];
            }
            return null;
        }
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    /// <summary>Changes whenever a mesh renderer is enabled.</summary>
    internal int RendererVersion { get; private set; }

    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) { _renderers.Add(r); RendererVersion++; } }
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
}
