/*
 * Looks up two functions by name in the raw bytes of an ELF library, without loading it. Find
 * wraps Read, which checks the header, finds the segment that maps the start of the file, then
 * scans the symbol tables and compares each name in place. The addresses returned are the file's
 * own; the caller must shift them to where the library is mapped.
 */
using System.Buffers.Binary;

namespace Furrow.Desktop.Input;

/// <summary>Reads function symbols from a 64-bit little-endian ELF shared library's full symbol table.</summary>
internal static class ElfSymbols
{
    const int SectionSymbols = 2, SegmentLoad = 1, FunctionType = 2, SymbolSize = 24;

    /// <summary>The two functions' addresses in the file and the first loaded segment's address; null when either is missing or the file is not one.</summary>
    public static (long first, long second, long firstLoadAddress)? Find(ReadOnlySpan<byte> elf, string firstName, string secondName)
    {
        try { return Read(elf, firstName, secondName); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException) { return null; }   // a cut-short or garbled file
    }

    static (long, long, long)? Read(ReadOnlySpan<byte> elf, string firstName, string secondName)
    {
        // Magic, 64-bit, little-endian, a shared object for x86-64.
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1) return null;
        if (U16(elf, 16) != 3 || U16(elf, 18) != 62) return null;

        long programHeaders = I64(elf, 32), sections = I64(elf, 40);
        int programSize = U16(elf, 54), programCount = U16(elf, 56);
        int sectionSize = U16(elf, 58), sectionCount = U16(elf, 60);

        long? firstLoad = null;
        for (int i = 0; i < programCount && firstLoad == null; i++)
        {
            var ph = elf.Slice(checked((int)(programHeaders + (long)i * programSize)), 56);
            // Only a segment at file offset 0 counts, because the caller pairs this address with
            // where the file's first byte is mapped. With a first load address of 0 and a mapping
            // at 0x7000, a symbol at 0x234 lies at 0x7234.
            if (U32(ph, 0) == SegmentLoad && I64(ph, 8) == 0) firstLoad = I64(ph, 16);
        }
        if (firstLoad == null) return null;

        long first = 0, second = 0;
        for (int s = 0; s < sectionCount; s++)
        {
            var sh = elf.Slice(checked((int)(sections + (long)s * sectionSize)), 64);
            if (U32(sh, 4) != SectionSymbols) continue;
            long table = I64(sh, 24), tableSize = I64(sh, 32);
            // A symbol table's link field is the index of the section holding its names.
            int link = (int)U32(sh, 40);
            var strings = elf.Slice(checked((int)(sections + (long)link * sectionSize)), 64);
            var names = elf.Slice(checked((int)I64(strings, 24)), checked((int)I64(strings, 32)));
            for (long at = 0; at + SymbolSize <= tableSize; at += SymbolSize)
            {
                var sym = elf.Slice(checked((int)(table + at)), SymbolSize);
                // The low four bits hold the symbol type and the high four its binding, so
                // functions local to the library match too.
                if ((sym[4] & 0xF) != FunctionType) continue;
                long value = I64(sym, 8);
                // Zero marks a symbol without an address here, and it also means "not found yet"
                // in first and second.
                if (value == 0) continue;
                var name = Name(names, (int)U32(sym, 0));
                if (first == 0 && Is(name, firstName)) first = value;
                else if (second == 0 && Is(name, secondName)) second = value;
            }
        }
        return first != 0 && second != 0 ? (first, second, firstLoad.Value) : null;
    }

    static ReadOnlySpan<byte> Name(ReadOnlySpan<byte> names, int offset)
    {
        // Names are zero-terminated and packed together; one without a terminator runs to the end
        // of the table.
        var rest = names[offset..];
        int end = rest.IndexOf((byte)0);
        return end < 0 ? rest : rest[..end];
    }

    static bool Is(ReadOnlySpan<byte> name, string wanted)
    {
        if (name.Length != wanted.Length) return false;
        for (int i = 0; i < name.Length; i++) if (name[i] != wanted[i]) return false;
        return true;
    }

    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static long I64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt64LittleEndian(b[at..]);
}
