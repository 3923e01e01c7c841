namespace MarketBrawl.Desktop;

/// <summary>
/// Runs one body over the chunks of a range on a few standing threads and the calling thread, which
/// takes chunks too and only waits for chunks already taken, so a busy machine slows the pass down
/// no further than doing it alone. Nothing is allocated per pass.
/// </summary>
internal sealed class ParallelPass : IDisposable
{
    private readonly Thread[] workers;
    private readonly ManualResetEventSlim[] starts;
    private readonly CountdownEvent done;
    private Action<int, int>? body;
    private int total;
    private int chunk;
    private int nextStart;
    private volatile bool stopping;

    public ParallelPass(int workerCount, string name)
    {
        workers = new Thread[workerCount];
        starts = new ManualResetEventSlim[workerCount];
        done = new CountdownEvent(1);
        for (int i = 0; i < workerCount; i++)
        {
            starts[i] = new ManualResetEventSlim(false);
            int index = i;
            workers[i] = new Thread(() => Work(index)) { IsBackground = true, Name = name };
            workers[i].Start();
        }
    }

    /// <summary>Calls <paramref name="work"/>(start, end) for chunks covering 0..<paramref name="count"/>; returns when all are done.</summary>
    public void Run(int count, int chunkSize, Action<int, int> work)
    {
        body = work;
        total = count;
        chunk = chunkSize;
        nextStart = 0;
        if (count <= chunkSize || workers.Length == 0)
        {
            TakeChunks();
            body = null;
            return;
        }

        done.Reset(workers.Length);
        for (int i = 0; i < starts.Length; i++)
        {
            starts[i].Set();
        }

        TakeChunks();
        done.Wait();
        body = null;
    }

    public void Dispose()
    {
        stopping = true;
        for (int i = 0; i < starts.Length; i++)
        {
            starts[i].Set();
        }

        for (int i = 0; i < workers.Length; i++)
        {
            workers[i].Join();
            starts[i].Dispose();
        }

        done.Dispose();
    }

    private void TakeChunks()
    {
        var work = body!;
        while (true)
        {
            int start = Interlocked.Add(ref nextStart, chunk) - chunk;
            if (start >= total)
            {
                return;
            }

            work(start, Math.Min(total, start + chunk));
        }
    }

    private void Work(int index)
    {
        var start = starts[index];
        while (true)
        {
            start.Wait();
            start.Reset();
            if (stopping)
            {
                return;
            }

            TakeChunks();
            done.Signal();
        }
    }
}
