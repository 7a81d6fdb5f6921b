/*
 * Find hands the file to Read, which checks the ELF header, walks the section headers to the first
 * symbol table, and follows that section's link to the string table holding the names. Each
 * function entry whose name was asked for goes into the dictionary the two methods share. A name
 * that is not found is simply absent from the result.
 */
using System.Buffers.Binary;
using System.Text;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Reads the addresses of named functions from a 64-bit little-endian ELF shared library's full
/// symbol table, including functions it does not export. Returns nothing for any other file.
/// </summary>
public static class ElfSymbols
{
    public static Dictionary<string, ulong> Find(byte[] file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        // Slicing past the end of a span throws this exception. Names may already have been added
        // by then, so they are dropped rather than returned as a partial result.
        try { Read(file, names, found); }
        catch (ArgumentOutOfRangeException) { found.Clear(); }
        return found;
    }

    private static void Read(byte[] f, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        // "\x7fELF", 64-bit, little-endian.
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return;
        var span = f.AsSpan();
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > f.Length) return;
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)(shoff + (long)i * shentsize), 64);
            const uint SymbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            // A symbol entry takes 24 bytes; an entry size of zero would also keep the loop below
            // from advancing.
            if (entsize < 24 || link >= shnum || offset + size > f.Length) return;
            var strh = span.Slice((int)(shoff + (long)link * shentsize), 64);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strh[0x18..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strh[0x20..]);
            if (strOff + strSize > f.Length) return;
            var strings = span.Slice((int)strOff, (int)strSize);
            for (long at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = span.Slice((int)at, 24);
                const int Function = 2;
                // The low four bits hold the type and the high four the binding, so 0x12 (global)
                // and 0x02 (local) both pass as functions.
                if ((sym[4] & 0xf) != Function) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                // The end is -1 without a terminator and 0 for an empty name.
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(rest[..end]);
                // The value is relative to the library's load base; for a repeated name the last
                // entry wins.
                if (names.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return;
        }
    }
}
