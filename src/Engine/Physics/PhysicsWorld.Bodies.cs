/*
 * Works through two change sets in a fixed order: colliders first, because finding each one's
 * owner can queue more bodies, then the queued bodies, each rebuilt whole from the colliders now
 * attached to it. A live collider with no live Rigidbody at or above it gets a static body of its
 * own. Both builders fill the shared _shapeBuffer, then record the result in _entries, in a map by
 * owner and, by shape id, in _shapeOwners, which leads from a Jitter shape back to its collider.
 * RemoveEntry takes back all but the map entry, which its callers remove first.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TofuRun.Engine;

// Turning colliders and rigid bodies into Jitter bodies: lazily, before a step or a ray cast, for
// whatever changed since (added, removed, switched on or off, moved to another body).
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _shapeBuffer = new();

    private void Sync()
    {
        _dirty = false;
        foreach (var c in _changedColliders)
        {
            c.LastLive = c.IsActiveAndEnabled;
            var rb = c.LastLive ? FindRigidbody(c) : null;
            // The body a collider leaves has to be rebuilt as well, or it would keep the shapes: a
            // collider moved from body P to body Q queues both.
            if (c.AttachedRigidbody != null && c.AttachedRigidbody != rb)
                _changedBodies.Add(c.AttachedRigidbody);
            // A collider that stays static loses its old body here too, so BuildStatic starts
            // afresh.
            if (_staticEntries.Remove(c, out var old))
                RemoveEntry(old);
            c.AttachedRigidbody = rb;
            if (rb != null)
                _changedBodies.Add(rb);
            else if (c.LastLive)
                BuildStatic(c);
        }
        _changedColliders.Clear();
        foreach (var rb in _changedBodies)
        {
            if (rb.World == this)
                BuildDynamic(rb);
        }
        _changedBodies.Clear();
    }

    /// <summary>
    /// Starts at the collider's own object and walks up, so the nearest usable Rigidbody wins. One
    /// that is switched off is passed over and the search goes on above it.
    /// </summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && !rb.IsDestroyed && rb.IsActiveAndEnabled && rb.World != null)
                return rb;
        }
        return null;
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        _shapeBuffer.Clear();
        try
        {
            // Only the scale goes into the shapes. Position and rotation sit on the body, so a
            // moved collider can be followed without building its shapes again.
            c.BuildShapes(_shapeBuffer, Matrix4x4.Identity, t.LossyScale);
        }
        catch (Exception e)
        {
            _log?.ErrorOnce("physics-shape:" + c.GetType().Name, $"The collider {c} could not be built: {e.Message}");
            // No entry is kept, so the collider has no body until it is marked as changed again.
            return;
        }
        var entry = new BodyEntry { StaticCollider = c };
        if (c is MeshCollider mesh)
        {
            // The lease passes from the collider to the entry, which leaves one owner to return it
            // once the body is gone.
            entry.Leased = mesh.Leased;
            mesh.Leased = null;
        }
        if (_shapeBuffer.Count > 0)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = t.Position;
            body.Orientation = ToJQuaternion(t.Rotation);
            body.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
            body.DeactivationTime = TimeSpan.Zero; // asleep from the first step; it still collides
            body.Friction = 0.3f;
            body.Tag = entry;
            foreach (var s in _shapeBuffer)
                _shapeOwners[s.ShapeId] = c;
            entry.Body = body;
            entry.Shapes.AddRange(_shapeBuffer);
        }
        entry.WrittenVersion = t.Version;
        _staticEntries[c] = entry;
        _entries.Add(entry);
    }

    private void BuildDynamic(Rigidbody rb)
    {
        // A rebuilt body goes on at the speed of the Jitter body it replaces; the stored speeds
        // serve only where there was none. They must be read before RemoveEntry, which clears
        // old.Body.
        Vector3 velocity = rb.StoredVelocity, spin = rb.StoredAngularVelocity;
        if (_bodyEntries.Remove(rb, out var old))
        {
            if (old.Body != null)
            {
                velocity = old.Body.Velocity;
                spin = old.Body.AngularVelocity;
            }
            RemoveEntry(old);
        }
        rb.Entry = null;
        rb.LastLive = rb.IsActiveAndEnabled;
        if (!rb.LastLive)
            return;

        var t = rb.Transform;
        var rot = t.Rotation;
        var com = rb.CenterOfMass;
        // Body frame: the object's axes with the origin moved to the centre of mass.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.Position), out var worldToBody);
        // With a centre of mass of (0, 1, 0), a collider at the object's own origin lands at (0,
        // -1, 0) in this frame.
        worldToBody *= Matrix4x4.CreateTranslation(-com);

        var entry = new BodyEntry { Rigidbody = rb };
        _shapeBuffer.Clear();
        foreach (var c in _colliders)
        {
            // Relies on Sync having settled AttachedRigidbody for the changed colliders before any
            // body is built.
            if (c.AttachedRigidbody != rb || !c.IsActiveAndEnabled)
                continue;
            if (c is MeshCollider)
            {
                _log?.WarningOnce("physics-mesh-dynamic", $"Mesh colliders only stay fixed; {c} on a moving body is left out.");
                continue;
            }
            var ct = c.Transform;
            var toFrame = Matrix4x4.CreateFromQuaternion(ct.Rotation) * Matrix4x4.CreateTranslation(ct.Position) * worldToBody;
            int before = _shapeBuffer.Count;
            try
            {
                c.BuildShapes(_shapeBuffer, toFrame, ct.LossyScale);
            }
            catch (Exception e)
            {
                // Drops only what the failed collider added: with before at 2 and three shapes in
                // the buffer, the one at index 2 goes and the first two stay.
                _shapeBuffer.RemoveRange(before, _shapeBuffer.Count - before);
                _log?.ErrorOnce("physics-shape:" + c.GetType().Name, $"The collider {c} could not be built: {e.Message}");
                continue;
            }
            for (int i = before; i < _shapeBuffer.Count; i++)
                _shapeOwners[_shapeBuffer[i].ShapeId] = c;
        }

        var body = _world.CreateRigidBody();
        var inertia = rb.InertiaTensor;
        // The comparisons turn down zero, negative and NaN parts, and the sum turns down an
        // infinite one. A tensor of (1, 0, 2) is ignored as a whole.
        bool givenInertia = inertia.X > 0f && inertia.Y > 0f && inertia.Z > 0f && float.IsFinite(inertia.X + inertia.Y + inertia.Z);
        if (_shapeBuffer.Count > 0)
        {
            body.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(rb.Mass);
        }
        else
        {
            // Without shapes there is nothing to work an inertia out from, so the identity stands
            // in.
            body.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass, false);
        }
        // Comes after both branches so that a given tensor replaces the one they set.
        if (givenInertia)
            body.SetMassInertia(JSymmetricMatrix.CreateScale(inertia.X, inertia.Y, inertia.Z), rb.Mass, false);
        // Puts back the shift taken out of the shapes: an unrotated object at (0, 5, 0) with its
        // centre of mass at (0, 1, 0) has its body at (0, 6, 0), and a shape at (0, -1, 0) in the
        // body is at (0, 5, 0) again.
        body.Position = t.Position + Vector3.Transform(com, rot);
        body.Orientation = ToJQuaternion(rot);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Damping = (0f, 0f);
        body.Friction = Math.Clamp(rb.Friction, 0f, 1f);
        body.Restitution = Math.Clamp(rb.Bounciness, 0f, 1f);
        // Jitter's speculative contacts already stop a car at full speed at a thin wall; its sweep
        // contacts made boxes hop across the seams of a flat mesh.
        body.EnableCcd = false;
        body.DeactivationTime = TimeSpan.MaxValue;
        body.Tag = entry;
        if (!rb.IsKinematic)
        {
            body.Velocity = velocity;
            body.AngularVelocity = spin;
        }
        // Only bodies built here listen for contacts; one against a static body is heard through
        // the moving one. Two moving bodies can both report the same arbiter, which OnBeginCollide
        // takes once.
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
        entry.Body = body;
        entry.Shapes.AddRange(_shapeBuffer);
        entry.WrittenVersion = t.Version;
        rb.Entry = entry;
        _bodyEntries[rb] = entry;
        _entries.Add(entry);
    }

    /// <summary>
    /// The order matters: DropPairsOf finds the pairs by entry.Body, so it must run before that is
    /// cleared. An entry without a body has no shapes or pairs to forget and leaves early.
    /// </summary>
    private void RemoveEntry(BodyEntry entry)
    {
        _entries.Remove(entry);
        if (entry.Body == null)
            return;
        foreach (var s in entry.Shapes)
            _shapeOwners.Remove(s.ShapeId);
        // Removing a body raises no end-of-contact reports: forget its pairs here.
        DropPairsOf(entry);
        if (entry.Rigidbody != null)
        {
            entry.Body.BeginCollide -= _onBegin;
            entry.Body.EndCollide -= _onEnd;
        }
        _world.Remove(entry.Body);
        entry.Body = null;
        // Off the body now: the kept shapes can go to the next body of their mesh.
        entry.Leased?.Return();
        entry.Leased = null;
    }
}
