using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// A soft dark patch on whatever is under the car: without it nothing shows the car floats, and in
/// the air it tells the player where they will come down. Sits on a child of the car, drawn by the
/// child's mesh renderer, and fades as the ground falls away.
/// </summary>
public sealed class HoverShadow : Component
{
    /// <summary>Lift off the surface, clear of the road paint.</summary>
    private const float Lift = 0.05f;

    /// <summary>Past this far below the car the shadow is gone.</summary>
    public float maxDistance = 14f;

    private MeshRenderer? _renderer;
    private PhysicsWorld? _physics;
    private int _mask;

    public override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        _physics = PhysicsWorld.Of(Host);
        _mask = GameNames.AllButCharacters(Host.Layers);
    }

    public override void LateUpdate()
    {
        var car = Transform.Parent;
        if (car == null || _renderer == null || _physics == null)
            return;
        var from = car.Position + new Vector3(0f, 0.5f, 0f);
        if (!_physics.Raycast(from, new Vector3(0f, -1f, 0f), maxDistance, _mask, out var hit))
        {
            _renderer.Enabled = false;
            return;
        }
        _renderer.Enabled = true;
        // Lay it flat on the surface, still pointing the way the car points.
        var forward = car.Forward - hit.Normal * Vector3.Dot(car.Forward, hit.Normal);
        if (forward.LengthSquared() < 1e-6f)
            forward = Vector3.Cross(car.Right, hit.Normal);
        Transform.SetPositionAndRotation(hit.Point + hit.Normal * Lift, Rotations.LookRotation(forward, hit.Normal));
        float fade = 1f - hit.Distance / maxDistance;
        _renderer.Color = new Color(1f, 1f, 1f, fade);
    }
}
