/*
 * Keeps object transforms and Jitter bodies in agreement both ways, with WrittenVersion telling a
 * move made by code from the step's own writing. Changes are synced first, because a rebuild
 * replaces bodies and entries that the later loops go through. Calls into the host come last,
 * after those loops are done.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TofuRun.Engine;

// One fixed step: bodies follow what code moved, forces and drag go into the velocities, Jitter steps
// in passes, the objects take up where their bodies went, and the step's contacts and triggers are reported.
public sealed partial class PhysicsWorld
{
    public void Step(GameHost host, float dt)
    {
        WatchLiveness();
        if (_dirty)
            Sync();
        FollowMovedObjects();

        foreach (var entry in _entries)
        {
            var rb = entry.Rigidbody;
            if (rb == null || entry.Body == null)
                continue;
            var body = entry.Body;
            if (body.MotionType != MotionType.Dynamic)
            {
                // Forces on a body that is not dynamic are thrown away, so they cannot pile up and
                // strike at once if it becomes dynamic.
                rb.PendingForce = Vector3.Zero;
                rb.PendingTorque = Vector3.Zero;
                continue;
            }
            Vector3 v = body.Velocity;
            Vector3 w = body.AngularVelocity;
            v += rb.PendingForce * (dt / rb.Mass);
            if (rb.UseGravity)
                v += _gravity * dt;
            var q = body.Orientation;
            // The inverse inertia is held in the body's own axes, so the torque is turned into
            // them, multiplied, and the result turned back to world axes.
            JVector torqueLocal = JVector.ConjugatedTransform(rb.PendingTorque, q);
            JVector spinLocal = JVector.Transform(torqueLocal, body.InverseInertia);
            w += (Vector3)JVector.Transform(spinLocal, q) * dt;
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
            // Drag also acts on the speed just gained. At a dt of 0.02, a drag of 5 keeps 0.9 of
            // the speed; a drag of 60 would give -0.2, and the floor at zero stops the body
            // instead of reversing it.
            v *= MathF.Max(0f, 1f - rb.Drag * dt);
            w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            body.Velocity = v;
            body.AngularVelocity = w;
        }

        int passes = PassesFor(dt);
        LastStepPasses = passes;
        for (int i = 0; i < passes; i++)
        {
            _world.Step(dt / passes, multiThread: false);
            // The weight makes a single long pass count for the full number of passes, so a
            // strike's window covers the same time either way.
            AddUpImpulses(dt / passes, CollisionPasses / passes);
        }

        foreach (var entry in _entries)
        {
            var rb = entry.Rigidbody;
            if (rb == null || entry.Body == null || entry.Body.MotionType == MotionType.Static)
                continue;
            var t = rb.Transform;
            Quaternion rot = ToQuaternion(entry.Body.Orientation);
            // Undoes the centre of mass offset: a body at (0, 6, 0) with an unrotated offset of
            // (0, 1, 0) puts its object at (0, 5, 0).
            Vector3 pos = (Vector3)entry.Body.Position - Vector3.Transform(rb.CenterOfMass, rot);
            t.SetPositionAndRotation(pos, rot);
            // Without this, the next step would take this write for a move made by code.
            entry.WrittenVersion = t.Version;
        }

        // Reports go before the release, which clears the colliders of a parted pair that may
        // still be due a report.
        ReportContacts(host);
        ReleaseEndedPairs();
        ReportTriggers(host);
    }


    /// <summary>Notices colliders and bodies switched on or off (their object, or the component).</summary>
    private void WatchLiveness()
    {
        foreach (var c in _colliders)
        {
            bool live = c.IsActiveAndEnabled;
            if (live != c.LastLive)
                MarkChanged(c);
        }
        foreach (var rb in _rigidbodies)
        {
            bool live = rb.IsActiveAndEnabled;
            if (live != rb.LastLive)
                MarkChanged(rb);
        }
    }

    /// <summary>Objects moved by code since the last step carry their bodies with them.</summary>
    private void FollowMovedObjects()
    {
        foreach (var entry in _entries)
        {
            if (entry.Body == null)
                continue;
            var t = entry.Rigidbody?.Transform ?? entry.StaticCollider!.Transform;
            if (t.Version == entry.WrittenVersion)
                continue;
            var rot = t.Rotation;
            var com = entry.Rigidbody?.CenterOfMass ?? Vector3.Zero;
            // Only the pose is set, so a body moved by code keeps its velocity.
            entry.Body.Position = t.Position + Vector3.Transform(com, rot);
            entry.Body.Orientation = ToJQuaternion(rot);
            entry.WrittenVersion = t.Version;
        }
    }
}
