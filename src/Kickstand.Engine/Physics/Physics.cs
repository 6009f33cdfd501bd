namespace Kickstand.Engine.Physics;

/// <summary>Queries and settings of the running engine's physics world.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    private static PhysicsWorld W => PhysicsWorld.For(GameEngine.Current);

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>
    /// Nearest hit of a ray against non-trigger colliders on the masked layers, skipping the
    /// <paramref name="ignore"/> body. A ray that starts inside a shape does not hit that shape.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, Rigidbody? ignore = null) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);

    public static void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);
}
