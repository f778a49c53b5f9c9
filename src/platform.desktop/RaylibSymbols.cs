using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// Functions of the window library underneath Raylib, which Raylib links in but does not export:
/// found by name in the Raylib library's own symbol table (Linux; elsewhere, or in a stripped build,
/// the lookup fails and says why).
/// </summary>
internal static class RaylibSymbols
{
    private const string Anchor = "InitWindow";

    /// <summary>The addresses of the named functions; null with the reason when any is missing.</summary>
    public static Dictionary<string, nint>? Find(IReadOnlyCollection<string> names, out string? failure)
    {
        failure = null;
        if (!OperatingSystem.IsLinux()) { failure = "the window library's own functions are reached on Linux only"; return null; }
        nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint anchor = NativeLibrary.GetExport(library, Anchor);
        string? path = MappedFileAt(anchor);
        if (path == null) { failure = "the Raylib library was not found among the mapped files"; return null; }
        var symbols = ElfSymbols.Read(path, [Anchor, .. names]);
        foreach (string name in names.Append(Anchor))
            if (!symbols.ContainsKey(name)) { failure = $"{Path.GetFileName(path)} names no {name}"; return null; }
        nint bias = anchor - (nint)symbols[Anchor];
        return names.ToDictionary(n => n, n => bias + (nint)symbols[n], StringComparer.Ordinal);
    }

    /// <summary>What <see cref="Find"/> may throw: the library or its file could not be read.</summary>
    public static bool IsLookupFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException;

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? MappedFileAt(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            string[] f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 6) continue;
            string[] range = f[0].Split('-');
            if (range.Length != 2) continue;
            ulong start = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong end = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (at >= start && at < end) return f[5].Trim();
        }
        return null;
    }

    /// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table.</summary>
    internal static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> wanted)
        {
            byte[] elf = File.ReadAllBytes(path);
            if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
                throw new InvalidDataException(Path.GetFileName(path) + " is not a 64-bit little-endian ELF file");
            ulong sectionsAt = U64(elf, 0x28);
            int sectionSize = U16(elf, 0x3A), sectionCount = U16(elf, 0x3C);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (int i = 0; i < sectionCount; i++)
            {
                int header = Check(elf, sectionsAt + (ulong)(i * sectionSize), 64);
                if (U32(elf, header + 4) != 2) continue; // the full symbol table, local symbols included
                ulong offset = U64(elf, header + 0x18), size = U64(elf, header + 0x20), entry = U64(elf, header + 0x38);
                int strings = Check(elf, sectionsAt + (ulong)(U32(elf, header + 0x28) * sectionSize), 64);
                ulong stringsAt = U64(elf, strings + 0x18);
                if (entry < 24) throw new InvalidDataException("malformed symbol table");
                for (ulong s = 0; s + entry <= size; s += entry)
                {
                    int symbol = Check(elf, offset + s, 24);
                    ulong value = U64(elf, symbol + 8);
                    if (value == 0) continue;
                    string name = Name(elf, Check(elf, stringsAt + U32(elf, symbol), 1));
                    if (wanted.Contains(name)) found[name] = value;
                }
            }
            return found;
        }

        private static int Check(byte[] elf, ulong at, int length) =>
            at + (ulong)length <= (ulong)elf.Length ? (int)at : throw new InvalidDataException("truncated ELF file");

        private static string Name(byte[] elf, int at)
        {
            int end = Array.IndexOf(elf, (byte)0, at);
            return System.Text.Encoding.ASCII.GetString(elf, at, (end < 0 ? elf.Length : end) - at);
        }

        private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
        private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
        private static ulong U64(byte[] b, ulong at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan((int)at));
        private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
    }
}
