namespace TofuRun.Engine;

/// <summary>A view into the scene from its object's pose, looking along the object's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// The narrowest the view may be across, degrees; 0 for no limit. On a tall window the vertical field
    /// of view widens to keep it, so what a scene frames (a car on its spot) stays in the picture.
    /// </summary>
    public float MinHorizontalFieldOfView { get; set; }

    /// <summary>The vertical field of view for a picture <paramref name="aspect"/> (width over height) wide.</summary>
    public float VerticalFieldOfViewFor(float aspect)
    {
        if (!(MinHorizontalFieldOfView > 0f) || !(aspect > 0f))
            return FieldOfView;
        float half = MathF.Min(MinHorizontalFieldOfView, 170f) * 0.5f * Rotations.Deg2Rad;
        float needed = 2f * MathF.Atan(MathF.Tan(half) / aspect) * Rotations.Rad2Deg;
        return MathF.Min(MathF.Max(FieldOfView, needed), 120f);
    }

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in rising depth order; the highest is the main one.</summary>
    public int Depth { get; set; }

    /// <summary>Per layer, the distance beyond which its objects are not drawn; 0 means the far plane.</summary>
    public float[] LayerCullDistances { get; set; } = new float[LayerTable.Count];

    /// <summary>The active camera with the highest depth, or null.</summary>
    public static Camera? Main(GameHost host)
    {
        Camera? best = null;
        var objects = host.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
                continue;
            var c = o.GetComponent<Camera>();
            if (c != null && c.Enabled && (best == null || c.Depth > best.Depth))
                best = c;
        }
        return best;
    }
}
