using System.Runtime.InteropServices;

namespace MarketBrawl.Desktop;

/// <summary>
/// OpenGL beyond what Raylib's layer exposes: the current context's version and the addresses of its
/// functions, for the classes that call them directly. Callers catch the missing-library exceptions
/// where they decide what to do without them.
/// </summary>
internal static partial class GlEntryPoints
{
    private const int GlVersion = 0x1F02;

    /// <summary>The address of a function of the current context; 0 when it has none.</summary>
    public static nint Address(string name) => glXGetProcAddressARB(name);

    /// <summary>The current context's version text, as "4.5 (Core Profile) Mesa 22.3.6"; null without a context.</summary>
    public static string? VersionText() => Marshal.PtrToStringUTF8(glGetString(GlVersion));

    /// <summary>Major and minor from "4.5 (Core Profile) Mesa 22.3.6" or "OpenGL ES 3.2 ..."; null when there are none.</summary>
    public static (int Major, int Minor)? ParseVersion(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            return null;
        }

        int i = 0;
        while (i < version.Length && !char.IsAsciiDigit(version[i]))
        {
            i++;
        }

        int major = 0;
        int start = i;
        while (i < version.Length && char.IsAsciiDigit(version[i]))
        {
            major = major * 10 + (version[i++] - '0');
        }

        if (i == start || i >= version.Length || version[i] != '.' || i + 1 >= version.Length || !char.IsAsciiDigit(version[i + 1]))
        {
            return null;
        }

        return (major, version[i + 1] - '0');
    }

    /// <summary>Whether a version text names at least <paramref name="major"/>.<paramref name="minor"/>.</summary>
    public static bool AtLeast(string? version, int major, int minor) =>
        ParseVersion(version) is var (a, b) && (a > major || (a == major && b >= minor));

    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(int name);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);
}
