using System.Numerics;
using System.Runtime.CompilerServices;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// A runtime's enabled health bars. With a crowd, the first bar to turn in a frame has every bar's
/// turn worked out on the worker threads from the transforms as they stand; each bar, at its own turn,
/// uses that only if neither it nor the camera has changed since (by version), so it writes what it
/// would have worked out itself.
/// </summary>
internal sealed class HealthBarCrowd
{
    private static readonly ConditionalWeakTable<Runtime, HealthBarCrowd> Crowds = new();

    private const int BarsPerChunk = 128;
    private const int DefaultPrepareFrom = 1_024;

    private readonly List<HealthBarBillboard> bars = new();
    private readonly GameClock clock;
    private readonly Action<int, int> prepare;
    private long preparedFrame = -1;
    private Transform? camera;
    private long cameraVersion;
    private Vector3 cameraPosition;

    private HealthBarCrowd(Runtime runtime)
    {
        clock = runtime.Clock;
        prepare = Prepare;
    }

    /// <summary>From this many enabled bars their turns are worked out on several threads.</summary>
    public int PrepareFrom { get; set; } = DefaultPrepareFrom;

    public int Count => bars.Count;

    public static HealthBarCrowd For(Runtime runtime) => Crowds.GetValue(runtime, static r => new HealthBarCrowd(r));

    /// <summary>Lists a bar; its place is its <see cref="HealthBarBillboard.CrowdSlot"/>.</summary>
    public void Add(HealthBarBillboard bar)
    {
        if (bar.CrowdSlot >= 0)
        {
            return;
        }

        bar.CrowdSlot = bars.Count;
        bars.Add(bar);
    }

    public void Remove(HealthBarBillboard bar)
    {
        int slot = bar.CrowdSlot;
        if (slot < 0 || slot >= bars.Count || !ReferenceEquals(bars[slot], bar))
        {
            return;
        }

        // The order of the list doesn't matter: each bar's turn is worked out on its own.
        var last = bars[^1];
        bars[slot] = last;
        last.CrowdSlot = slot;
        bars.RemoveAt(bars.Count - 1);
        bar.CrowdSlot = -1;
    }

    /// <summary>Once a frame, at the first bar's turn: every bar's turn for this camera as things stand.</summary>
    public void PrepareOnce(Transform cameraTransform, long version)
    {
        long frame = clock.FrameCount;
        if (frame == preparedFrame)
        {
            return;
        }

        preparedFrame = frame;
        if (bars.Count < PrepareFrom)
        {
            return;
        }

        camera = cameraTransform;
        cameraVersion = version;
        cameraPosition = cameraTransform.Position;
        ParallelPass.Shared.Run(bars.Count, BarsPerChunk, prepare);
        camera = null;
    }

    private void Prepare(int start, int end)
    {
        var cameraTransform = camera!;
        for (int i = start; i < end; i++)
        {
            bars[i].Prepare(cameraTransform, cameraVersion, cameraPosition);
        }
    }
}
