using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Checks that the X display can be reached before raylib tries: its windowing layer can crash the
/// process when the display is missing, instead of reporting it.
/// </summary>
internal static partial class X11Probe
{
    /// <summary>Null when the display answers, else why it cannot be used.</summary>
    public static string? Problem(string display)
    {
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"the X display '{display}' does not answer";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
