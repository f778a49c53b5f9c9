using System.Runtime.InteropServices;

namespace TopBins.Platform.Desktop;

/// <summary>
/// Starts the window library underneath Raylib and reads its own answer. Raylib starts it too, but
/// goes on to draw without a window when it fails (and dies in native code), so it is started here
/// first: a display that passed the check and then went away (an X server that quits once the last
/// client leaves) gives a clear reason instead of a crash. Once started the library keeps its
/// connection to the display, and Raylib's own start finds it running.
/// </summary>
internal static unsafe class WindowLibraryStart
{
    private const string Init = "glfwInit";
    private const string GetError = "glfwGetError";

    /// <summary>Null when the library runs (or cannot be reached to ask: Raylib is then left to try); otherwise why not.</summary>
    public static string? WhyNot()
    {
        // Elsewhere the library's functions cannot be reached this way, and Raylib is left to try.
        if (!OperatingSystem.IsLinux()) return null;
        Dictionary<string, nint>? symbols;
        try
        {
            symbols = RaylibSymbols.Find([Init, GetError], out string? failure);
            if (symbols == null)
            {
                Log.Info("The window library's start is left to Raylib: " + failure);
                return null;
            }
        }
        catch (Exception e) when (RaylibSymbols.IsLookupFailure(e))
        {
            Log.Info("The window library's start is left to Raylib: " + e.Message);
            return null;
        }
        var init = (delegate* unmanaged[Cdecl]<int>)symbols[Init];
        if (init() != 0) return null;
        var getError = (delegate* unmanaged[Cdecl]<nint*, int>)symbols[GetError];
        nint description = 0;
        int code = getError(&description);
        string? text = description != 0 ? Marshal.PtrToStringUTF8(description) : null;
        return $"the window library did not start ({(string.IsNullOrEmpty(text) ? "error " + code : text.TrimEnd('.'))}).";
    }
}
