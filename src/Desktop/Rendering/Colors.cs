/*
 * Turns engine colours into raylib's byte colours, channel by channel.
 */
using RlColor = Raylib_cs.Color;

namespace TofuRun.Desktop.Rendering;

internal static class Colors
{
    public static RlColor ToRaylib(TofuRun.Engine.Color c) =>
        new(MeshConversion.ToByte(c.R), MeshConversion.ToByte(c.G), MeshConversion.ToByte(c.B), MeshConversion.ToByte(c.A));

    /// <summary>
    /// Scales only the alpha, before conversion: 0.8 with a factor of 0.5 becomes 0.4.
    /// </summary>
    public static RlColor ToRaylib(TofuRun.Engine.Color c, float alpha) =>
        new(MeshConversion.ToByte(c.R), MeshConversion.ToByte(c.G), MeshConversion.ToByte(c.B), MeshConversion.ToByte(c.A * alpha));
}
