namespace Kickstand.Engine;

/// <summary>
/// A named template: a factory that builds a fresh object tree each time it is instantiated.
/// Awake and OnEnable of the new tree run after the whole tree is built.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameEngine, GameObject> _build;

    public string Name { get; }

    public Prefab(string name, Func<GameEngine, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate((Vector3?)position, rotation, parent);

    private GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var engine = GameEngine.Current;
        engine.Lifecycle.BeginBatch();
        try
        {
            var root = _build(engine);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.WorldRotation = r;
            return root;
        }
        finally
        {
            engine.Lifecycle.EndBatch();
        }
    }

    public override string ToString() => Name;
}
