using System.Runtime.InteropServices;

namespace TopBins.Platform.Desktop;

/// <summary>
/// What the graphics library needs from an X display before it is asked for a window: the server
/// answers, offers OpenGL through GLX 1.3 or later, and has at least one framebuffer configuration.
/// The library itself does not survive finding any of these missing, so we look first and say in
/// one line what is wrong. Elsewhere (Wayland, Windows, macOS) the library is left to try.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be asked for; otherwise the reason, as one sentence.</summary>
    public static string? WhyNoWindow(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        string? name = environment("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display (set DISPLAY, or run under xvfb-run).";
        IntPtr display;
        try
        {
            display = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X library (libX11.so.6) is not installed.";
        }
        if (display == IntPtr.Zero) return $"the display {name} does not answer (is its X server running, and may this user use it?).";
        try
        {
            return WhyNoOpenGl(display, name);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static string? WhyNoOpenGl(IntPtr display, string name)
    {
        try
        {
            if (!glXQueryExtension(display, out _, out _)) return $"the display {name} offers no OpenGL (its X server has no GLX extension).";
            if (!glXQueryVersion(display, out int major, out int minor) || major < 1 || (major == 1 && minor < 3))
                return $"the display {name} offers GLX {major}.{minor}; OpenGL windows need 1.3 or later.";
            IntPtr configs = glXGetFBConfigs(display, XDefaultScreen(display), out int count);
            if (configs != IntPtr.Zero) XFree(configs);
            if (count <= 0) return $"the display {name} offers no OpenGL framebuffer configurations.";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library (libGL.so.1) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetFBConfigs(IntPtr display, int screen, out int count);
}
