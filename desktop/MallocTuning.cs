using System.Runtime.InteropServices;

namespace MarketBrawl.Desktop;

/// <summary>
/// Tunes glibc's allocator for the driver. Mesa's software driver allocates and frees blocks of
/// megabytes every frame (vertex and setup data); by default each one is mapped from the kernel
/// and unmapped again, and the heap's top is handed back as soon as it is free, so the driver's
/// thread spends a good part of its time in page faults and unmapping. Large blocks come from the
/// heap instead, and the heap keeps what it grew to. Only with glibc, before the window's driver
/// starts, and never over what the player set (GLIBC_TUNABLES or glibc's MALLOC_*_ variables).
/// </summary>
internal static partial class MallocTuning
{
    /// <summary>Set (to anything) to leave the allocator as it is; a measuring aid.</summary>
    public const string NoTuningVariable = "MARKETBRAWL_NO_MALLOC_TUNING";

    public const int TrimThreshold = -1;
    public const int MmapThreshold = -3;

    /// <summary>Free heap top kept rather than given back: well above what a frame frees.</summary>
    public const int KeptHeapTop = 256 * 1024 * 1024;

    /// <summary>Blocks up to this size come from the heap: glibc's largest allowed threshold.</summary>
    public const int LargestHeapBlock = 32 * 1024 * 1024;

    /// <summary>What to set, given the environment: each setting unless the player set its own.</summary>
    internal static List<(int Parameter, int Value)> Settings(Func<string, string?> environment)
    {
        string tunables = environment("GLIBC_TUNABLES") ?? "";
        var settings = new List<(int, int)>(2);
        if (!Names(tunables, "glibc.malloc.trim_threshold") && environment("MALLOC_TRIM_THRESHOLD_") is null)
        {
            settings.Add((TrimThreshold, KeptHeapTop));
        }

        if (!Names(tunables, "glibc.malloc.mmap_threshold") && environment("MALLOC_MMAP_THRESHOLD_") is null)
        {
            settings.Add((MmapThreshold, LargestHeapBlock));
        }

        return settings;
    }

    /// <summary>Applies the settings where the process runs on glibc; returns how many took.</summary>
    public static int Apply()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(NoTuningVariable) is not null || !IsGlibc())
        {
            return 0;
        }

        int applied = 0;
        foreach (var (parameter, value) in Settings(DriverThread.Read))
        {
            applied += mallopt(parameter, value) == 1 ? 1 : 0;
        }

        return applied;
    }

    /// <summary>Whether a GLIBC_TUNABLES value (name=value pairs joined by ':') sets this tunable.</summary>
    private static bool Names(string tunables, string name)
    {
        foreach (var pair in tunables.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=');
            if ((equals < 0 ? pair : pair[..equals]).Trim() == name)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsGlibc() =>
        NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _) && NativeLibrary.TryGetExport(libc, "mallopt", out _);

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int parameter, int value);
}
