namespace Kickstand.Engine;

/// <summary>Every live game object of an engine, in creation order.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> _objects = new();
    private long _nextOrder;
    private bool _needsCompaction;

    public List<GameObject> All => _objects;

    /// <summary>How many objects were ever made: a change says new ones are there to prepare.</summary>
    public long Made => _nextOrder;

    public void Add(GameObject go)
    {
        go.CreationOrder = _nextOrder++;
        _objects.Add(go);
    }

    public void MarkRemoved() => _needsCompaction = true;

    public void Compact()
    {
        if (!_needsCompaction) return;
        _objects.RemoveAll(static g => g.Destroyed);
        _needsCompaction = false;
    }
}
