using System.Collections.Concurrent;
using System.Reflection;

namespace Kickstand.Engine;

[Flags]
internal enum CallbackKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Focus = 8,
    Pause = 16,
    Contact = 32,
    Trigger = 64,
}

/// <summary>Which callbacks a behaviour type overrides, worked out once per type.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public CallbackKind Kinds { get; }

    private BehaviourCallbacks(CallbackKind kinds) { Kinds = kinds; }

    public bool Has(CallbackKind kind) => (Kinds & kind) != 0;

    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, Build);

    private static BehaviourCallbacks Build(Type type)
    {
        var kinds = CallbackKind.None;
        if (Overrides(type, "Update")) kinds |= CallbackKind.Update;
        if (Overrides(type, "FixedUpdate")) kinds |= CallbackKind.FixedUpdate;
        if (Overrides(type, "LateUpdate")) kinds |= CallbackKind.LateUpdate;
        if (Overrides(type, "OnApplicationFocus")) kinds |= CallbackKind.Focus;
        if (Overrides(type, "OnApplicationPause")) kinds |= CallbackKind.Pause;
        if (Overrides(type, "OnContactBegin")) kinds |= CallbackKind.Contact;
        if (Overrides(type, "OnTriggerEnter")) kinds |= CallbackKind.Trigger;
        return new BehaviourCallbacks(kinds);
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// An ordered list of behaviours for one callback. Changes go to the list; loops read a snapshot
/// that is rebuilt only when the list changed, so adding and removing during a loop is safe and a
/// steady frame allocates nothing.
/// </summary>
internal sealed class CallbackList
{
    // Room for a scene's worth, so a behaviour first enabled while a scene runs grows nothing.
    private const int Room = 64;

    private readonly List<Behaviour> _items = new(Room);
    private Behaviour[] _snapshot = new Behaviour[Room];
    private int _snapshotCount;
    private bool _dirty;

    public int Count => _items.Count;

    public void Add(Behaviour b)
    {
        _items.Add(b);
        _dirty = true;
    }

    public void Remove(Behaviour b)
    {
        if (_items.Remove(b)) _dirty = true;
    }

    public void Clear()
    {
        _items.Clear();
        _dirty = true;
    }

    /// <summary>The current members; valid until the next call.</summary>
    public ReadOnlySpan<Behaviour> Snapshot()
    {
        if (_dirty)
        {
            if (_snapshot.Length < _items.Count) _snapshot = new Behaviour[Math.Max(_items.Count, _snapshot.Length * 2)];
            else Array.Clear(_snapshot, _items.Count, _snapshotCount > _items.Count ? _snapshotCount - _items.Count : 0);
            _items.CopyTo(_snapshot);
            _snapshotCount = _items.Count;
            _dirty = false;
        }
        return new ReadOnlySpan<Behaviour>(_snapshot, 0, _snapshotCount);
    }
}
