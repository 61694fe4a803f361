using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Desktop.Rendering;

/// <summary>A point or spot light the shader gets this frame, in world axes.</summary>
public struct ChosenLight
{
    public Vector3 Position;

    /// <summary>Spot lights: the way the cone points, normalised.</summary>
    public Vector3 Direction;

    /// <summary>Colour times intensity, already faded if the light is about to drop out of the choice.</summary>
    public Vector3 Color;

    public float Range;

    /// <summary>Spot lights: cosine of the half angle where the cone's light ends.</summary>
    public float CosOuter;

    /// <summary>Spot lights: cosine of the half angle inside which the cone is at full strength.</summary>
    public float CosInner;

    /// <summary>Spot lights: the root of the object carrying it (a car does not light itself).</summary>
    public Transform? Owner;

    /// <summary>How strongly the choice wants it: distance to the camera, grown for lights behind it. Lower wins.</summary>
    public float Key;
}

/// <summary>
/// Picks the few point and spot lights worth shading this frame out of the scene's many: every spot
/// light whose reach touches the view (the headlights, up to <see cref="MaxSpots"/>), and the point
/// lights nearest the camera that can light something in view, lights ahead preferred. No allocation.
/// </summary>
public sealed class LightSelection
{
    public const int MaxSpots = 4;

    /// <summary>Share of a spot's half angle that is at full strength; the rest is the soft edge.</summary>
    public const float SpotInnerShare = 0.45f;

    private readonly ChosenLight[] _points = new ChosenLight[QualityPresets.MaxPointLights + 1];
    private readonly ChosenLight[] _spots = new ChosenLight[MaxSpots];
    private int _pointCandidates;

    /// <summary>A point light is a candidate while its reach comes within this far of the camera.</summary>
    public float LookAhead { get; set; } = 120f;

    /// <summary>
    /// Lights fade out over this many metres of key before they would drop out of the choice, so a lamp
    /// never switches off in front of the player when a nearer one takes its place.
    /// </summary>
    public float FadeBand { get; set; } = 20f;

    public int PointCount { get; private set; }

    public int SpotCount { get; private set; }

    /// <summary>The chosen point lights, nearest (by key) first.</summary>
    public ReadOnlySpan<ChosenLight> Points => _points.AsSpan(0, PointCount);

    /// <summary>The chosen spot lights, nearest first.</summary>
    public ReadOnlySpan<ChosenLight> Spots => _spots.AsSpan(0, SpotCount);

    public void Clear()
    {
        PointCount = 0;
        SpotCount = 0;
        _pointCandidates = 0;
    }

    /// <summary>
    /// Chooses from <paramref name="lights"/> (directional ones are ignored here) for a camera at
    /// <paramref name="cameraPosition"/> looking along <paramref name="cameraForward"/>;
    /// <paramref name="view"/> is the camera's frustum in GL space, as the renderer culls with it.
    /// </summary>
    public void Choose(List<Light> lights, Vector3 cameraPosition, Vector3 cameraForward, in ViewFrustum view, int maxPoints)
    {
        Clear();
        maxPoints = Math.Clamp(maxPoints, 0, QualityPresets.MaxPointLights);
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type == LightType.Directional)
                continue;
            float range = light.Range;
            var c = light.Color;
            float intensity = light.Intensity;
            if (!(range > 0f) || !float.IsFinite(range) || !(intensity > 0f) || c.R + c.G + c.B <= 0f)
                continue;
            var position = light.Transform.Position;
            // Its sphere of light must reach into the view, or it lights nothing the player sees.
            if (!view.Intersects(GlSpace.Mirror(position), range))
                continue;
            var offset = position - cameraPosition;
            float distance = offset.Length();
            var chosen = new ChosenLight
            {
                Position = position,
                Color = new Vector3(c.R, c.G, c.B) * intensity,
                Range = range,
            };
            if (light.Type == LightType.Spot)
            {
                chosen.Key = distance;
                chosen.Owner = light.Transform.Root;
                var forward = light.Transform.Forward;
                chosen.Direction = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
                float half = Math.Clamp(light.SpotAngle, 0.1f, 179f) * 0.5f * MathF.PI / 180f;
                chosen.CosOuter = MathF.Cos(half);
                chosen.CosInner = MathF.Cos(half * SpotInnerShare);
                InsertSpot(chosen);
                continue;
            }
            if (maxPoints == 0 || distance - range > LookAhead)
                continue;
            // Behind the camera a light counts up to twice as far, growing smoothly as it passes the camera.
            float behind = distance > 1e-4f ? Math.Clamp(-Vector3.Dot(offset, cameraForward) / distance, 0f, 1f) : 0f;
            chosen.Key = distance * (1f + behind);
            // A lamp whose light only just reaches the look-ahead fades in as it comes nearer.
            chosen.Color *= Math.Clamp((LookAhead + range - distance) / FadeBand, 0f, 1f);
            InsertPoint(chosen, maxPoints);
        }

        PointCount = Math.Min(_pointCandidates, maxPoints);
        if (_pointCandidates > maxPoints)
        {
            // The first light left out sets the line: those just inside it fade towards it. Where lamps
            // stand close, the band narrows so the nearest stay at full strength.
            float line = _points[maxPoints].Key;
            float band = MathF.Min(FadeBand, 0.5f * (line - _points[0].Key));
            if (band > 1e-3f)
            {
                for (int i = 0; i < PointCount; i++)
                    _points[i].Color *= Math.Clamp((line - _points[i].Key) / band, 0f, 1f);
            }
            else
            {
                // All at the same distance: no fair order, so share the light out evenly and keep it steady.
                for (int i = 0; i < PointCount; i++)
                    _points[i].Color *= (float)maxPoints / (maxPoints + 1);
            }
        }
    }

    /// <summary>Keeps the best <paramref name="maxPoints"/> + 1 candidates sorted by key; the extra one is the line.</summary>
    private void InsertPoint(in ChosenLight light, int maxPoints)
    {
        int keep = maxPoints + 1;
        int at = _pointCandidates;
        if (at == keep)
        {
            if (light.Key >= _points[keep - 1].Key)
                return;
            at = keep - 1;
        }
        else
        {
            _pointCandidates++;
        }
        while (at > 0 && _points[at - 1].Key > light.Key)
        {
            _points[at] = _points[at - 1];
            at--;
        }
        _points[at] = light;
    }

    private void InsertSpot(in ChosenLight light)
    {
        int at = SpotCount;
        if (at == MaxSpots)
        {
            if (light.Key >= _spots[MaxSpots - 1].Key)
                return;
            at = MaxSpots - 1;
        }
        else
        {
            SpotCount++;
        }
        while (at > 0 && _spots[at - 1].Key > light.Key)
        {
            _spots[at] = _spots[at - 1];
            at--;
        }
        _spots[at] = light;
    }
}
