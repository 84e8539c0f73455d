/*
 * Works out where non-exported functions sit in this process by combining the library's file on
 * disk with one address already known in memory. Locate reads the file, checks its header and has
 * SymbolValues collect the values stored in the symbol table, then shifts them by the anchor's
 * offset. The result is all or nothing: null means some step failed, and the caller must do
 * without these functions.
 */
using System.Buffers.Binary;
using System.Text;

namespace Plumbrook.Platform;

/// <summary>
/// Addresses of functions a loaded shared library contains but does not export, read from its symbol table
/// (.symtab) and placed relative to one function it does export. Absent when the file is no 64-bit
/// little-endian ELF with a symbol table (a stripped build).
/// </summary>
internal static class ElfSymbols
{
    const int SectionHeaderSize = 64, SymbolSize = 24, SymbolTableType = 2;

    /// <param name="anchorName">An exported symbol, found at <paramref name="anchorAddress"/> in this process.</param>
    public static Dictionary<string, IntPtr>? Locate(string libraryPath, string anchorName, IntPtr anchorAddress,
        IReadOnlyCollection<string> names)
    {
        byte[] elf;
        try { elf = File.ReadAllBytes(libraryPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // The 64-byte minimum is the size of a 64-bit ELF header, which keeps the fixed-offset
        // reads in SymbolValues in range. Byte 4 is 2 for 64-bit and byte 5 is 1 for
        // little-endian.
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' ||
            elf[4] != 2 || elf[5] != 1) return null;
        var values = SymbolValues(elf, names.Append(anchorName).ToHashSet());
        if (values == null || !values.TryGetValue(anchorName, out var anchorValue)) return null;
        // The loader moves the whole library by one distance, so the anchor's shift fits every
        // symbol. An anchor with value 0x1000 found at 0x7F0000001000 gives 0x7F0000000000, which
        // places value 0x2500 at 0x7F0000002500.
        long bias = anchorAddress - (long)anchorValue;
        var found = new Dictionary<string, IntPtr>();
        foreach (var name in names)
        {
            if (!values.TryGetValue(name, out var value)) return null;
            found[name] = (IntPtr)(bias + (long)value);
        }
        return found;
    }

    static Dictionary<string, ulong>? SymbolValues(byte[] elf, HashSet<string> wanted)
    {
        var span = elf.AsSpan();
        long sectionHeaders = (long)U64(span, 0x28);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var header = Slice(span, sectionHeaders + (long)i * SectionHeaderSize, SectionHeaderSize);
            if (header.IsEmpty) return null;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType) continue;
            var symbols = Slice(span, (long)U64(header, 24), (long)U64(header, 32));
            // The symbol table's header holds the index of the section with its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            var linkHeader = Slice(span, sectionHeaders + (long)link * SectionHeaderSize, SectionHeaderSize);
            if (symbols.IsEmpty || linkHeader.IsEmpty) return null;
            var strings = Slice(span, (long)U64(linkHeader, 24), (long)U64(linkHeader, 32));
            var values = new Dictionary<string, ulong>();
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                ulong value = U64(symbol, 8);
                // Undefined symbols, such as imports, carry value 0 and have no address to offer.
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                // Names end at a zero byte; the last one may run to the end of the table.
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name)) values[name] = value;
            }
            return values;
        }
        return null;
    }

    static ulong U64(ReadOnlySpan<byte> span, int at) => BinaryPrimitives.ReadUInt64LittleEndian(span[at..]);

    /// <summary>
    /// Gives an empty span for a range outside the file as well as for a zero length, so callers
    /// test IsEmpty instead of catching exceptions.
    /// </summary>
    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long start, long length) =>
        start < 0 || length < 0 || start + length > span.Length ? default : span.Slice((int)start, (int)length);
}
