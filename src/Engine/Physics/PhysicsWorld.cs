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
public sealed partial class PhysicsWorld : IFixedStepSystem, INarrowPhaseFilter
{
    /// <summary>
    /// Jitter steps per fixed step. Collisions are found once per Jitter step: at one, a car at full
    /// speed ended its first contact step half a unit inside a barrier; at four, a tenth.
    /// </summary>
    public const int CollisionPasses = 4;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<BodyEntry> _entries = new();
    private readonly Dictionary<Rigidbody, BodyEntry> _bodyEntries = new();
    private readonly Dictionary<Collider, BodyEntry> _staticEntries = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly HashSet<Collider> _changedColliders = new();
    private readonly HashSet<Rigidbody> _changedBodies = new();
    private readonly Log? _log;
    private int _nextColliderId = 1;
    private bool _dirty;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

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
        // Two fixed bodies never touch, yet the road and the barrier overlap all along a course: left to
        // the tree, their triangles made thousands of pairs that every step walked through for nothing.
        _world.DynamicTree.Filter = PairMayTouch;
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayFilter = AcceptForRay;
    }

    private static bool PairMayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb)
            return sa.RigidBody != sb.RigidBody && (sa.RigidBody.MotionType != MotionType.Static || sb.RigidBody.MotionType != MotionType.Static);
        return true;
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


    private static JQuaternion ToJQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    internal sealed class BodyEntry
    {
        public Rigidbody? Rigidbody;
        public Collider? StaticCollider;
        public RigidBody? Body;
        public readonly List<RigidBodyShape> Shapes = new();
        public MeshCollider.Prepared? Leased;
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
}
