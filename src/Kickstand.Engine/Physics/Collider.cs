namespace Kickstand.Engine.Physics;

/// <summary>A collision shape on a game object (the physics layer fills in the shapes).</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger never pushes; it reports bodies that enter it.</summary>
    public bool IsTrigger { get; set; }
}
