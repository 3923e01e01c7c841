/*
 * Times one host step over 1,000 or 10,000 objects, each with a Ticker whose OnFrame does a single
 * addition.
 */
using BenchmarkDotNet.Attributes;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>One frame step of the engine with components that have a per-frame callback.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(1_000, 10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Components; i++)
        {
            host.Runtime.CreateObject("c").AddComponent<Ticker>();
        }

        // Ten untimed frames keep work done only in the first frames after creation out of the
        // figures.
        host.StepFrames(10);
    }

    [Benchmark]
    public void Step() => host.Step(1f / 60f);

    private sealed class Ticker : Component
    {
        private float accumulated;

        protected internal override void OnFrame() => accumulated += Time.Delta;
    }
}
