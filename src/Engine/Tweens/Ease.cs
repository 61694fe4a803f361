namespace TofuRun.Engine;

/// <summary>How a tween spreads its way over its time: 0 at the start, 1 at the end.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutCubic,
}

public static class Easing
{
    /// <summary>The eased share of the way at time share <paramref name="t"/> (clamped to 0..1); exactly 0 and 1 at the ends.</summary>
    public static float Apply(Ease ease, float t)
    {
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                        return 4f * t * t * t;
                    float u = 1f - t;
                    return 1f - 4f * u * u * u;
                }
            default:
                return t;
        }
    }
}
