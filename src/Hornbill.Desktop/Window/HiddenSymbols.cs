using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Hornbill.Desktop.Window;

/// <summary>
/// Finds functions that a loaded shared library has but does not export (its windowing layer is linked in
/// statically), by reading the library's own ELF symbol table and placing it where the library was loaded.
/// Only for unstripped libraries; anything unexpected gives no address instead of an error.
/// </summary>
public static class HiddenSymbols
{
    private const uint SymbolTableSection = 2; // SHT_SYMTAB

    /// <summary>
    /// The addresses of <paramref name="names"/> in the loaded library whose file is <paramref name="libraryPath"/>,
    /// placed by <paramref name="exportedName"/>, a function the library exports. Names not found are left out.
    /// </summary>
    public static IReadOnlyDictionary<string, nint> Find(string libraryPath, string exportedName, params string[] names)
    {
        var found = new Dictionary<string, nint>();
        var values = ReadSymbols(libraryPath, [exportedName, .. names]);
        if (values is null || !values.TryGetValue(exportedName, out ulong exportedValue)) return found;
        if (!NativeLibrary.TryLoad(libraryPath, out nint handle) || !NativeLibrary.TryGetExport(handle, exportedName, out nint exported)) return found;
        nint loadBase = exported - (nint)exportedValue;
        foreach (string name in names)
            if (values.TryGetValue(name, out ulong value) && value != 0) found[name] = loadBase + (nint)value;
        return found;
    }

    /// <summary>The path of the loaded library whose file name is <paramref name="fileName"/>, from this process's memory map.</summary>
    public static string? LoadedPath(string fileName)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                string path = line[slash..];
                if (Path.GetFileName(path) == fileName) return path;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The values of the wanted symbols in an ELF64 little-endian file's symbol table; null when it has none.</summary>
    public static Dictionary<string, ulong>? ReadSymbols(string path, IReadOnlyCollection<string> wanted)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var span = file.AsSpan();
        // "\x7fELF", 64-bit, little-endian
        if (span.Length < 64 || BinaryPrimitives.ReadUInt32BigEndian(span) != 0x7F454C46 || span[4] != 2 || span[5] != 1) return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)span.Length) return null;

        for (int i = 0; i < sectionCount; i++)
        {
            var symbols = Section.Read(span.Slice((int)sectionsAt + i * sectionSize, 64));
            if (symbols.Type != SymbolTableSection || symbols.Link >= sectionCount) continue;
            var strings = Section.Read(span.Slice((int)sectionsAt + (int)symbols.Link * sectionSize, 64));
            if (!symbols.FitsIn(span.Length) || !strings.FitsIn(span.Length)) return null;
            return Collect(span.Slice((int)symbols.Offset, (int)symbols.Size), span.Slice((int)strings.Offset, (int)strings.Size), wanted);
        }
        return null;
    }

    private static Dictionary<string, ulong> Collect(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, IReadOnlyCollection<string> wanted)
    {
        const int SymbolSize = 24; // Elf64_Sym
        var values = new Dictionary<string, ulong>();
        var names = wanted.ToHashSet();
        for (int at = 0; at + SymbolSize <= symbols.Length && values.Count < names.Count; at += SymbolSize)
        {
            var symbol = symbols.Slice(at, SymbolSize);
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt <= 0 || nameAt >= strings.Length) continue;
            var rest = strings[nameAt..];
            int end = rest.IndexOf((byte)0);
            string name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
            if (names.Contains(name)) values[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
        }
        return values;
    }

    private readonly record struct Section(uint Type, ulong Offset, ulong Size, uint Link)
    {
        public static Section Read(ReadOnlySpan<byte> header) => new(
            BinaryPrimitives.ReadUInt32LittleEndian(header[4..]),
            BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]),
            BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]),
            BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]));

        public bool FitsIn(int length) => Offset + Size <= (ulong)length;
    }
}
