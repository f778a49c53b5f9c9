using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// Raylib samples the mouse once a frame, so a press and a release that reach the window between
/// two frames (a touchpad tap, an instant click) cancel out. The window library underneath reports
/// every button and cursor event through callbacks, but Raylib keeps those functions to itself: they
/// are found here by name in the library's own symbol table, and ours are set in front of Raylib's,
/// which still get every event. Where the table is not there (another platform, a stripped build),
/// <see cref="TryInstall"/> says why and the pointer is sampled as before.
/// </summary>
internal static unsafe class GlfwPointerEvents
{
    private const string SetButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetCursorCallback = "glfwSetCursorPosCallback";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const string Anchor = "InitWindow";
    private const int LeftButton = 0, Release = 0, Press = 1;

    private static PointerEventQueue? _queue;
    private static nint _previousButton;
    private static nint _previousCursor;
    private static bool _held;

    /// <summary>Sends the left button's presses and releases, and the cursor while it is held, to the queue.</summary>
    public static bool TryInstall(PointerEventQueue queue, out string? failure)
    {
        try
        {
            failure = Install(queue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            failure = e.Message;
        }
        return failure == null;
    }

    private static string? Install(PointerEventQueue queue)
    {
        if (!OperatingSystem.IsLinux()) return "the window library's events are reached on Linux only";
        nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint anchor = NativeLibrary.GetExport(library, Anchor);
        string? path = MappedFileAt(anchor);
        if (path == null) return "the Raylib library was not found among the mapped files";
        var symbols = ElfSymbols.Read(path, [Anchor, SetButtonCallback, SetCursorCallback, CurrentContext]);
        foreach (string name in new[] { Anchor, SetButtonCallback, SetCursorCallback, CurrentContext })
            if (!symbols.ContainsKey(name)) return $"{Path.GetFileName(path)} names no {name}";
        nint bias = anchor - (nint)symbols[Anchor];

        var current = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols[CurrentContext]);
        var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols[SetButtonCallback]);
        var setCursor = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols[SetCursorCallback]);
        nint window = current();
        if (window == 0) return "no window is open";

        _queue = queue;
        _held = false;
        _previousButton = setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        _previousCursor = setCursor(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_previousButton != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previousButton)(window, button, action, mods);
        if (button != LeftButton || _queue == null) return;
        try
        {
            if (action == Press) { _held = true; _queue.Down(Position()); }
            else if (action == Release) { _held = false; _queue.Up(Position()); }
        }
        catch (Exception e)
        {
            // Nothing may be thrown back into the native library.
            Log.Error("Pointer event lost: " + e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        if (_previousCursor != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)_previousCursor)(window, x, y);
        if (!_held || _queue == null) return;
        try
        {
            _queue.Move(Position());
        }
        catch (Exception e)
        {
            Log.Error("Pointer event lost: " + e.Message);
        }
    }

    // Raylib's own cursor handler has already run, so its position is where this event happened.
    private static Vector2 Position() => RaylibInput.ToBottomLeft(Raylib.GetMousePosition(), Raylib.GetScreenHeight());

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
