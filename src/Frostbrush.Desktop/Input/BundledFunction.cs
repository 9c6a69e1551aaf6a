/*
 * Turns a symbol's value from a library's file on disk into an address in this process. Find asks
 * dladdr which file and base address the exported anchor belongs to, then passes that file's bytes
 * to ReadSymbols, which walks the section headers and looks up both names in one pass. The hidden
 * address is returned only when the exported symbol, computed the same way, lands exactly on the
 * loader's own answer.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Frostbrush.Desktop.Input;

/// <summary>
/// Finds a function a native library carries inside it without exporting it (the window system layer Raylib
/// bundles), from the library file's own symbol table: its offset there, placed at the library's load address.
/// An exported function of the same library anchors the address and proves the file is the one loaded.
/// Linux (ELF, 64-bit) only; null wherever anything does not match.
/// </summary>
internal static class BundledFunction
{
    private const uint SymbolTableSection = 2;

    public static nint? Find(string library, string hidden, string exported)
    {
        try
        {
            // The handle is never freed, so the library stays loaded and the returned address
            // stays valid.
            var handle = NativeLibrary.Load(library, typeof(Raylib_cs.Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(handle, exported);
            // dladdr returns 0 on failure, unlike most libc calls.
            if (dladdr(anchor, out var info) == 0 || info.FileName == 0 || Marshal.PtrToStringUTF8(info.FileName) is not { } path)
            {
                return null;
            }

            var symbols = ReadSymbols(File.ReadAllBytes(path), hidden, exported);
            // With base 0x7000 and an exported value of 0x120, the anchor must be 0x7120;
            // otherwise the file's values do not describe the loaded image.
            if (symbols is not ({ } hiddenOffset, { } exportedOffset) || info.Base + (nint)exportedOffset != anchor)
            {
                return null;
            }

            return info.Base + (nint)hiddenOffset;
        }
#pragma warning disable CA1031 // Any failure here only means the events are not heard; the held state still works.
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
    }

    /// <summary>The values of the two named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static (ulong? First, ulong? Second)? ReadSymbols(ReadOnlySpan<byte> elf, string first, string second)
    {
        // 64 bytes is the whole ELF64 header, so the fixed header reads below stay in range.
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }

        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            // A range outside the file makes Slice throw; Find turns that into null, but a direct
            // caller sees the exception.
            var section = elf.Slice(sectionsAt + (i * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
            {
                continue;
            }

            var (table, tableSize, entrySize) = (Offset(section, 0x18), Offset(section, 0x20), Offset(section, 0x38));
            // The symbol table's link field at 0x28 is the index of the section holding its names.
            var names = elf.Slice(sectionsAt + ((int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]) * sectionSize), sectionSize);
            var namesAt = Offset(names, 0x18);
            var (firstName, secondName) = (Encoding.UTF8.GetBytes(first), Encoding.UTF8.GetBytes(second));
            ulong? a = null;
            ulong? b = null;
            // The minimum of 24 covers the bytes read per entry and keeps a zero entry size from
            // looping forever.
            for (var at = table; at + entrySize <= table + tableSize && entrySize >= 24; at += entrySize)
            {
                var entry = elf.Slice(at, 24);
                var name = NameAt(elf, namesAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(entry));
                var value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                // Undefined symbols have value 0 and are skipped; among duplicates the last one
                // wins.
                if (value != 0 && name.SequenceEqual(firstName))
                {
                    a = value;
                }
                else if (value != 0 && name.SequenceEqual(secondName))
                {
                    b = value;
                }
            }

            return (a, b);
        }

        return null;
    }

    /// <summary>
    /// An offset beyond int range throws instead of wrapping to a wrong position.
    /// </summary>
    private static int Offset(ReadOnlySpan<byte> section, int at) => checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[at..]));

    private static ReadOnlySpan<byte> NameAt(ReadOnlySpan<byte> elf, int at)
    {
        var rest = elf[at..];
        var end = rest.IndexOf((byte)0);
        return end < 0 ? rest : rest[..end];
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out LibraryInfo info);

    /// <summary>
    /// dladdr fills all four fields, so their order and size must match the native struct, even
    /// those not read here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct LibraryInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
