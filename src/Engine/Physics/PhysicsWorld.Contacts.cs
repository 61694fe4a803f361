using System.Numerics;
using Jitter2.Dynamics;

namespace TofuRun.Engine;

// Collision-begin reports: Jitter's contacts gathered into one pair per two colliders, reported once, in
// the first step in which they push, with the impulse summed over that step.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly Dictionary<Arbiter, ContactPair> _arbiterPairs = new();
    private readonly List<ContactPair> _unreported = new();
    private readonly List<ContactPair> _pairScratch = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _ending = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (_arbiterPairs.ContainsKey(arbiter))
            return;
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b))
            return;
        if (a.IsTrigger || b.IsTrigger || a == b)
            return;
        bool swap = a.PhysicsId > b.PhysicsId;
        long key = PairKey(a, b);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = swap ? b : a;
            pair.B = swap ? a : b;
            pair.Impulse = Vector3.Zero;
            _pairs[key] = pair;
            _unreported.Add(pair);
        }
        pair.Arbiters.Add(arbiter);
        _arbiterPairs[arbiter] = pair;
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!_arbiterPairs.Remove(arbiter, out var pair))
            return;
        pair.Arbiters.Remove(arbiter);
        // Crossing from one triangle to the next ends one contact before the next begins: only a pair
        // still without contacts once the step is over has really parted.
        if (pair.Arbiters.Count == 0 && !pair.Ending)
        {
            pair.Ending = true;
            _ending.Add(pair);
        }
    }

    private void ReleaseEndedPairs()
    {
        foreach (var pair in _ending)
        {
            pair.Ending = false;
            if (pair.Arbiters.Count == 0 && pair.A != null)
                ReleasePair(pair);
        }
        _ending.Clear();
    }

    private void ReleasePair(ContactPair pair)
    {
        _pairs.Remove(pair.Key);
        _unreported.Remove(pair);
        foreach (var arb in pair.Arbiters)
            _arbiterPairs.Remove(arb);
        pair.Arbiters.Clear();
        if (pair.Ending)
            _ending.Remove(pair);
        pair.Ending = false;
        pair.A = null!;
        pair.B = null!;
        _pairPool.Push(pair);
    }

    private void DropPairsOf(BodyEntry entry)
    {
        var body = entry.Body;
        _pairScratch.Clear();
        foreach (var pair in _pairs.Values)
        {
            foreach (var arb in pair.Arbiters)
            {
                if (arb.Body1 == body || arb.Body2 == body)
                {
                    _pairScratch.Add(pair);
                    break;
                }
            }
        }
        foreach (var pair in _pairScratch)
            ReleasePair(pair);
        _pairScratch.Clear();
    }

    /// <summary>
    /// A pair is reported in the first step in which its contacts actually push: a contact found just
    /// before touching carries no impulse yet, and reporting it would make every strike weigh nothing.
    /// </summary>
    private void ReportContacts(GameHost host)
    {
        if (_unreported.Count == 0)
            return;
        _pairScratch.Clear();
        for (int i = _unreported.Count - 1; i >= 0; i--)
        {
            var pair = _unreported[i];
            if (pair.Impulse.LengthSquared() <= 0f)
                continue;
            _unreported.RemoveAt(i);
            _pairScratch.Add(pair);
        }
        for (int i = _pairScratch.Count - 1; i >= 0; i--)
        {
            var pair = _pairScratch[i];
            var a = pair.A;
            var b = pair.B;
            if (a == null || b == null)
                continue;
            var onB = pair.Impulse;
            Send(host, a, new Collision(b, b.AttachedRigidbody?.GameObject, -onB));
            Send(host, b, new Collision(a, a.AttachedRigidbody?.GameObject, onB));
        }
        _pairScratch.Clear();
    }

    /// <summary>What each Jitter step pushed, summed over the fixed step for pairs not yet reported.</summary>
    private void AddUpImpulses()
    {
        foreach (var pair in _unreported)
            pair.Impulse += ImpulseOnB(pair);
    }

    private static void Send(GameHost host, Collider self, Collision collision)
    {
        host.DispatchCollision(self.GameObject, collision);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject != null && rbObject != self.GameObject)
            host.DispatchCollision(rbObject, collision);
    }

    private Vector3 ImpulseOnB(ContactPair pair)
    {
        Vector3 total = Vector3.Zero;
        foreach (var arb in pair.Arbiters)
        {
            ref var data = ref arb.Handle.Data;
            // Jitter's impulse pushes its second shape along the normal; turn it onto our B.
            float sign = _shapeOwners.TryGetValue(data.Key.Key2, out var second) && second == pair.B ? 1f : -1f;
            total += sign * (Sum(ref data.Contact0) + Sum(ref data.Contact1) + Sum(ref data.Contact2) + Sum(ref data.Contact3));
        }
        return total;
    }

    private static Vector3 Sum(ref ContactData.Contact c) =>
        (Vector3)c.Normal * c.Impulse + (Vector3)c.Tangent1 * c.TangentImpulse1 + (Vector3)c.Tangent2 * c.TangentImpulse2;

    private static long PairKey(Collider a, Collider b)
    {
        long lo = Math.Min(a.PhysicsId, b.PhysicsId);
        long hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return (hi << 32) | lo;
    }

    private sealed class ContactPair
    {
        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        public bool Ending;
        public Vector3 Impulse;
        public readonly List<Arbiter> Arbiters = new();
    }
}
