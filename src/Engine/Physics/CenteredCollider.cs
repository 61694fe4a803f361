using System.Numerics;

namespace TofuRun.Engine;

/// <summary>A box, sphere or capsule, placed by its centre in the object's local axes.</summary>
public abstract class CenteredCollider : Collider
{
    private Vector3 _center;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }
}
