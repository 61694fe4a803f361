/*
 * Finds trigger entries by comparing the collider pairs that overlap in this step with those of
 * the step before. Jitter calls the filter while the world steps, which fills _overlapsNow over
 * all passes; ReportTriggers then runs once, after the last pass.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TofuRun.Engine;

// Trigger-entry reports: overlaps with trigger volumes are seen by the narrow phase (which keeps them
// from pushing) and reported in the step an overlap begins.
public sealed partial class PhysicsWorld
{
    private readonly TriangleEdgeCollisionFilter _edges = new();
    private Dictionary<long, TriggerPair> _overlapsNow = new();
    private Dictionary<long, TriggerPair> _overlapsBefore = new();
    private readonly List<TriggerPair> _entered = new();

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!_shapeOwners.TryGetValue(shapeA.ShapeId, out var a) || !_shapeOwners.TryGetValue(shapeB.ShapeId, out var b))
            return false;
        if (a.IsTrigger || b.IsTrigger)
        {
            // A negative penetration is a gap, so shapes that are near but still apart do not
            // count as an overlap.
            if (penetration >= 0f && a != b)
            {
                // The key is the same whichever shape comes first, so several shapes or passes of
                // two colliders make one entry.
                long key = PairKey(a, b);
                if (!_overlapsNow.ContainsKey(key))
                    _overlapsNow[key] = new TriggerPair(a, b);
            }
            return false;
        }
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    private void ReportTriggers(GameHost host)
    {
        _entered.Clear();
        foreach (var (key, pair) in _overlapsNow)
        {
            if (!_overlapsBefore.ContainsKey(key))
                _entered.Add(pair);
        }
        (_overlapsBefore, _overlapsNow) = (_overlapsNow, _overlapsBefore);
        // After the swap this is the older set, emptied for the next step. An overlap lasting from
        // step 5 to step 8 is reported in step 5 only, and again if it ends and later returns.
        _overlapsNow.Clear();
        foreach (var pair in _entered)
        {
            SendTrigger(host, pair.A, pair.B);
            SendTrigger(host, pair.B, pair.A);
        }
        _entered.Clear();
    }

    private static void SendTrigger(GameHost host, Collider self, Collider other)
    {
        // Checked at each send, since a handler called earlier in the loop may have destroyed this
        // collider.
        if (self.IsDestroyed)
            return;
        host.DispatchTrigger(self.GameObject, other);
        var rbObject = self.AttachedRigidbody?.GameObject;
        // The body's object hears of it too, but not twice when the collider sits on that same
        // object.
        if (rbObject != null && rbObject != self.GameObject)
            host.DispatchTrigger(rbObject, other);
    }

    private readonly record struct TriggerPair(Collider A, Collider B);
}
