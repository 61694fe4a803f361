using System.Numerics;

namespace TofuRun.Engine;

/// <summary>A collider: the shape an object touches the world with, or a trigger volume.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entries and pushes nothing.</summary>
    public bool IsTrigger { get; set; }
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
