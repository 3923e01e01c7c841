using System.Runtime.InteropServices;

namespace MarketBrawl.Desktop;

/// <summary>
/// Checks that an X display can be opened before Raylib tries: Raylib's window set-up can crash
/// instead of failing when the display refuses it, and a clear message with exit code 2 is wanted.
/// The probe connection stays open until <see cref="Release"/>: an X server with no clients left
/// resets, and a window opened during that reset fails.
/// </summary>
internal static partial class X11Display
{
    private static IntPtr probe;

    public static void Release()
    {
        if (probe != IntPtr.Zero)
        {
            XCloseDisplay(probe);
            probe = IntPtr.Zero;
        }
    }

    public static bool CanOpen(out string reason)
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "DISPLAY is not set";
            return false;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"the display {name} refused the connection";
                return false;
            }

            Release();
            probe = display;
            reason = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11) is missing";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
