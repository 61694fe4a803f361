using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// A plain chase camera: sits behind and above its target along the target's heading and looks at a
/// point a little ahead of the car. The swing round behind the car and the rise and fall are eased;
/// the distance is not, so the car stays the same size on screen at any speed.
/// </summary>
public sealed class SimpleChaseCamera : Component
{
    /// <summary>How far in front of the target the camera aims, so the road ahead fills the view.</summary>
    private const float LookAhead = 6f;

    /// <summary>Height above the target's origin the camera aims at.</summary>
    private const float AimHeight = 1f;

    public Transform? target;

    /// <summary>Behind the target, along its heading on the ground.</summary>
    public float distance = 8f;

    /// <summary>Above the target's origin.</summary>
    public float height = 3f;

    /// <summary>How quickly the camera swings and rises to its spot, per second; 0 or less follows rigidly.</summary>
    public float smoothing = 6f;

    /// <summary>The heading the camera looks along, radians about the up axis from +Z toward +X.</summary>
    private float _yaw;
    private float _height;
    private bool _placed;

    public override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
            return;
        var at = target.Position;
        var nose = target.Forward;
        // Nose straight up or down: keep the heading we had.
        float wantedYaw = nose.X * nose.X + nose.Z * nose.Z > 1e-6f ? MathF.Atan2(nose.X, nose.Z) : _yaw;
        float wantedHeight = at.Y + height;

        float dt = Time.DeltaTime;
        if (!_placed || !(smoothing > 0f))
        {
            _yaw = wantedYaw;
            _height = wantedHeight;
            _placed = true;
        }
        else if (dt > 0f)
        {
            // Exponential easing of the angle and the height: the same share of the gap closes per
            // second at any frame rate, and the camera always swings the short way round.
            float t = 1f - MathF.Exp(-smoothing * dt);
            float gap = MathF.IEEERemainder(wantedYaw - _yaw, MathF.Tau);
            _yaw = MathF.IEEERemainder(_yaw + gap * t, MathF.Tau);
            _height += (wantedHeight - _height) * t;
        }

        var heading = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var position = at - heading * distance;
        position.Y = _height;
        Transform.Position = position;
        Transform.LookAt(at + new Vector3(0f, AimHeight, 0f) + heading * LookAhead);
    }
}
