using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The visualisers' conversion from hue, saturation and value to a colour, with no table and nothing
/// allocated. <c>lift</c> is 1 for the circles and 2 for the bars, whose colours come out lighter.
/// </summary>
public static class HsvColour
{
    public static Color Convert(float hue, float saturation, float value, float alpha, float lift)
    {
        hue = Wrap(hue);
        saturation = Wrap(saturation);
        value = Wrap(value);
        float s = MathF.Min(saturation, 0.999f);
        if (s < 0.001f)
            return new Color(value, value, value, 1f);
        float h = Math.Clamp(hue, 0.001f, 0.999f);
        float v = Math.Clamp(value, 0.001f, 0.999f);
        float x = h * 6f;
        int i = (int)x;
        float f = x - i;
        float p = v * (lift - s);
        float q = v * (lift - s * f);
        float t = v * (lift - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    /// <summary>Into 0..1 a whole one at a time (exactly 1 stays 1).</summary>
    public static float Wrap(float x)
    {
        // Past 2^24 taking 1 away changes nothing and the loop would never end: keep the fraction instead.
        if (MathF.Abs(x) >= 16777216f)
            return x - MathF.Floor(x);
        while (x > 1f)
            x -= 1f;
        while (x < 0f)
            x += 1f;
        return x;
    }
}
