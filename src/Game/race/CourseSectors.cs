namespace TofuRun.Game;

/// <summary>Where a course's sectors end: the road cut into equal pieces of about 500 m, the last ending at the finish.</summary>
public static class CourseSectors
{
    public const float Meters = 500f;

    /// <summary>Distances along the road of each sector's end; the last is the whole length.</summary>
    public static float[] Ends(float length)
    {
        if (!(length > 0f))
            return Array.Empty<float>();
        int count = Math.Max(1, (int)MathF.Round(length / Meters));
        var ends = new float[count];
        for (int i = 0; i < count; i++)
            ends[i] = length * (i + 1) / count;
        return ends;
    }
}
