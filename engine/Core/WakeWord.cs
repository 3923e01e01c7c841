using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MarketBrawl.Engine;

/// <summary>
/// A number threads sleep on until it changes, and the call that wakes some of them. On Linux it is
/// the kernel's own wait on a word of memory: one call wakes several sleepers, where waking each on an
/// event of its own costs a call apiece (about 20 µs each on a virtual machine). Elsewhere a monitor.
/// </summary>
internal sealed unsafe partial class WakeWord
{
    private const int FutexWait = 0;
    private const int FutexWake = 1;
    private const int FutexPrivate = 128;
    private const long SysFutex = 202;

    // Pinned, so the kernel's address for the word stays the same while the collector compacts.
    private readonly int[] word = GC.AllocateArray<int>(16, pinned: true);
    private readonly bool kernelWait = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;
    private readonly object gate = new();

    public int Value => Volatile.Read(ref word[0]);

    /// <summary>Changes the number; a full fence, so what a sleeper reads next is seen in the same order.</summary>
    public void Set(int value) => Interlocked.Exchange(ref word[0], value);

    /// <summary>
    /// Sleeps while the number is <paramref name="seen"/>, at most <paramref name="timeoutTicks"/>
    /// <see cref="System.Diagnostics.Stopwatch"/> ticks (-1: no limit); may also return early for no reason.
    /// </summary>
    public void SleepWhile(int seen, long timeoutTicks = -1)
    {
        if (kernelWait)
        {
            if (timeoutTicks < 0)
            {
                Futex(FutexWait, seen, null);
                return;
            }

            long nanoseconds = (long)(timeoutTicks * (1_000_000_000.0 / System.Diagnostics.Stopwatch.Frequency));
            var timeout = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
            Futex(FutexWait, seen, &timeout);
            return;
        }

        lock (gate)
        {
            if (Value == seen)
            {
                if (timeoutTicks < 0)
                {
                    Monitor.Wait(gate);
                }
                else
                {
                    Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Max(timeoutTicks, 1) / (double)System.Diagnostics.Stopwatch.Frequency));
                }
            }
        }
    }

    /// <summary>Wakes up to <paramref name="count"/> sleepers (every one where the monitor is used).</summary>
    public void Wake(int count)
    {
        if (kernelWait)
        {
            Futex(FutexWake, count, null);
            return;
        }

        lock (gate)
        {
            Monitor.PulseAll(gate);
        }
    }

    private void Futex(int operation, int value, TimeSpec* timeout) =>
        Syscall(SysFutex, (nint)Unsafe.AsPointer(ref word[0]), operation | FutexPrivate, value, (nint)timeout, 0, 0);

    [LibraryImport("libc", EntryPoint = "syscall")]
    private static partial nint Syscall(long number, nint address, int operation, int value, nint timeout, nint address2, int value3);

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
