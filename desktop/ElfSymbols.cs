using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Tavrel.Engine.Desktop;

/// <summary>
/// Addresses of functions a loaded Linux shared library holds but does not export, read from the symbol table
/// in its file. Raylib keeps its window library inside and private; two of that library's functions are all
/// the window input needs beyond what Raylib offers.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2; // SHT_SYMTAB

    /// <summary>
    /// Where <paramref name="names"/> live in the process, found through <paramref name="exported"/>, an exported
    /// symbol of the same library; null when the file or a name cannot be found.
    /// </summary>
    public static IntPtr[] Find(IntPtr library, string exported, params string[] names)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryGetExport(library, exported, out var anchor)) return null;
        var file = FileOf(anchor);
        if (file == null) return null;
        byte[] elf;
        try { elf = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        var wanted = new List<string>(names) { exported };
        var values = Values(elf, wanted);
        if (values == null || !values.TryGetValue(exported, out var anchorValue)) return null;
        long load = (long)anchor - (long)anchorValue;
        var found = new IntPtr[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (!values.TryGetValue(names[i], out var v) || v == 0) return null;
            found[i] = (IntPtr)(load + (long)v);
        }
        return found;
    }

    /// <summary>Symbol name to value for the wanted names in a 64-bit little-endian ELF file's symbol table.</summary>
    private static Dictionary<string, ulong> Values(byte[] elf, List<string> wanted)
    {
        var span = elf.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 /* 64-bit */ || span[5] != 1 /* little-endian */) return null;
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (sectionSize < 64 || sectionsAt + (long)sectionSize * sections > span.Length) return null;

        for (int s = 0; s < sections; s++)
        {
            var header = span.Slice((int)(sectionsAt + (long)s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (entry < 24 || link >= sections || at + size > span.Length) return null;
            var strings = span.Slice((int)(sectionsAt + (long)link * sectionSize), sectionSize);
            long namesAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            long namesSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (namesAt + namesSize > span.Length) return null;
            var nameBytes = span.Slice((int)namesAt, (int)namesSize);

            var result = new Dictionary<string, ulong>();
            for (long e = at; e + entry <= at + size; e += entry)
            {
                var symbol = span.Slice((int)e, (int)entry);
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (name <= 0 || name >= nameBytes.Length) continue;
                var rest = nameBytes[name..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var text = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(text)) result[text] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
            return result;
        }
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr fileName, fileBase, symbolName, symbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(IntPtr address, out DlInfo info);

    private static string FileOf(IntPtr address)
    {
        try
        {
            if (DlAddr(address, out var info) == 0 || info.fileName == IntPtr.Zero) return null;
            return Marshal.PtrToStringUTF8(info.fileName);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
