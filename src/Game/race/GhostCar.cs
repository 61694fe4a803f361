using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The ghost on the road: the model of the car that set the best run, moved to the recorded pose each fixed
/// step, its front wheels steering and every wheel rolling with the distance it covers, its brake lamps
/// lit as they were. It has no collider and no sound; it is see-through, and fades away as the camera
/// comes close, so it never hides the road or the player's own car.
/// </summary>
public sealed class GhostCar : Component
{
    public float MaxAlpha = 0.42f;

    /// <summary>Nearer than this to the camera the ghost is gone; it is whole again <see cref="FadeSpan"/> further out.</summary>
    public float NearFade = 5f;

    public float FadeSpan = 7f;
    public float WheelRadius = 0.33f;
    public Transform? PivotFL, PivotFR;
    public Transform?[] Wheels = Array.Empty<Transform?>();
    public MeshRenderer? TailLights;
    public Color TailOn = new(1f, 0.12f, 0.08f);
    public Color TailOff = new(0.45f, 0.06f, 0.06f);

    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private Color[] _colors = Array.Empty<Color>();
    private float _alpha = -1f;
    private float _spin;
    private bool _braking;
    private Vector3 _last;
    private bool _placed;

    /// <summary>How see-through the ghost is this frame: 0 gone, <see cref="MaxAlpha"/> at its plainest.</summary>
    public float Alpha => MathF.Max(0f, _alpha);

    /// <summary>Takes the model's renderers and their own colours, once the model is in place.</summary>
    public void Collect()
    {
        _renderers = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        _colors = new Color[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
            _colors[i] = _renderers[i] == TailLights ? TailOff : _renderers[i].Color;
        _alpha = -1f;
        Fade(0f);
    }

    /// <summary>Puts the ghost where the run had its car at one step.</summary>
    public void Show(in GhostFrame frame)
    {
        Transform.SetPositionAndRotation(frame.Position, frame.Rotation);
        var steer = Rotations.Euler(0f, frame.Steer, 0f);
        if (PivotFL != null)
            PivotFL.LocalRotation = steer;
        if (PivotFR != null)
            PivotFR.LocalRotation = steer;
        if (_placed)
        {
            // Forward along the car rolls the wheels forward; reversing rolls them back.
            var moved = frame.Position - _last;
            float along = Vector3.Dot(moved, Vector3.Transform(Vector3.UnitZ, frame.Rotation));
            _spin = (_spin + along / WheelRadius * (180f / MathF.PI)) % 360f;
            var roll = Rotations.Euler(_spin, 0f, 0f);
            for (int i = 0; i < Wheels.Length; i++)
            {
                if (Wheels[i] != null)
                    Wheels[i]!.LocalRotation = roll;
            }
        }
        _last = frame.Position;
        _placed = true;
        bool braking = (frame.Lights & GhostFrame.BrakeLights) != 0;
        if (braking != _braking)
        {
            _braking = braking;
            _alpha = -1f;
        }
    }

    public override void LateUpdate()
    {
        var camera = Camera.Main(Host);
        float alpha = MaxAlpha;
        if (camera != null)
        {
            float d = Vector3.Distance(camera.Transform.Position, Transform.Position);
            alpha = MaxAlpha * Math.Clamp((d - NearFade) / FadeSpan, 0f, 1f);
        }
        Fade(alpha);
    }

    private void Fade(float alpha)
    {
        if (alpha == _alpha)
            return;
        _alpha = alpha;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var c = _renderers[i] == TailLights ? (_braking ? TailOn : TailOff) : _colors[i];
            _renderers[i].Color = c.WithAlpha(c.A * alpha);
        }
    }
}
