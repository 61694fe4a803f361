using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TofuRun.Engine;

/// <summary>
/// The rigid-body world of one host, on Jitter2. Rigid bodies and colliders register themselves when
/// they wake; the world builds its bodies lazily, before a step or a ray cast, so a scene can be put
/// together in any order. Forces and drag are applied here rather than by Jitter, so a force added
/// before a step changes the velocity in that very step, and drag means what the car tuning assumes.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, INarrowPhaseFilter
{
    /// <summary>
    /// Jitter steps per fixed step. Collisions are found once per Jitter step: at one, a car at full
    /// speed ended its first contact step half a unit inside a barrier; at four, a tenth.
    /// </summary>
    public const int CollisionPasses = 4;

    private readonly World _world;
    private readonly TriangleEdgeCollisionFilter _edges = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<BodyEntry> _entries = new();
    private readonly Dictionary<Rigidbody, BodyEntry> _bodyEntries = new();
    private readonly Dictionary<Collider, BodyEntry> _staticEntries = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly HashSet<Collider> _changedColliders = new();
    private readonly HashSet<Rigidbody> _changedBodies = new();
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly Dictionary<Arbiter, ContactPair> _arbiterPairs = new();
    private readonly List<ContactPair> _unreported = new();
    private readonly List<ContactPair> _pairScratch = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private Dictionary<long, TriggerPair> _overlapsNow = new();
    private Dictionary<long, TriggerPair> _overlapsBefore = new();
    private readonly List<TriggerPair> _entered = new();
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly Log? _log;
    private int _nextColliderId = 1;
    private bool _dirty;
    private int _queryMask;
    private bool _queryTriggers;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private float _rayLength;
    private Collider? _triangleHit;
    private float _triangleDistance;
    private Vector3 _triangleNormal;
    private readonly List<ContactPair> _ending = new();

    public PhysicsWorld(Log? log = null)
    {
        _log = log;
        _world = new World
        {
            // Fixed bodies must be allowed to sleep: Jitter refreshes the bounds of every awake shape each
            // step, and a course's road is tens of thousands of triangles. Moving bodies are kept awake.
            AllowDeactivation = true,
            SubstepCount = 1,
            // Gravity is added with the other forces, so it acts in the same step as they do.
            Gravity = JVector.Zero,
            NarrowPhaseFilter = this,
        };
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayFilter = AcceptForRay;
    }

    /// <summary>The host's world, made on first use.</summary>
    public static PhysicsWorld Of(GameHost host)
    {
        if (host.Physics is PhysicsWorld world)
            return world;
        world = new PhysicsWorld(host.Log);
        host.Physics = world;
        return world;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Bodies in the simulation (fixed colliders count one each).</summary>
    public int BodyCount => _entries.Count;

    // ---- queries ----

    /// <summary>
    /// The nearest collider on a layer in <paramref name="layerMask"/> (bit n for layer n) that a ray
    /// from <paramref name="origin"/> along <paramref name="direction"/> strikes within
    /// <paramref name="maxDistance"/>. Trigger volumes are passed through unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!(maxDistance > 0f) || !(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        if (_dirty)
            Sync();
        var dir = direction / length;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _rayOrigin = origin;
        _rayDirection = dir;
        _rayLength = maxDistance;
        _triangleHit = null;
        bool convex = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out float lambda);
        Collider? collider = null;
        if (convex && proxy is RigidBodyShape shape)
            _shapeOwners.TryGetValue(shape.ShapeId, out collider);
        if (_triangleHit != null && (collider == null || _triangleDistance < lambda))
        {
            collider = _triangleHit;
            lambda = _triangleDistance;
            normal = _triangleNormal;
        }
        _triangleHit = null;
        if (collider == null)
            return false;
        hit = new RaycastHit(lambda, origin + dir * lambda, normal, collider);
        return true;
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider))
            return false;
        if (collider.IsTrigger && !_queryTriggers)
            return false;
        if ((_queryMask & (1 << collider.GameObject.Layer)) == 0)
            return false;
        if (shape is not TriangleShape triangle)
            return true;
        // Jitter's own triangle test lets a ray through the shared edge of two triangles, and roads
        // are grids whose seams a car's rays cross all the time: triangles are tested here instead,
        // edges included, and only from their front.
        triangle.GetWorldVertices(out var a, out var b, out var c);
        if (RayTriangle(_rayOrigin, _rayDirection, a, b, c, out float t) && t < _rayLength && (_triangleHit == null || t < _triangleDistance))
        {
            _triangleHit = collider;
            _triangleDistance = t;
            _triangleNormal = Vector3.Normalize(Vector3.Cross((Vector3)b - a, (Vector3)c - a));
        }
        return false;
    }

    /// <summary>Möller–Trumbore, front faces only, with a hair of tolerance on the edges.</summary>
    internal static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        const float EdgeTolerance = 1e-5f;
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0: the ray meets the side the face's normal, cross(e1, e2), points to.
        if (!(det > 1e-12f))
            return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance)
            return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    // ---- registration ----

    internal void Register(Collider collider)
    {
        if (collider.World == this)
            return;
        collider.World = this;
        collider.PhysicsId = _nextColliderId++;
        _colliders.Add(collider);
        MarkChanged(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.World != this)
            return;
        _colliders.Remove(collider);
        _changedColliders.Remove(collider);
        if (_staticEntries.Remove(collider, out var entry))
            RemoveEntry(entry);
        var rb = collider.AttachedRigidbody;
        collider.AttachedRigidbody = null;
        collider.World = null;
        if (rb != null && rb.World == this)
            MarkChanged(rb);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.World == this)
            return;
        rb.World = this;
        _rigidbodies.Add(rb);
        MarkChanged(rb);
        // Colliders that woke first were built as fixed ones; they belong to this body now.
        foreach (var c in _colliders)
        {
            if (c.Transform.IsChildOf(rb.Transform))
                MarkChanged(c);
        }
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this)
            return;
        _rigidbodies.Remove(rb);
        _changedBodies.Remove(rb);
        if (_bodyEntries.Remove(rb, out var entry))
            RemoveEntry(entry);
        rb.Entry = null;
        rb.World = null;
        foreach (var c in _colliders)
        {
            if (c.AttachedRigidbody == rb)
            {
                c.AttachedRigidbody = null;
                MarkChanged(c);
            }
        }
    }

    internal void MarkChanged(Collider collider)
    {
        _changedColliders.Add(collider);
        _dirty = true;
    }

    internal void MarkChanged(Rigidbody rb)
    {
        _changedBodies.Add(rb);
        _dirty = true;
    }

    // ---- the step ----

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
            JVector torqueLocal = JVector.ConjugatedTransform(rb.PendingTorque, q);
            JVector spinLocal = JVector.Transform(torqueLocal, body.InverseInertia);
            w += (Vector3)JVector.Transform(spinLocal, q) * dt;
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
            v *= MathF.Max(0f, 1f - rb.Drag * dt);
            w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            body.Velocity = v;
            body.AngularVelocity = w;
        }

        for (int i = 0; i < CollisionPasses; i++)
        {
            _world.Step(dt / CollisionPasses, multiThread: false);
            AddUpImpulses(dt / CollisionPasses);
        }

        foreach (var entry in _entries)
        {
            var rb = entry.Rigidbody;
            if (rb == null || entry.Body == null || entry.Body.MotionType == MotionType.Static)
                continue;
            var t = rb.Transform;
            Quaternion rot = ToQuaternion(entry.Body.Orientation);
            Vector3 pos = (Vector3)entry.Body.Position - Vector3.Transform(rb.CenterOfMass, rot);
            t.SetPositionAndRotation(pos, rot);
            entry.WrittenVersion = t.Version;
        }

        ReportContacts(host);
        ReleaseEndedPairs();
        ReportTriggers(host);
    }


    public void Reset(GameHost host)
    {
        // Scene objects unregistered as they were destroyed; drop anything that slipped through.
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            if (_colliders[i].IsDestroyed)
                Unregister(_colliders[i]);
        }
        for (int i = _rigidbodies.Count - 1; i >= 0; i--)
        {
            if (_rigidbodies[i].IsDestroyed)
                Unregister(_rigidbodies[i]);
        }
        _overlapsBefore.Clear();
        _overlapsNow.Clear();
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
            entry.Body.Position = t.Position + Vector3.Transform(com, rot);
            entry.Body.Orientation = ToJQuaternion(rot);
            entry.WrittenVersion = t.Version;
        }
    }

    // ---- building bodies ----

    private void Sync()
    {
        _dirty = false;
        foreach (var c in _changedColliders)
        {
            c.LastLive = c.IsActiveAndEnabled;
            var rb = c.LastLive ? FindRigidbody(c) : null;
            if (c.AttachedRigidbody != null && c.AttachedRigidbody != rb)
                _changedBodies.Add(c.AttachedRigidbody);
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
            c.BuildShapes(_shapeBuffer, Matrix4x4.Identity, t.LossyScale);
        }
        catch (Exception e)
        {
            _log?.ErrorOnce("physics-shape:" + c.GetType().Name, $"The collider {c} could not be built: {e.Message}");
            return;
        }
        var entry = new BodyEntry { StaticCollider = c };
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
        worldToBody *= Matrix4x4.CreateTranslation(-com);

        var entry = new BodyEntry { Rigidbody = rb };
        _shapeBuffer.Clear();
        foreach (var c in _colliders)
        {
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
                _shapeBuffer.RemoveRange(before, _shapeBuffer.Count - before);
                _log?.ErrorOnce("physics-shape:" + c.GetType().Name, $"The collider {c} could not be built: {e.Message}");
                continue;
            }
            for (int i = before; i < _shapeBuffer.Count; i++)
                _shapeOwners[_shapeBuffer[i].ShapeId] = c;
        }

        var body = _world.CreateRigidBody();
        var inertia = rb.InertiaTensor;
        bool givenInertia = inertia.X > 0f && inertia.Y > 0f && inertia.Z > 0f && float.IsFinite(inertia.X + inertia.Y + inertia.Z);
        if (_shapeBuffer.Count > 0)
        {
            body.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(rb.Mass);
        }
        else
        {
            body.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass, false);
        }
        if (givenInertia)
            body.SetMassInertia(JSymmetricMatrix.CreateScale(inertia.X, inertia.Y, inertia.Z), rb.Mass, false);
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
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
        entry.Body = body;
        entry.Shapes.AddRange(_shapeBuffer);
        entry.WrittenVersion = t.Version;
        rb.Entry = entry;
        _bodyEntries[rb] = entry;
        _entries.Add(entry);
    }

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
    }

    // ---- contacts ----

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
    private void AddUpImpulses(float passDt)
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
                pair.PassesLeft--;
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

    // ---- triggers ----

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!_shapeOwners.TryGetValue(shapeA.ShapeId, out var a) || !_shapeOwners.TryGetValue(shapeB.ShapeId, out var b))
            return false;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (penetration >= 0f && a != b)
            {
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
        if (self.IsDestroyed)
            return;
        host.DispatchTrigger(self.GameObject, other);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject != null && rbObject != self.GameObject)
            host.DispatchTrigger(rbObject, other);
    }

    private static long PairKey(Collider a, Collider b)
    {
        long lo = Math.Min(a.PhysicsId, b.PhysicsId);
        long hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return (hi << 32) | lo;
    }

    private static JQuaternion ToJQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    internal sealed class BodyEntry
    {
        public Rigidbody? Rigidbody;
        public Collider? StaticCollider;
        public RigidBody? Body;
        public readonly List<RigidBodyShape> Shapes = new();
        public int WrittenVersion;

        public Vector3 GetVelocity() => Body?.Velocity ?? Vector3.Zero;

        public Vector3 GetAngularVelocity() => Body?.AngularVelocity ?? Vector3.Zero;

        public void SetVelocity(Vector3 v)
        {
            if (Body != null)
                Body.Velocity = v;
        }

        public void SetAngularVelocity(Vector3 w)
        {
            if (Body != null)
                Body.AngularVelocity = w;
        }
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

    private readonly record struct TriggerPair(Collider A, Collider B);
}
