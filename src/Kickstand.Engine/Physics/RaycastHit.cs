namespace Kickstand.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; set; }

    /// <summary>Unit surface normal at the point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Distance from the origin along the (unit) direction.</summary>
    public float Distance { get; set; }

    public Collider Collider { get; set; }

    public Rigidbody? Rigidbody { get; set; }

    public Transform Transform { get; set; }
}
