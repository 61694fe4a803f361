using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TofuRun.Engine;

// Collision-begin reports: Jitter's contacts gathered into one pair per two colliders, reported once, in
// one fixed step after they first push, with the impulse summed over that window.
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
            pair.PassesLeft = -1;
            pair.Bent = 0f;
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
    /// A pair is reported once its contacts have pushed for one fixed step's worth of Jitter steps, the
    /// first of them the first that pushed, or sooner if it parts: a contact found just before touching
    /// carries no impulse yet, and reporting it would make every strike weigh nothing; and a blow that
    /// began late in a step would otherwise weigh less than the same blow begun early.
    /// </summary>
    private void ReportContacts(GameHost host)
    {
        if (_unreported.Count == 0)
            return;
        _pairScratch.Clear();
        for (int i = _unreported.Count - 1; i >= 0; i--)
        {
            var pair = _unreported[i];
            bool parting = pair.PassesLeft > 0 && pair.Arbiters.Count == 0;
            if (pair.PassesLeft != 0 && !parting)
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

    /// <summary>
    /// After each Jitter step: lets colliders that give take back part of what their contacts pushed, and
    /// adds what was pushed to the strikes not yet reported.
    /// </summary>
    private void AddUpImpulses(float passDt, int weight)
    {
        foreach (var pair in _pairs.Values)
        {
            var soft = pair.A.Give > 0f ? pair.A : pair.B.Give > 0f ? pair.B : null;
            if (soft == null && pair.PassesLeft == 0)
                continue;
            var onB = ImpulseOnB(pair, soft, passDt);
            if (pair.PassesLeft < 0 && onB.LengthSquared() > 0f)
                pair.PassesLeft = CollisionPasses;
            if (pair.PassesLeft > 0)
            {
                pair.Impulse += onB;
                pair.PassesLeft = Math.Max(0, pair.PassesLeft - weight);
            }
        }
    }

    private static void Send(GameHost host, Collider self, Collision collision)
    {
        host.DispatchCollision(self.GameObject, collision);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject != null && rbObject != self.GameObject)
            host.DispatchCollision(rbObject, collision);
    }

    /// <summary>
    /// What the last Jitter step's contacts of a pair pushed onto its B. A collider that gives holds a
    /// push up to its yield force rigidly; a harder one bends it: the contacts keep only the yield force
    /// and a share of the rest and hand what they do not keep back to the bodies, until the approach they
    /// let through adds up to as far as the collider gives. The body itself stays outside: Jitter stops
    /// it at the surface each step, and what is handed back only makes the stop take longer.
    /// </summary>
    private Vector3 ImpulseOnB(ContactPair pair, Collider? soft, float passDt)
    {
        Vector3 total = Vector3.Zero;
        foreach (var arb in pair.Arbiters)
        {
            ref var data = ref arb.Handle.Data;
            // Jitter's impulse pushes its second shape along the normal; turn it onto our B.
            float sign = _shapeOwners.TryGetValue(data.Key.Key2, out var second) && second == pair.B ? 1f : -1f;
            // Only the slots the last solve used: a free slot keeps whatever its memory last held.
            uint solved = data.UsageMask >> 4;
            total += sign * (Pushed(ref data.Contact0, solved & 1) + Pushed(ref data.Contact1, solved & 2)
                + Pushed(ref data.Contact2, solved & 4) + Pushed(ref data.Contact3, solved & 8));
        }
        if (soft == null || pair.Bent >= soft.Give)
            return total;
        float pushed = total.Length();
        float kept = MathF.Max(soft.YieldForce, 0f) * passDt + (1f - MathF.Exp(-MathF.Max(soft.GiveRate, 0f) * passDt)) * pushed;
        if (!(pushed > kept))
            return total;
        float back = 1f - kept / pushed;
        float through = 0f;
        foreach (var arb in pair.Arbiters)
        {
            ref var data = ref arb.Handle.Data;
            uint solved = data.UsageMask >> 4;
            through += HandBack(arb, ref data.Contact0, solved & 1, back) + HandBack(arb, ref data.Contact1, solved & 2, back)
                + HandBack(arb, ref data.Contact2, solved & 4, back) + HandBack(arb, ref data.Contact3, solved & 8, back);
        }
        pair.Bent += through * passDt;
        return total * (kept / pushed);
    }

    /// <summary>One contact's push onto Jitter's second body in the last step.</summary>
    private static Vector3 Pushed(ref ContactData.Contact c, uint used) => used == 0 ? Vector3.Zero :
        (Vector3)c.Normal * c.Impulse + (Vector3)c.Tangent1 * c.TangentImpulse1 + (Vector3)c.Tangent2 * c.TangentImpulse2;

    /// <summary>
    /// Undoes <paramref name="share"/> of what a contact pushed in the last step; returns the speed that
    /// lets through, as the moving body's change of velocity.
    /// </summary>
    private static float HandBack(Arbiter arb, ref ContactData.Contact c, uint used, float share)
    {
        if (used == 0)
            return 0f;
        JVector back = (JVector)Pushed(ref c, used) * share;
        var b1 = arb.Body1;
        var b2 = arb.Body2;
        float through = 0f;
        if (b1.MotionType == MotionType.Dynamic)
        {
            b1.ApplyImpulse(back, b1.Position + c.RelativePosition1, false);
            through += back.Length() / b1.Mass;
        }
        if (b2.MotionType == MotionType.Dynamic)
        {
            b2.ApplyImpulse(-back, b2.Position + c.RelativePosition2, false);
            through += back.Length() / b2.Mass;
        }
        return through;
    }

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

        /// <summary>Jitter steps left to add up before the strike is reported; -1 before it first pushes, 0 once reported.</summary>
        public int PassesLeft;

        /// <summary>How far a giving collider of the pair has been bent so far.</summary>
        public float Bent;
        public readonly List<Arbiter> Arbiters = new();
    }
}
