using Kickstand.Engine.Physics;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Physics;

/// <summary>A headless engine with helpers to put simple bodies and ground into its world.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public EngineHarness H { get; } = new();

    public GameEngine Engine => H.Engine;

    public PhysicsWorld World => PhysicsWorld.For(H.Engine);

    /// <summary>A static 40 x 1 x 40 box whose top face is at y = <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0f)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
        return go;
    }

    public Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => c.Size = size ?? Vector3.One);
        return go.AddComponent<Rigidbody>(r => r.Mass = mass);
    }

    public Rigidbody Sphere(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>(c => c.Radius = radius);
        return go.AddComponent<Rigidbody>(r => r.Mass = mass);
    }

    /// <summary>Runs whole physics steps (one 1/60 s frame each).</summary>
    public void Steps(int n) => H.Frames(n, Engine.Time.FixedDeltaTime);

    public void Seconds(float s) => Steps((int)MathF.Round(s / Engine.Time.FixedDeltaTime));

    /// <summary>Steps until <paramref name="log"/> heard a contact (false if not within the time).</summary>
    public bool RunUntilContact(EventLog log, float maxSeconds) =>
        H.RunUntil(() => log.Contacts.Count > 0, maxSeconds, Engine.Time.FixedDeltaTime);

    public void Dispose() => H.Dispose();
}

/// <summary>Records what the physics layer told an object.</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<Contact> Contacts = new();
    public readonly List<Collider> Triggers = new();
    public Action<Contact>? OnContact { get; set; }
    public Action<Collider>? OnTrigger { get; set; }

    protected internal override void OnContactBegin(Contact contact)
    {
        Contacts.Add(contact);
        OnContact?.Invoke(contact);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Triggers.Add(other);
        OnTrigger?.Invoke(other);
    }
}
