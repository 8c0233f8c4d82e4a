using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Checks that the X display can be reached before raylib tries: its windowing layer can crash the
/// process when the display is missing, instead of reporting it. The probe's connection is kept
/// open until the window exists, because an X server resets when its last client leaves and
/// refuses connections while it does.
/// </summary>
internal static partial class X11Probe
{
    /// <summary>A connection to <paramref name="display"/> (close it with <see cref="Close"/>), or zero with <paramref name="problem"/> saying why.</summary>
    public static IntPtr Connect(string display, out string? problem)
    {
        problem = null;
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) problem = $"the X display '{display}' does not answer";
            return connection;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 client library (libX11.so.6) is not installed";
            return IntPtr.Zero;
        }
    }

    public static void Close(IntPtr connection)
    {
        if (connection != IntPtr.Zero) _ = XCloseDisplay(connection);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
