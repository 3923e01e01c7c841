namespace MarketBrawl.Desktop;

/// <summary>
/// The OpenGL 4.4 calls for a buffer the game writes straight into (immutable storage mapped once,
/// persistently and coherently) and the fences that tell when the driver is done reading a part of
/// it. Null where the context is older or the system has no libGL.
/// </summary>
internal sealed unsafe class GlBufferCalls
{
    public const int ArrayBuffer = 0x8892;
    private const int MapWrite = 0x0002;
    private const int MapPersistent = 0x0040;
    private const int MapCoherent = 0x0080;
    private const int SyncGpuCommandsComplete = 0x9117;
    private const int SyncFlushCommands = 0x00000001;
    private const int TimeoutExpired = 0x911B;

    // A wait that finds the fence not yet passed tries again after this long (in nanoseconds).
    private const ulong WaitSlice = 100_000_000;

    private readonly delegate* unmanaged<int, uint*, void> genBuffers;
    private readonly delegate* unmanaged<int, uint, void> bindBuffer;
    private readonly delegate* unmanaged<int, nint, void*, int, void> bufferStorage;
    private readonly delegate* unmanaged<int, nint, nint, int, void*> mapBufferRange;
    private readonly delegate* unmanaged<int, byte> unmapBuffer;
    private readonly delegate* unmanaged<int, uint*, void> deleteBuffers;
    private readonly delegate* unmanaged<int, int, nint> fenceSync;
    private readonly delegate* unmanaged<nint, int, ulong, int> clientWaitSync;
    private readonly delegate* unmanaged<nint, void> deleteSync;

    private GlBufferCalls(nint[] at)
    {
        genBuffers = (delegate* unmanaged<int, uint*, void>)at[0];
        bindBuffer = (delegate* unmanaged<int, uint, void>)at[1];
        bufferStorage = (delegate* unmanaged<int, nint, void*, int, void>)at[2];
        mapBufferRange = (delegate* unmanaged<int, nint, nint, int, void*>)at[3];
        unmapBuffer = (delegate* unmanaged<int, byte>)at[4];
        deleteBuffers = (delegate* unmanaged<int, uint*, void>)at[5];
        fenceSync = (delegate* unmanaged<int, int, nint>)at[6];
        clientWaitSync = (delegate* unmanaged<nint, int, ulong, int>)at[7];
        deleteSync = (delegate* unmanaged<nint, void>)at[8];
    }

    /// <summary>The calls of the current context; null when it is older than OpenGL 4.4 or lacks one of them.</summary>
    public static GlBufferCalls? Load()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            if (!GlEntryPoints.AtLeast(GlEntryPoints.VersionText(), 4, 4))
            {
                return null;
            }

            string[] names =
            [
                "glGenBuffers", "glBindBuffer", "glBufferStorage", "glMapBufferRange", "glUnmapBuffer", "glDeleteBuffers",
                "glFenceSync", "glClientWaitSync", "glDeleteSync",
            ];
            var at = new nint[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                at[i] = GlEntryPoints.Address(names[i]);
                if (at[i] == 0)
                {
                    return null;
                }
            }

            return new GlBufferCalls(at);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Makes a buffer of <paramref name="bytes"/> mapped for writing for its whole life; 0 and null when the driver refuses.</summary>
    public uint CreateMapped(long bytes, out void* memory)
    {
        uint buffer = 0;
        genBuffers(1, &buffer);
        bindBuffer(ArrayBuffer, buffer);
        const int flags = MapWrite | MapPersistent | MapCoherent;
        bufferStorage(ArrayBuffer, (nint)bytes, null, flags);
        memory = mapBufferRange(ArrayBuffer, 0, (nint)bytes, flags);
        bindBuffer(ArrayBuffer, 0);
        if (memory == null)
        {
            deleteBuffers(1, &buffer);
            return 0;
        }

        return buffer;
    }

    /// <summary>Unmaps and deletes a buffer made by <see cref="CreateMapped"/>; the driver keeps it until draws in flight are done with it.</summary>
    public void DeleteMapped(uint buffer)
    {
        bindBuffer(ArrayBuffer, buffer);
        _ = unmapBuffer(ArrayBuffer);
        bindBuffer(ArrayBuffer, 0);
        deleteBuffers(1, &buffer);
    }

    public nint PlaceFence() => fenceSync(SyncGpuCommandsComplete, 0);

    /// <summary>Waits until the driver is past the fence; a failed wait (a lost context) ends it.</summary>
    public void WaitFence(nint fence)
    {
        if (fence == 0)
        {
            return;
        }

        while (true)
        {
            // Passed (already or during the wait), or a failed wait: either way, nothing more to wait for.
            if (clientWaitSync(fence, SyncFlushCommands, WaitSlice) != TimeoutExpired)
            {
                return;
            }
        }
    }

    public void DeleteFence(nint fence)
    {
        if (fence != 0)
        {
            deleteSync(fence);
        }
    }
}
