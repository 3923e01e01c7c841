/*
 * Times a bundle download from creating the request to reading its result. Setup builds the
 * archive in memory and serves it from a loopback server that must live until Cleanup; Download
 * sends a request and steps the host until it is done.
 */
using BenchmarkDotNet.Attributes;
using MarketBrawl.Engine;
using MarketBrawl.Tests.Networking;

namespace MarketBrawl.Bench;

/// <summary>A 10 MB content bundle fetched over loopback HTTP, opened off the main thread and settled on it.</summary>
[MemoryDiagnoser]
public class BundleDownloadBenchmarks
{
    private const int Assets = 10;
    /// <summary>
    /// The length of one asset's Base64 text: 786,432 random bytes, three quarters of this, encode
    /// to 1,048,576 characters.
    /// </summary>
    private const int AssetBytes = 1024 * 1024;

    private LoopbackServer server = null!;
    private HeadlessHost host = null!;
    private string address = null!;

    public int BundleBytes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        // A fixed seed gives the same blobs in every setup, so runs can be compared.
        var random = new Random(7);
        var assets = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < Assets; i++)
        {
            // Base64 of random bytes hardly compresses, so the archive stays near 10 MB on the wire.
            var blob = new byte[AssetBytes * 3 / 4];
            random.NextBytes(blob);
            assets.Add(new("Blobs/Blob" + i, "{ \"type\": \"Blob\", \"data\": { \"text\": \"" + Convert.ToBase64String(blob) + "\" } }"));
        }

        using var stream = new MemoryStream();
        ContentBundleFormat.Write(stream, "blobs", assets);
        byte[] bundle = stream.ToArray();
        BundleBytes = bundle.Length;
        Console.WriteLine("// bundle bytes: " + BundleBytes);

        server = new LoopbackServer();
        server.Serve("/blobs.bundle", bundle);
        address = server.Address("/blobs.bundle");
        host = new HeadlessHost();
    }

    [GlobalCleanup]
    public void Cleanup() => server.Dispose();

    [Benchmark]
    public int Download()
    {
        using var request = host.Runtime.Web.GetContentBundle(address);
        request.Send();
        // Each turn steps the host so the request can settle on this thread, then yields to other
        // threads.
        while (!request.IsDone)
        {
            host.Step();
            Thread.Yield();
        }

        // Bundle is read only after success; -1 marks a failed download.
        return request.Result == WebRequestResult.Success ? request.Bundle!.AssetPaths.Count : -1;
    }
}
