using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Holds the car on the start line while the countdown runs (the pads push straight up, so on a slope it
/// would drift back down the hill), and once the run has ended at the finish brings it gently to a stop.
/// </summary>
public sealed class GridHold : Component
{
    /// <summary>How hard the car is slowed after the finish, in units a second per second.</summary>
    public const float FinishBraking = 14f;

    private Rigidbody? _body;
    private bool _released;

    public override void Start() => _body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        if (_body == null)
            return;
        if (Stage2CarControl.go)
        {
            _released = true;
            return;
        }
        var v = _body.Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        if (!_released)
        {
            _body.Velocity = new Vector3(0f, v.Y, 0f);
            return;
        }
        float speed = flat.Length();
        if (speed < 1e-3f)
            return;
        float slower = MathF.Max(0f, speed - FinishBraking * Time.FixedDeltaTime);
        _body.Velocity = flat * (slower / speed) + new Vector3(0f, v.Y, 0f);
    }
}
