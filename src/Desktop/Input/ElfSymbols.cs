/*
 * Looks up symbol values by name in an ELF file, going from the file header to the section
 * headers, then to the symbol table and its linked string table, and last through the symbols one
 * by one. The path overload opens the file and turns I/O failures into null; the stream overload
 * does the parsing and needs a seekable stream. Null means the tables could not be read, while a
 * name without a match is merely missing from the returned dictionary.
 */
using System.Buffers.Binary;
using System.Text;

namespace TofuRun.Desktop.Input;

/// <summary>
/// Reads the addresses of named functions from a 64-bit little-endian ELF file's full symbol table,
/// the one that also lists what the library keeps to itself. Null when the file is no such ELF, has no
/// symbol table (stripped) or is cut short.
/// </summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    public static Dictionary<string, ulong>? Read(string path, IReadOnlyCollection<string> names)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Read(file, names);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    public static Dictionary<string, ulong>? Read(Stream file, IReadOnlyCollection<string> names)
    {
        var header = new byte[64];
        if (!ReadAt(file, 0, header))
            return null;
        // 0x7f 'E' 'L' 'F', 64-bit, little-endian.
        if (header[0] != 0x7f || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
            return null;
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (sectionSize < SectionHeaderSize || sectionCount == 0)
            return null;
        // The file's own entry size is the stride, so headers longer than 64 bytes still line up;
        // only their first 64 bytes are read.
        var sections = new byte[sectionSize * sectionCount];
        if (!ReadAt(file, sectionsAt, sections))
            return null;
        for (int i = 0; i < sectionCount; i++)
        {
            var s = sections.AsSpan(i * sectionSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable)
                continue;
            // A symbol table's link field is the index of the section holding its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
            if (link >= sectionCount)
                return null;
            var strings = sections.AsSpan(link * sectionSize, SectionHeaderSize);
            var symbols = ReadSection(file, s);
            var text = ReadSection(file, strings);
            return symbols == null || text == null ? null : Find(symbols, text, names);
        }
        return null;
    }

    private static Dictionary<string, ulong> Find(byte[] symbols, byte[] text, IReadOnlyCollection<string> names)
    {
        // Names must be distinct, as ToDictionary throws ArgumentException on a repeat; the path
        // overload turns that into null.
        var wanted = names.ToDictionary(n => n, n => Encoding.UTF8.GetBytes(n));
        var found = new Dictionary<string, ulong>();
        for (int at = 0; at + SymbolSize <= symbols.Length && found.Count < wanted.Count; at += SymbolSize)
        {
            var sym = symbols.AsSpan(at, SymbolSize);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
            // Undefined symbols, such as imports, have value 0, and name offset 0 means no name.
            if (value == 0 || nameAt <= 0 || nameAt >= text.Length)
                continue;
            int end = Array.IndexOf(text, (byte)0, nameAt);
            if (end < 0)
                continue;
            var name = text.AsSpan(nameAt, end - nameAt);
            foreach (var (key, bytes) in wanted)
            {
                // Names match whole, byte for byte and case-sensitively. If a name recurs before
                // all are found, the later value wins.
                if (name.SequenceEqual(bytes))
                    found[key] = value;
            }
        }
        return found;
    }

    private static byte[]? ReadSection(Stream file, ReadOnlySpan<byte> header)
    {
        long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        // The 64 MiB cap (64 << 20 bytes) is checked before allocating; a 64-bit field too big for
        // long turns negative and is refused too.
        if (offset < 0 || size <= 0 || size > 64 << 20)
            return null;
        var data = new byte[size];
        return ReadAt(file, offset, data) ? data : null;
    }

    private static bool ReadAt(Stream file, long offset, byte[] into)
    {
        // Checking the length first makes a truncated file give false instead of an
        // EndOfStreamException from ReadExactly.
        if (offset < 0 || offset + into.Length > file.Length)
            return false;
        file.Position = offset;
        file.ReadExactly(into);
        return true;
    }
}
