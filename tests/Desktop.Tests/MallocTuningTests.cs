/*
 * Checks which glibc malloc settings MallocTuning chooses for a given environment, and that glibc
 * takes them. The theory hands Settings a lookup over a dictionary, so the real environment of the
 * process plays no part in it, and boils the answer down to a short string. The fact checks the
 * heap block limit against a fixed range, then, where its conditions hold, calls Apply in the test
 * process itself.
 */
namespace MarketBrawl.Desktop.Tests;

public sealed class MallocTuningTests
{
    private const string Both = "trim,mmap";

    [Theory]
    [InlineData(null, null, null, Both)]
    [InlineData("", null, null, Both)]
    [InlineData("glibc.malloc.arena_max=2", null, null, Both)]
    [InlineData("glibc.malloc.trim_threshold=1000", null, null, "mmap")]
    [InlineData("glibc.malloc.mmap_threshold=1000", null, null, "trim")]
    [InlineData("glibc.malloc.arena_max=2:glibc.malloc.mmap_threshold=1000:glibc.malloc.trim_threshold=5", null, null, "")]
    [InlineData(" glibc.malloc.trim_threshold = 9 ", null, null, "mmap")]
    [InlineData("glibc.malloc.trim_threshold_extra=1", null, null, Both)]
    [InlineData(null, "1000", null, "mmap")]
    [InlineData(null, null, "1000", "trim")]
    [InlineData("glibc.malloc.trim_threshold=1", null, "1000", "")]
    public void Each_setting_is_made_unless_the_player_set_it_in_the_environment(string? tunables, string? trimVariable, string? mmapVariable, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["GLIBC_TUNABLES"] = tunables,
            ["MALLOC_TRIM_THRESHOLD_"] = trimVariable,
            ["MALLOC_MMAP_THRESHOLD_"] = mmapVariable,
        };

        var settings = MallocTuning.Settings(name => environment.GetValueOrDefault(name));

        var names = settings.Select(s => s.Parameter switch
        {
            MallocTuning.TrimThreshold => "trim",
            MallocTuning.MmapThreshold => "mmap",
            _ => "?",
        });
        // The join makes order part of the check: trim must come before mmap, and no settings at
        // all gives an empty string. With mmap_threshold=1000 in the tunables only "trim" is left.
        Assert.Equal(expected, string.Join(",", names));
        Assert.All(settings, s => Assert.Equal(s.Parameter == MallocTuning.TrimThreshold ? MallocTuning.KeptHeapTop : MallocTuning.LargestHeapBlock, s.Value));
    }

    [Fact]
    public void The_heap_block_limit_is_one_glibc_accepts()
    {
        // glibc refuses a mmap threshold above half its largest heap (64 MiB on 64-bit processes).
        Assert.InRange(MallocTuning.LargestHeapBlock, 1, 32 * 1024 * 1024);
        // The gnu_get_libc_version export tells glibc from other C libraries on Linux, whose
        // malloc need not take these settings.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("GLIBC_TUNABLES") is null && Environment.GetEnvironmentVariable(MallocTuning.NoTuningVariable) is null
            && System.Runtime.InteropServices.NativeLibrary.TryLoad("libc.so.6", out var libc)
            && System.Runtime.InteropServices.NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _))
        {
            // One for the trim threshold and one for the mmap threshold.
            Assert.Equal(2, MallocTuning.Apply());
        }
    }
}
