using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

public sealed class ParallelPassTests
{
    [Theory]
    [InlineData(0, 0, 16)]
    [InlineData(0, 100, 16)]
    [InlineData(3, 10, 16)]
    [InlineData(3, 1000, 16)]
    [InlineData(3, 1000, 7)]
    [InlineData(1, 513, 512)]
    public void EveryIndexIsVisitedExactlyOnceInChunksThatStartOnAChunkBoundary(int workers, int count, int chunk)
    {
        using var pass = new ParallelPass(workers, "test pass");
        var visits = new int[count];
        int misplaced = 0;
        for (int round = 0; round < 3; round++)
        {
            Array.Clear(visits);
            pass.Run(count, chunk, (start, end) =>
            {
                if (start % chunk != 0 || end - start > chunk)
                {
                    Interlocked.Increment(ref misplaced);
                }

                for (int i = start; i < end; i++)
                {
                    Interlocked.Increment(ref visits[i]);
                }
            });

            Assert.All(visits, v => Assert.Equal(1, v));
        }

        Assert.Equal(0, misplaced);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(2.0)]
    public void WorkersThatSleepBetweenRunsAreWokenForEveryRunWhateverItsChunkCount(double spinMicroseconds)
    {
        // Spinning no longer than this, the workers go to sleep after nearly every run, so each run
        // wakes some of them: none, one or all, as its chunk count asks, racing their falling asleep.
        using var pass = new ParallelPass(4, "test pass", spinMicroseconds);
        var visits = new int[400];
        var random = new Random(3);
        int caller = Environment.CurrentManagedThreadId;
        int chunksByWorkers = 0;
        for (int round = 0; round < 400; round++)
        {
            int count = random.Next(1, visits.Length + 1);
            int chunk = random.Next(1, 60);
            Array.Clear(visits);
            pass.Run(count, chunk, (start, end) =>
            {
                // Long enough per chunk for a woken worker to arrive before the caller is done.
                Thread.SpinWait(2000);
                if (Environment.CurrentManagedThreadId != caller)
                {
                    Interlocked.Increment(ref chunksByWorkers);
                }

                for (int i = start; i < end; i++)
                {
                    Interlocked.Increment(ref visits[i]);
                }
            });

            for (int i = 0; i < visits.Length; i++)
            {
                Assert.Equal(i < count ? 1 : 0, visits[i]);
            }
        }

        Assert.True(chunksByWorkers > 0, "no worker ever woke up for a run");
    }

    [Fact]
    public void ALateWakeLeftFromTheRunBeforeDoesNotEndTheNextRunWhileAChunkIsStillOut()
    {
        // A worker finishes the first run's last chunk and is held before it tells the caller; the
        // caller sees the count and goes on. Its wake arrives in the middle of the second run, while
        // the other worker still holds a chunk: the caller must not return before that chunk is done.
        // The caller spins long enough to see the first run's count before it would sleep on the event.
        using var pass = new ParallelPass(2, "test pass", spinMicroseconds: 50_000);
        int caller = Environment.CurrentManagedThreadId;
        int holding = 0, secondEntered = 0, callerReturned = 0, returnedEarly = -1;
        pass.BeforeLastSet = () =>
        {
            if (Environment.CurrentManagedThreadId != caller && Interlocked.Exchange(ref holding, 0) == 1)
            {
                SpinUntil(() => Volatile.Read(ref secondEntered) == 1);
            }
        };

        Volatile.Write(ref holding, 1);
        int firstWorker = 0;
        pass.Run(2, 1, (start, _) =>
        {
            if (Environment.CurrentManagedThreadId == caller)
            {
                // The worker's chunk must be the last to finish: the caller waits for it to start.
                SpinUntil(() => Volatile.Read(ref firstWorker) != 0);
            }
            else
            {
                Volatile.Write(ref firstWorker, Environment.CurrentManagedThreadId);
                SpinUntil(() => pass.Progress.Completed == 1);
            }
        });

        pass.Run(2, 1, (start, _) =>
        {
            if (Environment.CurrentManagedThreadId == caller)
            {
                SpinUntil(() => Volatile.Read(ref secondEntered) == 1);
                return;
            }

            // The other worker: the held one lets its late wake go once this chunk is under way.
            Volatile.Write(ref secondEntered, 1);
            SpinUntil(() => pass.Progress.Told);
            SpinUntil(() => !pass.Progress.Told || Volatile.Read(ref callerReturned) == 1);
            Volatile.Write(ref returnedEarly, Volatile.Read(ref callerReturned));
        });
        Volatile.Write(ref callerReturned, 1);

        SpinUntil(() => Volatile.Read(ref returnedEarly) >= 0);
        Assert.Equal(0, returnedEarly);
    }

    private static void SpinUntil(Func<bool> condition)
    {
        var spinner = default(SpinWait);
        while (!condition())
        {
            spinner.SpinOnce();
        }
    }

    [Fact]
    public void ARunAfterTheFirstAllocatesNothingOnTheCallingThread()
    {
        using var pass = new ParallelPass(2, "test pass");
        var sums = new long[4096];
        Action<int, int> work = (start, end) =>
        {
            for (int i = start; i < end; i++)
            {
                sums[i] += i;
            }
        };
        pass.Run(sums.Length, 256, work);

        long before = ThreadAllocations.Start();
        for (int round = 0; round < 20; round++)
        {
            pass.Run(sums.Length, 256, work);
        }

        Assert.Equal(0, ThreadAllocations.Since(before));
        Assert.Equal(21L * 4095, sums[4095]);
    }

    [Fact]
    public void ARunStartedInsideABodyIsDoneByItsCallerAndCoversItsRange()
    {
        using var pass = new ParallelPass(3, "test pass");
        var inner = new int[64 * 100];
        pass.Run(64, 4, (start, end) =>
        {
            for (int i = start; i < end; i++)
            {
                int row = i;
                pass.Run(100, 10, (s, e) =>
                {
                    for (int k = s; k < e; k++)
                    {
                        Interlocked.Increment(ref inner[row * 100 + k]);
                    }
                });
            }
        });

        Assert.All(inner, v => Assert.Equal(1, v));
    }

    [Fact]
    public void ABodyThatThrowsFailsOnTheCallerAndTheNextRunCoversEveryIndex()
    {
        using var pass = new ParallelPass(3, "test pass");
        var visits = new int[1000];
        var error = Assert.Throws<InvalidOperationException>(() => pass.Run(visits.Length, 10, (start, end) =>
        {
            if (start == 500)
            {
                throw new InvalidOperationException("chunk 50");
            }

            for (int i = start; i < end; i++)
            {
                Interlocked.Increment(ref visits[i]);
            }
        }));
        Assert.Equal("chunk 50", error.Message);
        Assert.Equal(990, visits.Sum());

        Array.Clear(visits);
        pass.Run(visits.Length, 10, (start, end) =>
        {
            for (int i = start; i < end; i++)
            {
                Interlocked.Increment(ref visits[i]);
            }
        });
        Assert.All(visits, v => Assert.Equal(1, v));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(2.0)]
    [InlineData(2000.0)]
    public void ACallerTakingAnEvenShareLeavesTheRestToTheWorkersAndReturnsOnlyWhenEveryChunkIsDone(double spinMicroseconds)
    {
        // The caller stops after its share and sleeps; whichever worker ends the last chunk wakes it,
        // racing its falling asleep. Chunks of uneven length end in any order.
        using var pass = new ParallelPass(3, "test pass", spinMicroseconds) { CallerTakesEvenShare = true };
        var visits = new int[300];
        var random = new Random(5);
        int caller = Environment.CurrentManagedThreadId;
        for (int round = 0; round < 300; round++)
        {
            int count = random.Next(1, visits.Length + 1);
            int chunk = random.Next(1, 40);
            int chunks = (count + chunk - 1) / chunk;
            int byCaller = 0;
            Array.Clear(visits);
            pass.Run(count, chunk, (start, end) =>
            {
                Thread.SpinWait(50 * (start % 7));
                if (Environment.CurrentManagedThreadId == caller)
                {
                    byCaller++;
                }

                for (int i = start; i < end; i++)
                {
                    Interlocked.Increment(ref visits[i]);
                }
            });

            for (int i = 0; i < visits.Length; i++)
            {
                Assert.Equal(i < count ? 1 : 0, visits[i]);
            }

            // A run of one chunk is the caller's alone; otherwise at most one thread's share of four, rounded down.
            Assert.True(chunks == 1 ? byCaller == 1 : byCaller <= chunks / 4, $"caller took {byCaller} of {chunks} chunks");
        }

        var error = Assert.Throws<InvalidOperationException>(() => pass.Run(100, 10, (start, _) =>
        {
            if (start == 90)
            {
                throw new InvalidOperationException("last chunk");
            }
        }));
        Assert.Equal("last chunk", error.Message);
    }
}
