/*
 * Encodes random pixels into a small PNG and checks that PngReader.Read gives them back, with and
 * without alpha. Encode filters the rows, compresses them and lays out the chunks through Chunk;
 * it borrows PngReader.Paeth for the last filter.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TofuRun.Desktop.Tests;

/// <summary>The screenshot check is only as good as its reader: each row filter must decode back to the pixels.</summary>
public sealed class PngReaderTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_decodes_to_the_original_pixels(int channels)
    {
        // Ten rows take the five filters through two full turns. The fixed seed keeps a failure
        // repeatable.
        const int width = 7, height = 10;
        var rng = new Random(7);
        var pixels = new byte[width * height * channels];
        rng.NextBytes(pixels);

        var picture = PngReader.Read(Encode(pixels, width, height, channels));

        Assert.Equal(width, picture.Width);
        Assert.Equal(height, picture.Height);
        for (int p = 0; p < width * height; p++)
        {
            for (int ch = 0; ch < 3; ch++)
                Assert.Equal(pixels[p * channels + ch], picture.Rgba[p * 4 + ch]);
            // Three-channel input has no alpha to compare, so the reader must fill in 255.
            Assert.Equal(channels == 4 ? pixels[p * channels + 3] : 255, picture.Rgba[p * 4 + 3]);
        }
    }

    /// <summary>A PNG whose rows use filters 0 to 4 in turn.</summary>
    private static byte[] Encode(byte[] pixels, int width, int height, int channels)
    {
        int stride = width * channels;
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                int x = pixels[y * stride + i];
                // Neighbours come from the unfiltered pixels, the same values the reader will have
                // decoded by the time it reaches this byte.
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                int predictor = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => PngReader.Paeth(a, b, c) };
                // The difference wraps into a byte: 4 - 10 is stored as 250, and the reader's 250
                // + 10 wraps back to 4.
                raw.WriteByte((byte)(x - predictor));
            }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes out the end of the stream, so it must happen before
        // z.ToArray; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
            raw.WriteTo(zs);

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The bytes left unset stay 0, among them the last one, which the reader takes as "not
        // interlaced".
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", header);
        // Split the data over two chunks, as encoders may.
        var data = z.ToArray();
        Chunk(png, "IDAT", data.AsSpan(0, data.Length / 2));
        Chunk(png, "IDAT", data.AsSpan(data.Length / 2));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data only, not the type or checksum, which matches the reader's step
    /// of 12 + length.
    /// </summary>
    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the reader does not check CRCs
    }
}
