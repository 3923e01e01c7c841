using System.Runtime.InteropServices;

namespace MarketBrawl.Desktop;

/// <summary>
/// Instanced draws that start at an instance of the bound buffer (OpenGL 4.2, or ARB_base_instance):
/// a mesh's vertex array then points at the instance buffer once, and a draw is two calls instead of
/// re-pointing seven instance attributes for every run. Null where the context lacks it.
/// </summary>
internal sealed unsafe partial class BaseInstanceDraw
{
    private const int GlTriangles = 0x0004;
    private const int GlUnsignedShort = 0x1403;
    private const int GlExtensions = 0x1F03;
    private const int GlNumExtensions = 0x821D;
    private const string Extension = "GL_ARB_base_instance";

    private readonly delegate* unmanaged<int, int, int, void*, int, uint, void> draw;

    private BaseInstanceDraw(delegate* unmanaged<int, int, int, void*, int, uint, void> draw) => this.draw = draw;

    /// <summary>The draw of the current context; null when it has none (or on a system without libGL).</summary>
    public static BaseInstanceDraw? Load()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            if (!Supported(GlEntryPoints.VersionText()))
            {
                return null;
            }

            nint address = GlEntryPoints.Address("glDrawElementsInstancedBaseInstance");
            return address == 0 ? null : new BaseInstanceDraw((delegate* unmanaged<int, int, int, void*, int, uint, void>)address);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether a context of this version text (as glGetString gives it) has the draw, by version or extension.</summary>
    internal static bool Supported(string? version)
    {
        return GlEntryPoints.AtLeast(version, 4, 2) || HasExtension();
    }

    /// <summary>Draws <paramref name="instances"/> of the bound vertex array's triangles, reading instance data from <paramref name="first"/> on.</summary>
    public void Draw(int indexCount, int instances, int first) => draw(GlTriangles, indexCount, GlUnsignedShort, null, instances, (uint)first);

    private static bool HasExtension()
    {
        nint getStringi = GlEntryPoints.Address("glGetStringi");
        if (getStringi == 0)
        {
            return false;
        }

        var at = (delegate* unmanaged<int, uint, nint>)getStringi;
        int count = 0;
        glGetIntegerv(GlNumExtensions, &count);
        for (uint i = 0; i < (uint)count; i++)
        {
            if (Marshal.PtrToStringUTF8(at(GlExtensions, i)) == Extension)
            {
                return true;
            }
        }

        return false;
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glGetIntegerv(int name, int* value);
}
