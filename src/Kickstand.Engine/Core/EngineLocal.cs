namespace Kickstand.Engine;

/// <summary>
/// A value that belongs to one running engine, the way a static field would belong to the process:
/// singletons (<c>ins</c>, <c>instance</c>), shared settings and caches. Each engine starts with its own
/// fresh value, so two engines (two tests in parallel) never see each other's state. Reading or writing
/// with no engine current on the thread is a programming error and says so.
/// </summary>
/// <example>
/// <code>
/// private static readonly EngineLocal&lt;AdsManager?&gt; Instance = new(nameof(AdsManager), () =&gt; null);
/// public static AdsManager? instance { get =&gt; Instance.Value; private set =&gt; Instance.Value = value; }
/// </code>
/// </example>
public sealed class EngineLocal<T>
{
    private readonly string _owner;
    private readonly Func<GameEngine, T> _initial;

    /// <param name="owner">Who keeps the value, for the message when no engine is current.</param>
    /// <param name="initial">The value each engine starts with, made from the engine (its options, its data folder).</param>
    public EngineLocal(string owner, Func<GameEngine, T> initial)
    {
        ArgumentException.ThrowIfNullOrEmpty(owner);
        ArgumentNullException.ThrowIfNull(initial);
        _owner = owner;
        _initial = initial;
    }

    /// <param name="owner">Who keeps the value, for the message when no engine is current.</param>
    /// <param name="initial">The value each engine starts with.</param>
    public EngineLocal(string owner, Func<T> initial) : this(owner, WithoutEngine(initial)) { }

    /// <param name="owner">Who keeps the value, for the message when no engine is current.</param>
    /// <param name="initial">The value each engine starts with.</param>
    public EngineLocal(string owner, T initial) : this(owner, () => initial) { }

    /// <summary>The current engine's value.</summary>
    public T Value
    {
        get => Slot(RequireEngine()).Value;
        set => Slot(RequireEngine()).Value = value;
    }

    /// <summary>The value of the given engine.</summary>
    public T For(GameEngine engine) => Slot(engine).Value;

    /// <summary>Replaces the value of the given engine, current or not.</summary>
    public void Set(GameEngine engine, T value) => Slot(engine).Value = value;

    /// <summary>The current engine's value, or <paramref name="fallback"/> when no engine runs on this thread.</summary>
    public T ValueOr(T fallback) => GameEngine.CurrentOrNull is { } e ? Slot(e).Value : fallback;

    /// <summary>Puts the current engine's value back to the one it started with.</summary>
    public void Reset()
    {
        var engine = RequireEngine();
        Slot(engine).Value = _initial(engine);
    }

    private GameEngine RequireEngine() =>
        GameEngine.CurrentOrNull ?? throw new InvalidOperationException($"{_owner} was used with no engine running on this thread.");

    private Box Slot(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Read every frame by the systems that keep state this way: the lookup allocates nothing.
        return engine.LocalSlot(this, this, engine, static (local, e) => new Box(local._initial(e)));
    }

    private static Func<GameEngine, T> WithoutEngine(Func<T> initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        return _ => initial();
    }

    private sealed class Box(T value) : IEngineLocalSlot
    {
        public T Value = value;

        // A singleton of a scene that has gone (the last ride's level controller) would keep the whole
        // scene reachable; it reads as gone anyway, so it is let go.
        public void ReleaseDestroyed()
        {
            if (Value is GameObject { Alive: false } || Value is Component { Alive: false }) Value = default!;
        }
    }
}

/// <summary>An engine's slot of an <see cref="EngineLocal{T}"/>.</summary>
internal interface IEngineLocalSlot
{
    /// <summary>Forgets the value when it is a destroyed object.</summary>
    void ReleaseDestroyed();
}

public sealed partial class GameEngine
{
    private readonly Dictionary<object, object> _locals = new(ReferenceEqualityComparer.Instance);

    /// <summary>After a scene's objects are destroyed: engine-local values that still point at one let it go.</summary>
    internal void ReleaseDestroyedLocals()
    {
        foreach (var slot in _locals.Values) ((IEngineLocalSlot)slot).ReleaseDestroyed();
    }

    /// <summary>The slot that <paramref name="key"/> keeps on this engine, made from <paramref name="owner"/> on first use.</summary>
    internal TSlot LocalSlot<TSlot, TOwner>(object key, TOwner owner, GameEngine engine, Func<TOwner, GameEngine, TSlot> create) where TSlot : class
    {
        if (_locals.TryGetValue(key, out var slot)) return (TSlot)slot;
        var made = create(owner, engine);
        _locals.Add(key, made);
        return made;
    }
}
