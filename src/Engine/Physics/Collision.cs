using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TofuRun.Engine;

/// <summary>A collider: the shape an object touches the world with, or a trigger volume. It is on its object's layer.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports entries and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            World?.MarkChanged(this);
        }
    }

    /// <summary>
    /// How deep a body may press into this collider while it gives, as a guard rail or a crash cushion
    /// does: it holds a push up to <see cref="YieldForce"/> rigidly, and a harder one bends it, so that a
    /// heavy blow is spread over a few hundredths of a second. 0, the default, is rigid.
    /// </summary>
    public float Give { get; set; }

    /// <summary>The push, in force units, that a giving collider holds without bending.</summary>
    public float YieldForce { get; set; }

    /// <summary>While it bends, how fast the rest of an approach into it dies away, per second.</summary>
    public float GiveRate { get; set; } = 30f;

    /// <summary>The rigid body this collider moves with, or null for a fixed one.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    internal PhysicsWorld? World { get; set; }

    internal int PhysicsId { get; set; }

    /// <summary>Whether the world last saw this collider switched on.</summary>
    internal bool LastLive { get; set; }

    public override void Awake() => PhysicsWorld.Of(Host).Register(this);

    public override void OnDestroy() => World?.Unregister(this);

    /// <summary>Something about the shape changed after it was built: rebuild it before the next step.</summary>
    protected void ShapeChanged() => World?.MarkChanged(this);

    /// <summary>
    /// The physics shapes of this collider, in the frame given by <paramref name="toFrame"/> (collider
    /// local to the frame the body is built in) and <paramref name="scale"/> (the object's world scale).
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toFrame, Vector3 scale);
}

/// <summary>What a collision-begin report tells each side about the other.</summary>
public sealed class Collision
{
    public Collision(Collider collider, GameObject? rigidbodyObject, Vector3 impulse)
    {
        Collider = collider;
        RigidbodyObject = rigidbodyObject;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The object that carries the other side's rigid body, if it has one.</summary>
    public GameObject? RigidbodyObject { get; }

    /// <summary>Total impulse of the contact, world axes.</summary>
    public Vector3 Impulse { get; }
}

/// <summary>Where a ray struck.</summary>
public readonly record struct RaycastHit(float Distance, Vector3 Point, Vector3 Normal, Collider Collider);
