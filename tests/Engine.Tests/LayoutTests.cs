/*
 * Checks how UI rectangles are placed within a parent and how a canvas scales to its window. The
 * placement cases call Layout directly with a parent rectangle, while the nested test goes through
 * CanvasRect, which resolves a chain of parents up to the canvas. Y grows upward throughout, so an
 * anchor of 1 is the top edge and a negative offset moves down from it. Scaling is checked apart
 * from placement, by window size alone.
 */
using System.Numerics;

namespace TofuRun.Engine.Tests;

public sealed class LayoutTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static readonly Rect Screen = new(0, 0, 1280, 720);

    /// <summary>
    /// Size is the anchor span plus sizeDelta; the pivot lands on the point that lies the pivot's
    /// share along that span, moved by anchoredPosition. Last row, across: the anchors span 200 to
    /// 400, so the width is 200 + 10 = 210 and the left edge 200 + 5 = 205. Upward: the height is
    /// 300 - 100 = 200, the top sits at 350 - 5 = 345, so the bottom is 145.
    /// </summary>
    public static TheoryData<Rect, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected
        { Screen, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new(590, 310, 100, 100) },
        { Screen, new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(200, 50), new(20, 640, 200, 50) },
        { Screen, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-10, 0), new(300, 100), new(970, 310, 300, 100) },
        { Screen, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Screen },
        { Screen, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new(20, 10, 1240, 700) },
        { Screen, Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(0, 80), new(0, 10, 1280, 80) },
        { new(100, 50, 400, 300), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10), new(50, 50), new(310, 210, 50, 50) },
        { new(100, 50, 400, 300), new(0.25f, 0), new(0.75f, 1), new(0, 1), new(5, -5), new(10, -100), new(205, 145, 210, 200) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rectangle_is_placed_by_anchors_pivot_position_and_size(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var rect = _t.Make("r").AddComponent<UIRect>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        var got = rect.Layout(parent);
        // Position and size are packed into vectors to be compared with a tolerance, since anchor
        // fractions need not come out exact.
        Approx.Equal(new Vector3(expected.X, expected.Y, 0), new Vector3(got.X, got.Y, 0));
        Approx.Equal(new Vector3(expected.Width, expected.Height, 0), new Vector3(got.Width, got.Height, 0));
    }

    [Fact]
    public void A_nested_rectangle_is_placed_inside_its_parent_s_rectangle()
    {
        var canvas = _t.Make("canvas");
        canvas.AddComponent<Canvas>();
        // Sets only the size and relies on the default anchors and pivot being the centre: (1280 -
        // 400) / 2 = 440 and (720 - 300) / 2 = 210.
        var panel = _t.Make("panel", canvas).AddComponent<UIRect>(r => r.SizeDelta = new(400, 300));
        // Hangs from the panel's top right corner, ten units in: x = 440 + 400 - 10 - 100 = 730, y
        // = 210 + 300 - 10 - 40 = 460.
        var button = _t.Make("button", panel.GameObject).AddComponent<UIRect>(r =>
        {
            r.Anchor(Vector2.One);
            r.Pivot = Vector2.One;
            r.AnchoredPosition = new(-10, -10);
            r.SizeDelta = new(100, 40);
        });
        var fill = _t.Make("fill", button.GameObject).AddComponent<UIRect>(r => r.Stretch());

        Assert.Equal(new Rect(440, 210, 400, 300), panel.CanvasRect(Screen));
        Assert.Equal(new Rect(730, 460, 100, 40), button.CanvasRect(Screen));
        Assert.Equal(button.CanvasRect(Screen), fill.CanvasRect(Screen));

        // Sliding the panel carries its button along.
        panel.AnchoredPosition = new(-640, 0);
        Assert.Equal(new Rect(90, 460, 100, 40), button.CanvasRect(Screen));
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. For 500 x 700 that is the smaller
    /// of 0.39 and 0.97, so the width decides. A window of zero width falls back to 1 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1920, 1080, 1.5f)]
    // Other shapes: the smaller side decides, and the longer one gets more room.
    [InlineData(1280, 1440, 1f)]
    [InlineData(2560, 720, 1f)]
    [InlineData(1280, 400, 0.5555556f)]
    [InlineData(500, 700, 0.390625f)]
    [InlineData(405, 720, 0.31640625f)] // 9:16
    [InlineData(1680, 720, 1f)] // 21:9
    [InlineData(0, 720, 1f)]
    public void The_canvas_scales_with_the_window_keeping_the_reference_area_whole(float width, float height, float scale)
    {
        var canvas = _t.Make("canvas").AddComponent<Canvas>();
        Approx.Equal(scale, canvas.ScaleFor(width, height));
        // Zero width is left out because the rectangle could not hold the reference area.
        // Elsewhere, rectangle times scale must give back the window.
        if (width > 0)
        {
            var r = canvas.RectFor(width, height);
            Approx.Equal(width, r.Width * scale, 1e-2f);
            Approx.Equal(height, r.Height * scale, 1e-2f);
            Assert.True(r.Width >= canvas.ReferenceWidth - 0.01f && r.Height >= canvas.ReferenceHeight - 0.01f, $"{r}");
        }
    }

    /// <summary>
    /// Edges count as inside on all four sides, so the far corner (10, 20) is in and a hundredth
    /// beyond is out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, 20, true)]
    [InlineData(5, 5, true)]
    [InlineData(10.01f, 5, false)]
    [InlineData(-0.01f, 5, false)]
    public void A_rectangle_contains_its_edges(float x, float y, bool inside)
    {
        Assert.Equal(inside, new Rect(0, 0, 10, 20).Contains(new Vector2(x, y)));
    }
}
