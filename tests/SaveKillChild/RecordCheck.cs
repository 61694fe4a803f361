using System.Buffers.Binary;

/// <summary>
/// The records the kill test's child writes: its number, a length, noise, and a checksum of all of it, so
/// the test can tell a whole record from a torn one. Shared by the child and the test.
/// </summary>
internal static class RecordCheck
{
    public static readonly string[] Names = { "HarunaDownhill", "Track19Uphill", "Track21DownhillNight" };

    public static byte[] Make(int number, int size, Random random)
    {
        var data = new byte[Math.Max(size, 16)];
        random.NextBytes(data);
        BinaryPrimitives.WriteInt32LittleEndian(data, number);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(data.Length - 8), Checksum(data.AsSpan(0, data.Length - 8)));
        return data;
    }

    /// <summary>The record's number, or -1 when it is not whole.</summary>
    public static int Number(byte[] data)
    {
        if (data.Length < 16 || BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)) != data.Length)
            return -1;
        if (BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(data.Length - 8)) != Checksum(data.AsSpan(0, data.Length - 8)))
            return -1;
        return BinaryPrimitives.ReadInt32LittleEndian(data);
    }

    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}
