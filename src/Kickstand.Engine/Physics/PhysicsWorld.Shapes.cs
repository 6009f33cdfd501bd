/*
 * Turns engine colliders into library shapes and gives moving bodies their mass, centre of mass
 * and inertia. RegisterCollider is the entry: without an owner the collider gets a static body of
 * its own, otherwise its shape is placed relative to the owner. Both paths end in AddShape, which
 * records which collider a shape belongs to. The library body of a moving object sits at the
 * centre of mass, so placed shapes are offset by ComFrame, and UpdateMass must shift the shapes
 * and the body together whenever that centre changes. UpdateFollowers later moves shapes whose
 * collider follows another node.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kickstand.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Leads from a library shape id back to its collider. A mesh has one entry per triangle, all
    /// with the same value.
    /// </summary>
    private readonly Dictionary<ulong, ColliderState> _shapeById = new();

    private void RegisterCollider(Collider c, BodyState? owner)
    {
        if (c is MeshCollider && c.FindBody() != null)
        {
            Log.Warning($"MeshCollider on '{c.GameObject.Name}' sits under a rigidbody; triangle meshes are static only, so it stays where it is.");
        }
        var desc = c.Describe();
        var colT = c.Follow.IsAlive() ? c.Follow : c.Transform;
        // Mirrored scales are made positive because primitive sizes cannot be negative; the
        // position below still uses the full transform.
        var scale = Abs(colT.LossyScale);
        var shapePos = colT.TransformPoint(c.Center);
        var shapeRot = Quaternion.Normalize(colT.WorldRotation * c.LocalRotation);

        if (owner == null)
        {
            RegisterStatic(c, desc, shapePos, shapeRot, scale, colT);
            return;
        }

        // Registered before the shape is built, so a collider with an unusable shape stays in the
        // list with Placed null. Loops over Colliders have to skip it.
        var cs = new ColliderState { World = this, Collider = c, Body = owner };
        c.Registered = cs;
        owner.Colliders.Add(cs);
        MarkMassDirty(owner);
        var shape = BuildPrimitive(c, desc, scale, out var shapeLocalRot);
        if (shape == null) return;
        // Relative to the body's object as the transforms place it (the simulated pose may lag a move).
        var invBody = Quaternion.Conjugate(owner.Transform.WorldRotation);
        cs.RelPos = Vector3.Transform(shapePos - owner.Transform.Position, invBody);
        cs.RelRot = Quaternion.Normalize(invBody * shapeRot * shapeLocalRot);
        // RelPos is measured from the object's origin, but the library wants offsets from the
        // centre of mass. With RelPos (0, 1, 0) and ComFrame (0, 0.25, 0) the shape goes to (0,
        // 0.75, 0).
        var placed = new TransformedShape(shape, cs.RelPos - owner.ComFrame, JMatrix.CreateFromQuaternion(cs.RelRot));
        cs.Placed = placed;
        placed.CalculateMassInertia(out _, out var com, out float mass);
        // The library computes mass at unit density, so the number is the volume. Adding ComFrame
        // back puts the centre in the object's own frame, where it stays valid when ComFrame
        // changes.
        cs.Volume = mass;
        cs.VolumeCenter = (Vector3)com + owner.ComFrame;
        AddShape(owner, cs, placed);
        // This collider is already in the list, so a count of 1 means it is the only solid one. It
        // sets the surface of the whole body, and solid colliders added after it leave that alone.
        if (!c.IsTrigger && owner.Colliders.Count(x => !x.Collider.IsTrigger) == 1)
        {
            owner.Body.Friction = Math.Max(0f, c.Friction);
            owner.Body.Restitution = Math.Clamp(c.Restitution, 0f, 1f);
        }
    }

    /// <summary>
    /// Makes one static body per collider. It is registered before any shape exists, so an unusable
    /// shape leaves a body without shapes.
    /// </summary>
    private void RegisterStatic(Collider c, ShapeDescription desc, Vector3 shapePos, Quaternion shapeRot, Vector3 scale, Transform colT)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var state = new BodyState { World = this, Body = body, Transform = c.Transform, Version = c.Transform.Version };
        body.Tag = state;
        body.Friction = Math.Max(0f, c.Friction);
        body.Restitution = Math.Clamp(c.Restitution, 0f, 1f);
        _statics.Add(state);
        var cs = new ColliderState { World = this, Collider = c, Body = state };
        c.Registered = cs;
        state.Colliders.Add(cs);

        if (desc.Kind == ShapeKind.Mesh)
        {
            // Triangles are baked in world space; the body stays at the origin.
            var m = colT.LocalToWorldMatrix;
            var local = Matrix4x4.CreateFromQuaternion(c.LocalRotation) * Matrix4x4.CreateTranslation(c.Center);
            // Row vectors apply the left matrix first: the collider's rotation, then its centre,
            // then the transform to world space. Unlike the primitives, a mesh keeps the sign of
            // the scale.
            var full = local * m;
            var tris = BuildMesh(c, desc, full);
            if (tris == null) return;
            foreach (var tri in tris) AddShape(state, cs, tri);
            return;
        }
        var shape = BuildPrimitive(c, desc, scale, out var shapeLocalRot);
        if (shape == null) return;
        // The body itself carries the pose, so the shape needs no TransformedShape around it and
        // cs.Placed stays null.
        body.Position = shapePos;
        body.Orientation = Quaternion.Normalize(shapeRot * shapeLocalRot);
        AddShape(state, cs, shape);
    }

    private void AddShape(BodyState b, ColliderState cs, RigidBodyShape shape)
    {
        // Preserve stops the library from recomputing mass for each added shape; UpdateMass sets
        // it for moving bodies.
        b.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        cs.Shapes.Add(shape);
        _shapeById[shape.ShapeId] = cs;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The library shape for a primitive, or null (with a log line) when its data is unusable.</summary>
    private static RigidBodyShape? BuildPrimitive(Collider c, ShapeDescription d, Vector3 scale, out Quaternion localRot)
    {
        // Smallest extent allowed, so a box of size (2, 0, 4) becomes 0.001 thick instead of flat.
        const float Min = 1e-3f;
        localRot = Quaternion.Identity;
        try
        {
            switch (d.Kind)
            {
                case ShapeKind.Box:
                {
                    var size = Abs(d.Size) * scale;
                    // Leaving the switch by break leads to the shared warning and the null return
                    // at the end.
                    if (!IsFinite(size)) break;
                    return new BoxShape(Math.Max(size.X, Min), Math.Max(size.Y, Min), Math.Max(size.Z, Min));
                }
                case ShapeKind.Sphere:
                {
                    // A sphere cannot be stretched, so the largest axis scale wins: radius 0.5
                    // under scale (1, 3, 2) gives 1.5.
                    float r = MathF.Abs(d.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                    if (!float.IsFinite(r)) break;
                    return new SphereShape(Math.Max(r, Min));
                }
                case ShapeKind.Capsule:
                {
                    int dir = d.Direction is >= 0 and <= 2 ? d.Direction : 1;
                    float axisScale = dir == 0 ? scale.X : dir == 1 ? scale.Y : scale.Z;
                    float radScale = dir == 0 ? MathF.Max(scale.Y, scale.Z) : dir == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
                    float r = Math.Max(MathF.Abs(d.Radius) * radScale, Min);
                    float h = MathF.Abs(d.Height) * axisScale;
                    if (!float.IsFinite(r) || !float.IsFinite(h)) break;
                    // The library's capsule runs along y and counts only the straight part.
                    localRot = dir switch
                    {
                        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
                        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                        _ => Quaternion.Identity,
                    };
                    // Height includes both round ends. Height 2 with radius 0.5 leaves a straight
                    // part of 1, while height 0.8 would give -0.2 and is held at 0, which makes a
                    // ball.
                    return new CapsuleShape(r, Math.Max(h - 2f * r, 0f));
                }
                case ShapeKind.Hull:
                {
                    if (d.Points.Length < 4) break;
                    var pts = new JVector[d.Points.Length];
                    for (int i = 0; i < pts.Length; i++)
                    {
                        var p = d.Points[i] * scale;
                        // Null marks the failure, as this break leaves only the loop and not the
                        // switch.
                        if (!IsFinite(p)) { pts = null; break; }
                        pts[i] = p;
                    }
                    if (pts == null) break;
                    var cloud = new PointCloudShape(pts);
                    // Keep the points where they were given, not re-centred.
                    cloud.Shift = JVector.Zero;
                    return cloud;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"{c.GetType().Name} on '{c.GameObject.Name}' has an unusable shape ({e.Message}); it is left out.");
            return null;
        }
        Log.Warning($"{c.GetType().Name} on '{c.GameObject.Name}' has an unusable shape; it is left out.");
        return null;
    }

    /// <summary>
    /// Returns the world-space triangles, or null when none can be used. Bad triangles are dropped
    /// one by one, and the vertex array is kept whole so that the remaining indices still fit.
    /// </summary>
    private static List<TriangleShape>? BuildMesh(Collider c, ShapeDescription d, Matrix4x4 toWorld)
    {
        var v = d.Points;
        var t = d.Triangles;
        if (v.Length < 3 || t.Length < 3)
        {
            Log.Warning($"MeshCollider on '{c.GameObject.Name}' has no triangles; it is left out.");
            return null;
        }
        // Rounds down to full triangles: 8 indices give 6.
        int whole = t.Length - t.Length % 3;
        if (whole != t.Length) Log.Warning($"MeshCollider on '{c.GameObject.Name}' has {t.Length} indices, not a multiple of 3; the rest is ignored.");
        var verts = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++) verts[i] = Vector3.Transform(v[i], toWorld);
        var idx = new List<int>(whole);
        int bad = 0;
        for (int i = 0; i < whole; i += 3)
        {
            int a = t[i], b = t[i + 1], e = t[i + 2];
            // The cast to uint turns a negative index into a huge one, so a single comparison
            // catches both ends of the range.
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)e >= (uint)v.Length) { bad++; continue; }
            idx.Add(a); idx.Add(b); idx.Add(e);
        }
        if (bad > 0) Log.Warning($"MeshCollider on '{c.GameObject.Name}' has {bad} triangles with indices out of range; they are ignored.");
        if (idx.Count == 0) return null;
        try
        {
            var mesh = new TriangleMesh(verts, idx.ToArray(), true);
            return TriangleShape.CreateAllShapes(mesh).ToList();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Warning($"MeshCollider on '{c.GameObject.Name}' could not be built ({e.Message}); it is left out.");
            return null;
        }
    }

    /// <summary>Shapes that follow a child node move with it, relative to their body.</summary>
    private static void UpdateFollowers(BodyState s)
    {
        foreach (var cs in s.Colliders)
        {
            var c = cs.Collider;
            var f = c.Follow;
            if (f == null || cs.Placed == null || !f.IsAlive()) continue;
            var invBody = Quaternion.Conjugate(s.Transform.WorldRotation);
            var pos = f.TransformPoint(c.Center);
            var rot = Quaternion.Normalize(f.WorldRotation * c.LocalRotation);
            var relPos = Vector3.Transform(pos - s.Transform.Position, invBody);
            // Must be composed just as in RegisterCollider, since the result is compared with the
            // pose stored there. Only position and rotation are followed; the size stays as built.
            var relRot = Quaternion.Normalize(invBody * rot * ShapeLocalRotation(c));
            // An exact match means nothing moved, so the library shape is left untouched.
            if (relPos == cs.RelPos && relRot == cs.RelRot) continue;
            cs.RelPos = relPos;
            cs.RelRot = relRot;
            cs.Placed.Translation = relPos - s.ComFrame;
            cs.Placed.Transformation = JMatrix.CreateFromQuaternion(relRot);
        }
    }

    /// <summary>
    /// Has to give the same turn as BuildPrimitive does for a capsule; otherwise a following
    /// capsule would flip to another axis on its first update.
    /// </summary>
    private static Quaternion ShapeLocalRotation(Collider c) => c is CapsuleCollider cap
        ? cap.Direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        }
        : Quaternion.Identity;

    /// <summary>Centre of mass, mass and inertia of a moving body from its colliders.</summary>
    private void UpdateMass(BodyState s)
    {
        s.MassDirty = false;
        var rb = s.Rigidbody!;
        var body = s.Body;
        Vector3 com;
        if (rb.CenterOfMassSet)
        {
            var world = rb.Transform.TransformPoint(rb.CenterOfMassLocal);
            var t = rb.Transform;
            // Going through world space keeps the object's scale in the offset, while its position
            // and rotation are taken out again.
            com = Vector3.Transform(world - t.Position, Quaternion.Conjugate(t.WorldRotation));
        }
        else
        {
            float total = 0f;
            Vector3 sum = Vector3.Zero;
            foreach (var cs in s.Colliders)
            {
                if (cs.Placed == null || cs.Collider.IsTrigger) continue;
                total += cs.Volume;
                sum += cs.VolumeCenter * cs.Volume;
            }
            // Mean weighted by volume: volumes 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3. With no
            // solid volume the centre is the object's origin.
            com = total > 0f ? sum / total : Vector3.Zero;
        }
        s.ComFrame = com;
        bool solid = false;
        foreach (var cs in s.Colliders)
        {
            if (cs.Placed == null) continue;
            // Triggers are shifted too, or they would drift from the object when the centre moves.
            cs.Placed.Translation = cs.RelPos - com;
            solid |= !cs.Collider.IsTrigger;
        }
        // Moves the library body to the new centre, so that the object itself stays where it was.
        body.Position = s.CurPos + Vector3.Transform(com, s.CurRot);

        // Triggers add no mass: inertia comes from the solid shapes only.
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var cs in s.Colliders)
        {
            if (cs.Placed == null || cs.Collider.IsTrigger) continue;
            cs.Placed.CalculateMassInertia(out var I, out _, out float m);
            volume += m;
            inertia = Add(inertia, I);
        }
        float mass = rb.Mass;
        // Without solid volume the body still needs a valid inertia: identity and volume 1 make
        // the result the mass on each diagonal entry, before InertiaScale.
        if (!solid || volume <= 0f)
        {
            inertia = JSymmetricMatrix.Identity;
            volume = 1f;
        }
        var si = rb.InertiaScale;
        // Shapes were measured at unit density, so this is the real density: mass 10 over volume 2
        // gives 5.
        float k = mass / volume;
        // Off-diagonal terms take the square root of both axis scales, which keeps the matrix
        // consistent with its diagonal. Scale (4, 1, 1) multiplies M11 by 4 and M12 by 2.
        var scaled = new JSymmetricMatrix(
            inertia.M11 * k * si.X, inertia.M12 * k * MathF.Sqrt(si.X * si.Y), inertia.M13 * k * MathF.Sqrt(si.X * si.Z),
            inertia.M22 * k * si.Y, inertia.M23 * k * MathF.Sqrt(si.Y * si.Z),
            inertia.M33 * k * si.Z);
        try
        {
            body.SetMassInertia(in scaled, mass, false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Rigidbody on '{rb.GameObject.Name}' has unusable mass properties ({e.Message}); a unit inertia is used.");
            // The mass is kept and only the inertia is replaced, by a diagonal matrix that ignores
            // shapes and InertiaScale.
            var unit = new JSymmetricMatrix(mass, 0f, 0f, mass, 0f, mass);
            body.SetMassInertia(in unit, mass, false);
        }
    }

    /// <summary>
    /// Adding entry by entry is valid because the inertias summed here are all taken about the same
    /// point, the body's origin.
    /// </summary>
    private static JSymmetricMatrix Add(JSymmetricMatrix a, JSymmetricMatrix b) => new(
        a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);
}
