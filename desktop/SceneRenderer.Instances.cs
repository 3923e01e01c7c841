using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// Where the frame's instance rows go. Mesa's driver thread makes the game wait for it to catch up on
/// every upload larger than one of its command slots (8 KB), and a crowd's rows are megabytes: so,
/// where the context allows, the rows are written straight into a buffer mapped for good, one region
/// a frame in turn (see <see cref="InstanceRing"/>), and no upload is made at all. Elsewhere they are
/// written to memory of our own and uploaded as before.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Set (to anything) to upload the rows each frame instead of writing them into a mapped buffer; a measuring aid.</summary>
    private const string NoMappedRowsVariable = "MARKETBRAWL_NO_MAPPED_ROWS";

    // The frame being prepared writes one region while the driver may still read the last frame's;
    // the third leaves a device that runs a frame behind the time to finish without a wait.
    private const int RowRegions = 3;

    private GlBufferCalls? bufferCalls;
    private InstanceRing? rowRing;
    private float* mappedRows;

    // Where this frame's rows are written: the current region, or instanceData.
    private float* frameRows;

    // The first row of this frame's rows in instanceBuffer (the region's start); draws add it to their first instance.
    private int instanceBase;

    /// <summary>After a frame was shown (the driver has caught up with every call up to it): the fences of the regions.</summary>
    public void FrameShown() => rowRing?.Shown();

    private void StartInstanceRows()
    {
        bufferCalls = Environment.GetEnvironmentVariable(NoMappedRowsVariable) is null ? GlBufferCalls.Load() : null;
        if (bufferCalls is not null)
        {
            rowRing = new InstanceRing(RowRegions, new GlDrawFences(bufferCalls));
        }
    }

    /// <summary>Picks where this frame's rows go; call after the buffer is large enough for them.</summary>
    private void BeginRows()
    {
        if (rowRing is not null && mappedRows != null)
        {
            instanceBase = rowRing.Next() * instanceCapacity;
            frameRows = mappedRows + ((long)instanceBase * FloatsPerInstance);
        }
        else
        {
            instanceBase = 0;
            fixed (float* rows = instanceData)
            {
                // Pinned for good (allocated so), so the pointer stays valid for the writing threads.
                frameRows = rows;
            }
        }
    }

    /// <summary>Hands rows first..first+n of this frame to the driver: nothing to do when they were written into the mapped buffer.</summary>
    private void UploadRows(int first, int n)
    {
        if (n > 0 && mappedRows == null)
        {
            Rlgl.UpdateVertexBuffer(instanceBuffer, frameRows + ((long)first * FloatsPerInstance), n * InstanceStride, first * InstanceStride);
        }
    }

    /// <summary>Copies this frame's row <paramref name="from"/> to row <paramref name="to"/>.</summary>
    private void CopyRow(int from, int to) =>
        new Span<float>(frameRows + ((long)from * FloatsPerInstance), FloatsPerInstance).CopyTo(new Span<float>(frameRows + ((long)to * FloatsPerInstance), FloatsPerInstance));

    private void EnsureInstanceBuffer(int needed)
    {
        if (needed <= instanceCapacity && instanceBuffer != 0)
        {
            return;
        }

        int capacity = Math.Max(1024, instanceCapacity);
        while (capacity < needed)
        {
            capacity *= 2;
        }

        DeleteInstanceBuffer();
        if (bufferCalls is not null)
        {
            void* memory;
            instanceBuffer = bufferCalls.CreateMapped((long)capacity * InstanceStride * RowRegions, out memory);
            mappedRows = (float*)memory;
            if (instanceBuffer == 0)
            {
                // The driver refused the mapping: upload from now on.
                bufferCalls = null;
                rowRing = null;
            }
            else
            {
                rowRing!.Reset();
            }
        }

        if (instanceBuffer == 0)
        {
            instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceStride, true);
            if (instanceData.Length < capacity * FloatsPerInstance)
            {
                instanceData = GC.AllocateArray<float>(capacity * FloatsPerInstance, pinned: true);
            }
        }

        instanceBufferNumber++;
        instanceCapacity = capacity;
    }

    private void DeleteInstanceBuffer()
    {
        if (instanceBuffer == 0)
        {
            return;
        }

        if (mappedRows != null)
        {
            bufferCalls!.DeleteMapped(instanceBuffer);
            mappedRows = null;
        }
        else
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        }

        instanceBuffer = 0;
    }
}
