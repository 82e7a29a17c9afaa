using System.Buffers.Binary;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// Finds symbols in the full symbol table (.symtab) of a 64-bit little-endian ELF file, including
/// the local ones a shared library does not export. The values are offsets from the library's load
/// address for a library whose first segment starts at 0, as shared libraries do.
/// </summary>
internal static class ElfSymbols
{
    private const int SHT_SYMTAB = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The value of each name found; names the table lacks are left out. Empty for a stripped or foreign file.</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var wanted = Array.ConvertAll(names, static name => System.Text.Encoding.ASCII.GetBytes(name));
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var header = Read(file, 0, 64);
        // "\x7fELF", 64-bit, little-endian.
        if (header.Length < 64 || header[0] != 0x7f || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
            || header[4] != 2 || header[5] != 1) return found;
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (sectionSize != SectionHeaderSize || sectionCount == 0) return found;
        var sections = Read(file, sectionsAt, sectionCount * SectionHeaderSize);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SHT_SYMTAB) continue;
            long symbolsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
            long symbolsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (link >= sectionCount) return found;
            var strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            var names_ = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
            var symbols = Read(file, symbolsAt, (int)symbolsSize);
            for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols.AsSpan(s));
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbols.AsSpan(s + 8));
                if (value == 0 || nameAt <= 0 || nameAt >= names_.Length) continue;
                int length = names_.AsSpan(nameAt).IndexOf((byte)0);
                if (length < 0) continue;
                // Compared as bytes: a library has thousands of symbols, and only a few names are asked for.
                var name = names_.AsSpan(nameAt, length);
                for (int n = 0; n < wanted.Length; n++)
                    if (name.SequenceEqual(wanted[n])) found.TryAdd(names[n], value);
            }
        }
        return found;
    }

    private static byte[] Read(FileStream file, long at, int count)
    {
        if (at < 0 || count < 0 || at + count > file.Length) return Array.Empty<byte>();
        var bytes = new byte[count];
        file.Position = at;
        file.ReadExactly(bytes);
        return bytes;
    }
}
