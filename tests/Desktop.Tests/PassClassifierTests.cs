using TofuRun.Desktop.Running;

namespace TofuRun.Desktop.Tests;

/// <summary>The survey's picture classifier on pictures made to differ in colour alone or in shape alone.</summary>
public sealed class PassClassifierTests
{
    private const int W = 64, H = 36;

    /// <summary>Stripes every <paramref name="period"/> pixels, across or down, in two colours, with a little noise so no two are the same.</summary>
    private static byte[] Stripes(bool across, int period, (byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int seed)
    {
        var rng = new Random(seed);
        var pixels = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                bool first = ((across ? y : x) / period & 1) == 0;
                var c = first ? a : b;
                int p = (y * W + x) * 4;
                int n = rng.Next(-3, 4);
                pixels[p] = (byte)Math.Clamp(c.R + n, 0, 255);
                pixels[p + 1] = (byte)Math.Clamp(c.G + n, 0, 255);
                pixels[p + 2] = (byte)Math.Clamp(c.B + n, 0, 255);
                pixels[p + 3] = 255;
            }
        }
        return pixels;
    }

    [Fact]
    public void Colours_tell_palettes_apart_and_edges_tell_shapes_apart_whatever_the_palette()
    {
        var dark = ((byte)20, (byte)30, (byte)40);
        var pale = ((byte)220, (byte)210, (byte)190);
        var red = ((byte)200, (byte)40, (byte)30);
        var green = ((byte)40, (byte)160, (byte)60);
        var colours = new List<float[]>();
        var edges = new List<float[]>();
        var palettes = new List<int>();
        var shapes = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            // Four of each shape and four of each palette, crossed, so neither tells the other.
            bool across = (i & 1) == 0;
            bool warm = (i & 2) == 0;
            var picture = Stripes(across, 4 + (i >> 2), warm ? red : dark, warm ? pale : green, i);
            colours.Add(PassClassifier.ColourHistogram(picture, W, H));
            edges.Add(PassClassifier.EdgeHistogram(picture, W, H));
            palettes.Add(warm ? 0 : 1);
            shapes.Add(across ? 0 : 1);
        }

        Assert.Equal(1.0, PassClassifier.LeaveOneOut(colours, palettes));
        Assert.Equal(1.0, PassClassifier.LeaveOneOut(edges, shapes));
        // Stripes across and down share their colours exactly, so colour alone cannot tell the shapes.
        Assert.True(PassClassifier.LeaveOneOut(colours, shapes) <= 0.5);
    }

    [Fact]
    public void A_flat_picture_has_no_edges_and_fewer_than_two_pictures_score_nothing()
    {
        var flat = Stripes(true, 1000, (90, 90, 90), (90, 90, 90), 1);
        Assert.All(PassClassifier.EdgeHistogram(flat, W, H), v => Assert.Equal(0f, v));
        Assert.Equal(90.0, PassClassifier.MeanGrey(flat, W, H, 0f, 1f), 0);
        Assert.Equal(0.0, PassClassifier.LeaveOneOut(new[] { new float[3] }, new[] { 0 }));
        Assert.Throws<ArgumentException>(() => PassClassifier.LeaveOneOut(new[] { new float[3] }, new[] { 0, 1 }));
    }
}
