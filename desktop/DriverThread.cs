using System.Globalization;
using System.Runtime.InteropServices;

namespace MarketBrawl.Desktop;

/// <summary>
/// Asks Mesa to run its OpenGL work on a thread of its own. With software rendering the driver
/// transforms, clips, sets up and bins every triangle on the thread that calls OpenGL, which for a
/// crowd costs the game's thread more than its own simulation; on the driver's thread that work runs
/// beside the game's. The software rasteriser gets all processors but two by default: frames go to
/// it in parts, so it fills in one part while the driver's thread bins the next and the game's thread
/// simulates, and with a thread on every processor it would push those two off theirs. The picture is
/// the same: the calls and their order do not change. Only defaults, set before the first window: a
/// value the player set stays (mesa_glthread=false turns the driver's thread off, LP_NUM_THREADS
/// sets the rasteriser's threads).
/// </summary>
internal static partial class DriverThread
{
    public const string Variable = "mesa_glthread";

    public const string RasteriserThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Processors left to the driver's thread and the game's while the rasteriser works.</summary>
    public const int ProcessorsKept = 2;

    private static bool flushMissing;

    /// <summary>Sets the defaults unless the variables are set already; read by the driver when the window's context is made.</summary>
    public static void Prefer()
    {
        SetDefault(Variable, "true");
        SetDefault(RasteriserThreadsVariable, RasteriserThreads(Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The rasteriser's threads on a machine with this many processors: at least one.</summary>
    internal static int RasteriserThreads(int processors) => Math.Max(1, processors - ProcessorsKept);

    /// <summary>Sets a variable of the process's own environment (which native libraries read, unlike .NET's copy) unless it is set.</summary>
    internal static void SetDefault(string variable, string value)
    {
        if (OperatingSystem.IsLinux())
        {
            _ = setenv(variable, value, 0);
        }
    }

    /// <summary>A variable as native libraries read it; null when unset or not on Linux.</summary>
    internal static string? Read(string variable) => OperatingSystem.IsLinux() ? Marshal.PtrToStringUTF8(getenv(variable)) : null;

    /// <summary>
    /// Sends the calls not yet handed to the driver's thread on their way. The driver runs such calls
    /// on the calling thread when it must wait for them (at the swap), so without this the frame's
    /// last draws would cost the game's thread again.
    /// </summary>
    public static void Flush()
    {
        if (!OperatingSystem.IsLinux() || flushMissing)
        {
            return;
        }

        try
        {
            glFlush();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            flushMissing = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);
}
