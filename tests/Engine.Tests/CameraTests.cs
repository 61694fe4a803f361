namespace TofuRun.Engine.Tests;

public sealed class CameraTests
{
    [Theory]
    // aspect, narrowest across (0: none), expected vertical field of view
    [InlineData(16f / 9f, 64f, 50f)]
    [InlineData(21f / 9f, 64f, 50f)]
    [InlineData(500f / 700f, 64f, 82.36f)]
    [InlineData(9f / 16f, 64f, 96.01f)]
    [InlineData(500f / 700f, 0f, 50f)]
    [InlineData(0.05f, 64f, 120f)]
    public void A_tall_picture_widens_the_view_to_keep_its_narrowest_width_across(float aspect, float minAcross, float vertical)
    {
        var camera = new Camera { FieldOfView = 50f, MinHorizontalFieldOfView = minAcross };
        float v = camera.VerticalFieldOfViewFor(aspect);
        Assert.Equal(vertical, v, 0.05f);
        // What it keeps: the width across is never narrower than asked, unless the cap holds it.
        float across = 2f * MathF.Atan(MathF.Tan(v * 0.5f * Rotations.Deg2Rad) * aspect) * Rotations.Rad2Deg;
        if (v < 120f)
            Assert.True(across >= minAcross - 0.01f, $"{across} across");
    }
}
