using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace MarketBrawl.Engine;

/// <summary>
/// Asks the processor for an object's first cache lines ahead of its use: a crowd's components,
/// objects and transforms lie all over the heap, and asked for a few places ahead their misses
/// overlap. A hint only: nothing is read through the address, so an object the collector moves
/// meanwhile costs one wasted fetch.
/// </summary>
internal static class Prefetch
{
    private const int LineBytes = 64;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? target)
    {
        if (Sse.IsSupported && target is not null)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.As<RawObject>(target).FirstByte));
        }
    }

    /// <summary>The object's first <paramref name="lines"/> cache lines.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? target, int lines)
    {
        if (Sse.IsSupported && target is not null)
        {
            byte* first = (byte*)Unsafe.AsPointer(ref Unsafe.As<RawObject>(target).FirstByte);
            for (int line = 0; line < lines; line++)
            {
                Sse.Prefetch0(first + (line * LineBytes));
            }
        }
    }

    // Only for the address of an object's first field; never read through.
    private sealed class RawObject
    {
        public byte FirstByte = 0;
    }
}
