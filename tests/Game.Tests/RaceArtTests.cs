using TofuRun.Content;
using TofuRun.Engine;

namespace TofuRun.Game.Tests;

/// <summary>
/// The race screen's pictures, loaded the way the scenes load them: each is there at its size, has
/// something in it and clear corners, reads on any background, and the tofu visibly gets worse.
/// </summary>
public sealed class RaceArtTests
{
    private static readonly string[] Buttons =
    {
        RaceArt.PauseButtonPath, RaceArt.PlayButtonPath, RaceArt.MenuButtonPath, RaceArt.RetryButtonPath, RaceArt.CameraButtonPath,
    };

    private static readonly Lazy<AssetRegistry> Loaded = new(() =>
    {
        var assets = new AssetRegistry();
        RaceArt.Register(assets);
        return assets;
    });

    private static Sprite Load(string path) => Loaded.Value.Load<Sprite>(path) ?? throw new InvalidOperationException($"nothing at {path}");

    public static TheoryData<string, int, int> Sizes()
    {
        var data = new TheoryData<string, int, int>
        {
            { RaceArt.Countdown3Path, 256, 256 },
            { RaceArt.Countdown2Path, 256, 256 },
            { RaceArt.Countdown1Path, 256, 256 },
            { RaceArt.GoPath, 256, 256 },
            { RaceArt.ResultsPanelPath, 768, 480 },
        };
        foreach (var path in RaceArt.TofuPaths)
            data.Add(path, 160, 160);
        foreach (var path in Buttons)
            data.Add(path, 128, 128);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryPictureLoadsAtItsSizeWithSomethingInItAndClearCorners(string path, int width, int height)
    {
        var sprite = Load(path);
        Assert.Equal((width, height), (sprite.Width, sprite.Height));
        int solid = 0;
        for (int i = 3; i < sprite.Pixels.Length; i += 4)
        {
            if (sprite.Pixels[i] > 200)
                solid++;
        }
        int total = width * height;
        Assert.True(solid > total / 10, $"{path}: only {solid} of {total} pixels are solid");
        // Drawn as a rectangle on screen: anything in a corner would show as a hard-edged box.
        foreach (var (x, y) in new[] { (0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1), (2, 2), (width - 3, height - 3) })
            Assert.Equal(0, Alpha(sprite, x, y));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void PaintingAgainGivesTheSamePixels(string path, int width, int height)
    {
        var again = new AssetRegistry();
        RaceArt.Register(again);
        var fresh = again.Load<Sprite>(path)!;
        Assert.Equal(width * height * 4, fresh.Pixels.Length);
        Assert.Equal(Load(path).Pixels, fresh.Pixels);
    }

    /// <summary>
    /// A plate and its rim are one picture: inside, the dark plate over the light rim, as the two layers
    /// blended one after the other would give; round it a band of rim alone; the corners clear.
    /// </summary>
    [Fact]
    public void EveryRimmedPlateIsThePlateLaidOverItsRim()
    {
        var rim = RaceArt.RimColor;
        var plate = RaceArt.PlateColor;
        float a = plate.A + rim.A * (1f - plate.A);
        float Inside(float p, float r) => (p * plate.A + r * rim.A * (1f - plate.A)) / a;
        foreach (var size in RaceScreenBuilder.PlateSizes)
        {
            var s = Load(RaceArt.PlatePath(size));
            int w = (int)size.X + 2 * RaceArt.RimWidth, h = (int)size.Y + 2 * RaceArt.RimWidth;
            Assert.Equal((w, h), (s.Width, s.Height));
            int mid = (h / 2 * w + w / 2) * 4;
            Assert.Equal(new[] { Byte(Inside(plate.R, rim.R)), Byte(Inside(plate.G, rim.G)), Byte(Inside(plate.B, rim.B)), Byte(a) }, s.Pixels[mid..(mid + 4)], new ByteNear());
            int band = (1 * w + w / 2) * 4;
            Assert.Equal(new[] { Byte(rim.R), Byte(rim.G), Byte(rim.B), Byte(rim.A) }, s.Pixels[band..(band + 4)], new ByteNear());
            foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) })
                Assert.True(Alpha(s, x, y) < 8, $"{size}: the corner ({x}, {y}) shows");
        }
    }

    private static byte Byte(float v) => (byte)MathF.Round(v * 255f);

    /// <summary>Within one step of 255 either way: what rounding leaves.</summary>
    private sealed class ByteNear : IEqualityComparer<byte>
    {
        public bool Equals(byte x, byte y) => Math.Abs(x - y) <= 1;

        public int GetHashCode(byte obj) => 0;
    }

    [Fact]
    public void RegisteringPutsUpExactlyTheRacePicturesAndNoneTwice()
    {
        var assets = new AssetRegistry();
        RaceArt.Register(assets);
        Assert.Equal(17 + RaceScreenBuilder.PlateSizes.Length, assets.Count);
        Assert.Equal(7, RaceArt.TofuPaths.Distinct().Count());
        Assert.All(assets.Paths, p => Assert.StartsWith("UI/Race/", p));
        // The menus' pictures live alongside without a clash.
        MenuArt.Register(assets);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void ThereIsNoCountdownPictureBeyondThreeOrBelowGo(int number) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => RaceArt.PaintCountdown(number));

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void ThereIsNoTofuWorseThanCrushedOrBetterThanIntact(int damage) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => RaceArt.PaintTofu(damage));

    /// <summary>Red-orange, orange, amber, green: the colour alone tells the count, so no two may swap.</summary>
    [Fact]
    public void TheCountdownWarmsFromRedToAmberThenTurnsGreen()
    {
        float three = Hue(Load(RaceArt.Countdown3Path)), two = Hue(Load(RaceArt.Countdown2Path));
        float one = Hue(Load(RaceArt.Countdown1Path)), go = Hue(Load(RaceArt.GoPath));
        Assert.InRange(three, 0f, 20f);
        Assert.InRange(two, three + 5f, 40f);
        Assert.InRange(one, two + 5f, 55f);
        Assert.InRange(go, 100f, 140f);
    }

    /// <summary>Over sky or night road alike, nothing bright touches the see-through part without a dark edge between.</summary>
    [Theory]
    [InlineData(RaceArt.Countdown3Path, 5)]
    [InlineData(RaceArt.Countdown2Path, 5)]
    [InlineData(RaceArt.Countdown1Path, 5)]
    [InlineData(RaceArt.GoPath, 5)]
    [InlineData("UI/Race/Tofu", 1)]
    [InlineData("UI/Race/Tofu4", 1)]
    [InlineData("UI/Race/Tofu6", 1)]
    public void BrightPaintIsRimmedInDark(string path, int rim)
    {
        var s = Load(path);
        int bright = 0;
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                if (Alpha(s, x, y) < 250 || Luma(s, x, y) < 0.55f)
                    continue;
                bright++;
                for (int dy = -rim; dy <= rim; dy++)
                {
                    for (int dx = -rim; dx <= rim; dx++)
                    {
                        int nx = Math.Clamp(x + dx, 0, s.Width - 1), ny = Math.Clamp(y + dy, 0, s.Height - 1);
                        Assert.True(Alpha(s, nx, ny) > 128, $"{path}: bright paint at ({x}, {y}) has no dark edge before ({nx}, {ny})");
                    }
                }
            }
        }
        Assert.True(bright > 1000, $"{path}: only {bright} bright pixels");
    }

    /// <summary>The cream of unbroken tofu is what the player reads as "still fine": it must shrink with every knock.</summary>
    [Fact]
    public void EveryKnockLeavesLessIntactTofuAndLooksDifferent()
    {
        var states = RaceArt.TofuPaths.Select(Load).ToArray();
        var cream = states.Select(IntactCream).ToArray();
        Assert.True(cream[0] > 1500, $"intact tofu shows only {cream[0]} cream pixels");
        for (int i = 1; i < states.Length; i++)
        {
            Assert.True(cream[i] < cream[i - 1] - 50, $"state {i} shows {cream[i]} cream pixels, state {i - 1} {cream[i - 1]}");
            int changed = 0;
            for (int p = 0; p < states[i].Pixels.Length; p += 4)
            {
                if (Math.Abs(states[i].Pixels[p] - states[i - 1].Pixels[p]) + Math.Abs(states[i].Pixels[p + 3] - states[i - 1].Pixels[p + 3]) > 40)
                    changed++;
            }
            Assert.True(changed > 60, $"state {i} differs from state {i - 1} in only {changed} pixels");
        }
        Assert.True(cream[^1] < cream[0] / 5, "the crushed tofu still shows most of its top");
    }

    /// <summary>The crushed heap lies low: its top is well below the standing block's.</summary>
    [Fact]
    public void CrushedTofuIsFlatterThanTheWholeBlock()
    {
        int whole = TopRow(Load(RaceArt.TofuPaths[0])), crushed = TopRow(Load(RaceArt.TofuPaths[6]));
        Assert.True(crushed > whole + 25, $"crushed tofu reaches row {crushed}, the whole block row {whole}");
    }

    /// <summary>The buttons sit in a row: the same disc and rim, a cream icon in the middle that stays inside.</summary>
    [Fact]
    public void TheButtonsShareOneDiscAndKeepTheirIconsCentredInside()
    {
        var sprites = Buttons.Select(Load).ToArray();
        var first = sprites[0];
        foreach (var (s, path) in sprites.Zip(Buttons))
        {
            int creamCount = 0;
            double sx = 0, sy = 0;
            for (int y = 0; y < s.Height; y++)
            {
                for (int x = 0; x < s.Width; x++)
                {
                    float r = MathF.Sqrt((x + 0.5f - 64) * (x + 0.5f - 64) + (y + 0.5f - 62) * (y + 0.5f - 62));
                    if (r > 44f)
                    {
                        // Outside the icon's room every button is the same picture.
                        int i = (y * s.Width + x) * 4;
                        Assert.True(Math.Abs(s.Pixels[i] - first.Pixels[i]) <= 2 && Math.Abs(s.Pixels[i + 3] - first.Pixels[i + 3]) <= 2,
                            $"{path} differs from {Buttons[0]} at ({x}, {y}), outside the icon");
                        continue;
                    }
                    if (Alpha(s, x, y) > 240 && Luma(s, x, y) > 0.85f)
                    {
                        creamCount++;
                        sx += x;
                        sy += y;
                    }
                }
            }
            Assert.True(creamCount > 400, $"{path} shows only {creamCount} icon pixels");
            Assert.InRange(sx / creamCount, 58, 70);
            Assert.InRange(sy / creamCount, 56, 68);
        }
        // The disc is dark glass in a warm rim.
        Assert.InRange(Alpha(first, 64, 104), 200, 240);
        Assert.True(Luma(first, 64, 104) < 0.15f);
        var rim = Pixel(first, 64, 7);
        Assert.True(rim.R > 0.9f && rim.G is > 0.5f and < 0.75f && rim.B < 0.3f, $"the rim is {rim}");
        Assert.NotEqual(Load(RaceArt.PauseButtonPath).Pixels, Load(RaceArt.PlayButtonPath).Pixels);
    }

    [Fact]
    public void TheResultsPanelHasAWarmHeaderAChequeredStripAndAPlainMiddle()
    {
        var s = Load(RaceArt.ResultsPanelPath);
        var header = Pixel(s, 384, 45);
        Assert.True(header.R > 0.9f && header.G is > 0.5f and < 0.75f && header.B < 0.3f && header.A > 0.99f, $"the header is {header}");
        // Across the strip, dark and light squares take turns.
        int flips = 0;
        for (int x = 41; x < 727; x++)
        {
            if ((Luma(s, x, 94) > 0.5f) != (Luma(s, x - 1, 94) > 0.5f))
                flips++;
        }
        Assert.InRange(flips, 60, 100);
        // Where the rows of results go the glass is dark, even and about 0.88 opaque, so text over it reads.
        float min = 1f, max = 0f;
        for (int y = 130; y < 290; y += 4)
        {
            for (int x = 60; x < 708; x += 4)
            {
                float l = Luma(s, x, y);
                min = MathF.Min(min, l);
                max = MathF.Max(max, l);
                Assert.InRange(Alpha(s, x, y), 215, 235);
            }
        }
        Assert.True(max < 0.12f && max - min < 0.04f, $"the middle runs from {min} to {max}");
        // The foot is lighter than the middle.
        Assert.True(Luma(s, 384, 455) > Luma(s, 384, 200) + 0.03f);
    }

    public static TheoryData<float, float, float, float, float> ArcCases => new()
    {
        // An arc from 300 to 420 degrees runs across 0: points round the back of the circle measure to its ends.
        { 20f, 0f, 300f, 420f, 0f },       // on the arc, past the wrap
        { 0f, -20f, 300f, 420f, 10.35f },  // straight up: outside the arc, nearest its start at 300 degrees
        { -20f, 0f, 300f, 420f, 34.64f },  // opposite the gap's middle: as far as either end
        { 0f, 0f, 0f, 360f, 20f },         // a full ring from its centre
        { 30f, 0f, 0f, 90f, 10f },         // outside the ring, alongside the arc's start
    };

    [Theory]
    [MemberData(nameof(ArcCases))]
    public void ArcsMeasureToTheirOwnStretchOfTheCircle(float x, float y, float fromDegrees, float toDegrees, float expected)
    {
        float d = SpritePainter.ArcDistance(x, y, 0f, 0f, 20f, fromDegrees * MathF.PI / 180f, toDegrees * MathF.PI / 180f);
        Assert.Equal(expected, d, 1);
    }

    [Theory]
    [InlineData(5f, 5f, -5f)]
    [InlineData(1f, 8f, -1f)]
    [InlineData(13f, 5f, 3f)]
    [InlineData(13f, 14f, 5f)]
    public void PolygonDistanceIsNegativeInsideAndMeasuresToTheNearestEdge(float x, float y, float expected)
    {
        (float X, float Y)[] square = { (0, 0), (10, 0), (10, 10), (0, 10) };
        Assert.Equal(expected, SpritePainter.PolygonDistance(square, x, y), 3);
    }

    // ---- helpers ----

    private static int Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    private static Color Pixel(Sprite s, int x, int y)
    {
        int i = (y * s.Width + x) * 4;
        return Color.FromBytes(s.Pixels[i], s.Pixels[i + 1], s.Pixels[i + 2], s.Pixels[i + 3]);
    }

    private static float Luma(Sprite s, int x, int y)
    {
        var c = Pixel(s, x, y);
        return 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
    }

    /// <summary>Opaque pixels of the top face's untouched cream.</summary>
    private static int IntactCream(Sprite s)
    {
        var cream = MenuArt.Cream;
        int n = 0;
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                var c = Pixel(s, x, y);
                if (c.A > 0.99f && MathF.Abs(c.R - cream.R) < 0.025f && MathF.Abs(c.G - cream.G) < 0.025f && MathF.Abs(c.B - cream.B) < 0.025f)
                    n++;
            }
        }
        return n;
    }

    /// <summary>The first row with tofu-coloured paint, from the top.</summary>
    private static int TopRow(Sprite s)
    {
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                if (Alpha(s, x, y) > 250 && Luma(s, x, y) > 0.6f)
                    return y;
            }
        }
        return s.Height;
    }

    /// <summary>Mean hue, in degrees, of the strongly coloured opaque paint.</summary>
    private static float Hue(Sprite s)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                var c = Pixel(s, x, y);
                float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
                if (c.A < 0.99f || max - min < 0.5f)
                    continue;
                float h = max == c.R ? 60f * ((c.G - c.B) / (max - min)) : max == c.G ? 60f * (2f + (c.B - c.R) / (max - min)) : 60f * (4f + (c.R - c.G) / (max - min));
                sum += h < 0 ? h + 360f : h;
                n++;
            }
        }
        Assert.True(n > 2000, $"{s.Name} has only {n} strongly coloured pixels");
        return (float)(sum / n);
    }
}
