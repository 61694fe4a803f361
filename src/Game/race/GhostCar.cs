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
    private Camera? _camera;
    private int _nextCameraSearch;

    /// <summary>How see-through the ghost is this frame: 0 gone, <see cref="MaxAlpha"/> at its plainest.</summary>
    public float Alpha => MathF.Max(0f, _alpha);

    /// <summary>
    /// Takes the model once it is in place. A see-through car costs a draw per part, so the parts that move
    /// together become one: the body with its lamps, and the two rear wheels on one axle; the front wheels
    /// keep their own steering and the tail lamps their own colour. The joined shapes are made once per
    /// car and paint and kept, so a retry builds nothing new.
    /// </summary>
    public void Collect(string model)
    {
        var all = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var body = new List<MeshRenderer>();
        var rear = new List<MeshRenderer>();
        var kept = new List<MeshRenderer>();
        foreach (var r in all)
        {
            if (r == TailLights || Under(r.Transform, PivotFL) || Under(r.Transform, PivotFR))
                kept.Add(r);
            else if (IsWheel(r.Transform))
                rear.Add(r);
            else
                body.Add(r);
        }
        if (body.Count > 1)
            kept.Add(Join(model + " Ghost Body", body, Transform, null));
        else
            kept.AddRange(body);
        if (rear.Count > 1)
        {
            var axle = Vector3.Zero;
            foreach (var r in rear)
                axle += r.Transform.Position;
            axle /= rear.Count;
            var joined = Join(model + " Ghost Rear Wheels", rear, Transform, axle);
            kept.Add(joined);
            var wheels = new List<Transform?>();
            foreach (var w in Wheels)
            {
                if (w != null && (Under(w, PivotFL) || Under(w, PivotFR)))
                    wheels.Add(w);
            }
            wheels.Add(joined.Transform);
            Wheels = wheels.ToArray();
        }
        else
        {
            kept.AddRange(rear);
        }
        _renderers = kept.ToArray();
        _colors = new Color[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
            _colors[i] = _renderers[i] == TailLights ? TailOff : _renderers[i].Color;
        _alpha = -1f;
        Fade(0f);
    }

    private static readonly Dictionary<string, Mesh> Joined = new(StringComparer.Ordinal);

    /// <summary>One renderer for <paramref name="parts"/>, in the ghost's space about <paramref name="pivot"/> (the root when null); the parts stop drawing.</summary>
    private MeshRenderer Join(string name, List<MeshRenderer> parts, Transform root, Vector3? pivot)
    {
        var toRoot = Matrix4x4.Invert(root.LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        var centre = pivot is { } p ? Vector3.Transform(p, toRoot) : Vector3.Zero;
        if (!Joined.TryGetValue(name, out var mesh))
        {
            var builder = new MeshBuilder();
            foreach (var part in parts)
            {
                if (part.Mesh is not { } m)
                    continue;
                var local = part.Transform.LocalToWorldMatrix * toRoot;
                int first = builder.VertexCount;
                for (int v = 0; v < m.Vertices.Length; v++)
                {
                    var c = m.Colors != null ? m.Colors[v] : Color.White;
                    var tint = part.Color;
                    builder.AddVertex(Vector3.Transform(m.Vertices[v], local) - centre, Vector3.Normalize(Vector3.TransformNormal(m.Normals[v], local)),
                        new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
                }
                for (int t = 0; t + 2 < m.Indices.Length; t += 3)
                    builder.AddTriangle(first + m.Indices[t], first + m.Indices[t + 1], first + m.Indices[t + 2]);
            }
            mesh = builder.Build(name);
            Joined[name] = mesh;
        }
        foreach (var part in parts)
            part.Enabled = false;
        var go = new GameObject(Host, name) { Layer = GameObject.Layer };
        go.Transform.SetParent(root, false);
        go.Transform.LocalPosition = centre;
        return go.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
    }

    private bool IsWheel(Transform t)
    {
        foreach (var w in Wheels)
        {
            if (w != null && Under(t, w))
                return true;
        }
        return false;
    }

    private static bool Under(Transform t, Transform? parent) => parent != null && (t == parent || t.IsChildOf(parent));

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
        // Looking for the camera walks every object of the course: done twice a second, not every frame.
        if (_camera == null || _camera.IsDestroyed || !_camera.GameObject.ActiveInHierarchy || Time.FrameCount >= _nextCameraSearch)
        {
            _camera = Camera.Main(Host);
            _nextCameraSearch = Time.FrameCount + 30;
        }
        var camera = _camera;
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
