using System.Numerics;

namespace TofuRun.Engine;

/// <summary>
/// A simulated body: the object follows it after each physics step, and moving the object moves it.
/// Forces and torques added between steps are integrated over the next step and then cleared.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private Vector3 _inertiaTensor;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;

    internal PhysicsWorld? World { get; set; }

    internal PhysicsWorld.BodyEntry? Entry { get; set; }

    internal bool LastLive { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0f && float.IsFinite(value) ? value : 1e-3f;
            World?.MarkChanged(this);
        }
    }

    /// <summary>Linear drag coefficient: each step the velocity is scaled by max(0, 1 - drag x step).</summary>
    public float Drag { get; set; }

    /// <summary>The same for the angular velocity.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Where the mass is centred, in the object's local axes.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            World?.MarkChanged(this);
        }
    }

    /// <summary>
    /// Moments of inertia about the centre of mass along the object's own axes. Zero (the default), or
    /// any part not above zero, takes them from the colliders as if the mass were spread evenly through them.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get => _inertiaTensor;
        set
        {
            _inertiaTensor = value;
            World?.MarkChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            World?.MarkChanged(this);
        }
    }

    /// <summary>Moved only by setting its object's pose; pushes others, is pushed by nothing.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            World?.MarkChanged(this);
        }
    }

    /// <summary>Sliding friction against other bodies.</summary>
    public float Friction { get; set; } = 0.3f;

    /// <summary>0 for a dead stop, 1 for a full bounce.</summary>
    public float Bounciness { get; set; }

    /// <summary>World units per second, world axes.</summary>
    public Vector3 Velocity
    {
        get => Entry?.GetVelocity() ?? _velocity;
        set
        {
            _velocity = value;
            Entry?.SetVelocity(value);
        }
    }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry?.GetAngularVelocity() ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            Entry?.SetAngularVelocity(value);
        }
    }

    public Vector3 WorldCenterOfMass => Transform.TransformPoint(_centerOfMass);

    /// <summary>A force in world axes through the centre of mass.</summary>
    public void AddForce(Vector3 force)
    {
        if (IsFinite(force))
            PendingForce += force;
    }

    /// <summary>A force in world axes at a world position: it pushes and turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position)
    {
        if (!IsFinite(force) || !IsFinite(position))
            return;
        PendingForce += force;
        PendingTorque += Vector3.Cross(position - WorldCenterOfMass, force);
    }

    /// <summary>A torque in world axes.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (IsFinite(torque))
            PendingTorque += torque;
    }

    /// <summary>A torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque)
    {
        if (IsFinite(torque))
            PendingTorque += Transform.TransformDirection(torque);
    }

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public override void Awake() => PhysicsWorld.Of(Host).Register(this);

    public override void OnDestroy() => World?.Unregister(this);

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
