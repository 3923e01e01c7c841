/*
 * Runs the bundle downloader against a local HTTP server and checks its log lines, its callbacks
 * and the number of requests that reach the server. The constructor sets up one route per outcome:
 * a good bundle, two unusable ones, two HTTP errors and a dropped connection. Resolve starts a
 * request whose callbacks fill loaded or raise errors, and rig.Settle then waits for the expected
 * state. The tests also pin what happens to a tag while it is loading, once it is buffered, and
 * after a failure or a release.
 */
using System.Text;
using harrowfen.VantorelGames.EngineModules;
using MarketBrawl.Engine;
using MarketBrawl.Tests.Networking;
using Sdk.Tests.Support;

namespace Sdk.Tests.Remote;

public sealed class RemoteBundlesTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly RemoteRig rig = new();
    private readonly EngineRemoteBundles bundles;
    private readonly List<ContentBundle> loaded = new();
    private int errors;

    public RemoteBundlesTests()
    {
        // Bundle assets name their type as text, so ShopItem has to be registered under that name
        // before a bundle is read.
        rig.Runtime.Resources.Types.Register<ShopItem>("ShopItem");
        bundles = new EngineRemoteBundles(rig.Aggregator, rig.Dispatcher, rig.Runtime);
        server.Serve("/shop.bundle", Bundle("shop", ("Items/Sword", 12), ("Items/Shield", 30)));
        // The text begins with the ZIP signature, so a check of the first bytes alone would accept
        // it; it fails when opened as an archive.
        server.Serve("/corrupt.bundle", Encoding.ASCII.GetBytes("PK\u0003\u0004 this is not really an archive"));
        // This one is a readable archive, but its manifest lists an asset path that climbs out of
        // the bundle.
        server.Serve("/traversal.bundle", RawBundle("""{ "format": 1, "name": "evil", "assets": ["../../etc/passwd"] }"""));
        server.ServeStatus("/missing.bundle", 404);
        server.ServeStatus("/broken.bundle", 500);
        server.ServeDropped("/dropped.bundle", Bundle("big", ("Items/Sword", 1)).Concat(new byte[64 * 1024]).ToArray());
    }

    public void Dispose() => server.Dispose();

    private List<string> Lines => rig.Journal.Lines;

    [Fact]
    public void A_bundle_is_downloaded_once_and_then_served_from_the_buffer()
    {
        Resolve("shop", server.Address("/shop.bundle"));
        rig.Settle(() => loaded.Count == 1);
        // No Settle follows: a buffered bundle is handed over during the call itself, so loaded[1]
        // is already there for the checks below.
        Resolve("shop", server.Address("/shop.bundle"));

        Assert.Equal(
            new[]
            {
                "EngineRemoteBundles Message: Start resolving bundle shop.",
                "EngineRemoteBundles Message: Loading bundle shop.",
                "EngineRemoteBundles Message: Bundle shop loaded successfully.",
                "EngineRemoteBundles Message: Return existing bundle shop from buffer.",
            },
            Lines);
        Assert.Same(loaded[0], loaded[1]);
        Assert.Equal(1, server.Hits("/shop.bundle"));
        Assert.Equal(0, errors);
        Assert.Equal("shop", loaded[0].Name);
        Assert.Equal(12, loaded[0].LoadAsset<ShopItem>("Items/Sword")!.price);
        // An asset's name is the last segment of its path, and a path that is not in the bundle
        // gives null.
        Assert.Equal("Shield", loaded[0].LoadAsset<ShopItem>("Items/Shield")!.name);
        Assert.Null(loaded[0].LoadAsset<ShopItem>("Items/Axe"));
    }

    [Fact]
    public void A_second_request_in_the_same_frame_is_told_the_bundle_is_loading_and_never_answered()
    {
        int secondAnswers = 0;
        Resolve("shop", server.Address("/shop.bundle"));
        // Both callbacks raise the same counter, so an answer of either kind would be noticed. The
        // refused caller gets only a log line and must ask again later.
        bundles.ResolveBundle("shop", server.Address("/shop.bundle"), _ => secondAnswers++, () => secondAnswers++);
        rig.Settle(() => loaded.Count == 1);
        // The extra frames give a late answer the chance to show up before the counter is checked.
        rig.Host.StepFrames(3);

        Assert.Equal("EngineRemoteBundles Error: Bundle shop is in progress of loading.", Lines[2]);
        Assert.Equal(0, secondAnswers);
        Assert.Equal(1, server.Hits("/shop.bundle"));
    }

    /// <summary>
    /// HTTP statuses 404 and 500 are protocol errors, a dropped or refused connection is a
    /// connection error, and a body that arrives whole but is no valid bundle is a data processing
    /// error.
    /// </summary>
    [Theory]
    [InlineData("/missing.bundle", "returned protocol error.")]
    [InlineData("/broken.bundle", "returned protocol error.")]
    [InlineData("/dropped.bundle", "returned connection error.")]
    [InlineData("/corrupt.bundle", "returned data processing error.")]
    [InlineData("/traversal.bundle", "returned data processing error.")]
    [InlineData("refused-port", "returned connection error.")]
    public void A_failed_download_logs_its_result_calls_the_error_callback_once_and_can_be_asked_for_again(string path, string ending)
    {
        // The port is known only at run time, so the row carries the marker refused-port and the
        // address is put together here.
        using var refusing = LoopbackServer.RefusingPort(out int refusedPort);
        string address = path == "refused-port" ? "http://127.0.0.1:" + refusedPort + "/x.bundle" : server.Address(path);
        Resolve("item", address);
        rig.Settle(() => errors == 1);
        rig.Host.StepFrames(3);

        Assert.Equal("EngineRemoteBundles Error: Bundle item " + ending, Lines[^1]);
        Assert.Equal(1, errors);
        Assert.Empty(loaded);

        Resolve("item", address);
        Assert.Equal("EngineRemoteBundles Message: Start resolving bundle item.", Lines[3]);
        rig.Settle(() => errors == 2);
    }

    [Fact]
    public void A_released_bundle_is_unloaded_and_downloaded_again_on_the_next_request()
    {
        Resolve("shop", server.Address("/shop.bundle"));
        rig.Settle(() => loaded.Count == 1);
        var first = loaded[0];
        // Loading the asset before the release shows that afterwards even an asset already handed
        // out is no longer returned.
        _ = first.LoadAsset<ShopItem>("Items/Sword");

        bundles.ReleaseBundle("shop", true);
        Assert.False(first.IsLoaded);
        Assert.Null(first.LoadAsset<ShopItem>("Items/Sword"));
        Resolve("shop", server.Address("/shop.bundle"));
        rig.Settle(() => loaded.Count == 2);

        Assert.NotSame(first, loaded[1]);
        Assert.Equal(2, server.Hits("/shop.bundle"));
        Assert.Contains("EngineRemoteBundles Message: Unload bundle shop.", Lines);
        Assert.Equal(12, loaded[1].LoadAsset<ShopItem>("Items/Sword")!.price);
    }

    [Fact]
    public void Releasing_an_unknown_or_loading_tag_only_logs()
    {
        bundles.ReleaseBundle("nope", false);
        Resolve("shop", server.Address("/shop.bundle"));
        // Releasing a tag that is still loading does not cancel the download: the bundle arrives
        // as usual and stays loaded.
        bundles.ReleaseBundle("shop", false);
        rig.Settle(() => loaded.Count == 1);

        Assert.Equal(
            new[]
            {
                "EngineRemoteBundles Message: Unload bundle nope.",
                "EngineRemoteBundles Error: There is no bundle nope in buffer.",
                "EngineRemoteBundles Message: Start resolving bundle shop.",
                "EngineRemoteBundles Message: Loading bundle shop.",
                "EngineRemoteBundles Message: Unload bundle shop.",
                "EngineRemoteBundles Error: Bundle shop is in progress of loading.",
                "EngineRemoteBundles Message: Bundle shop loaded successfully.",
            },
            Lines);
        Assert.True(loaded[0].IsLoaded);
    }

    /// <summary>
    /// The check comes before the start line, so the refusal is the sole line in the log. A line
    /// break in the address is logged as the two characters \n, which keeps the entry on one line,
    /// and a null address is logged as empty text.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/shop.bundle", "ftp://127.0.0.1/shop.bundle")]
    [InlineData("/etc/passwd", "/etc/passwd")]
    [InlineData("ftp://x/\nEngineRemoteBundles: forged", "ftp://x/\\nEngineRemoteBundles: forged")]
    [InlineData(null, "")]
    public void Only_http_and_https_addresses_are_fetched(string? address, string logged)
    {
        Resolve("x", address);

        Assert.Equal(new[] { "EngineRemoteBundles Error: Bundle x address " + logged + " is refused: only http and https addresses are fetched." }, Lines);
        // The error callback has already run here, before any frame is stepped.
        Assert.Equal(1, errors);
        rig.Host.StepFrames(2);
        Assert.Empty(loaded);
    }

    private void Resolve(string tag, string? address) => bundles.ResolveBundle(tag, address, loaded.Add, () => errors++);

    private static byte[] Bundle(string name, params (string Path, int Price)[] items)
    {
        using var stream = new MemoryStream();
        // Each item becomes a JSON text with a type name and a data object, whose price member
        // fills the field of the same name in ShopItem.
        ContentBundleFormat.Write(stream, name, items.Select(i => new KeyValuePair<string, string>(i.Path, "{ \"type\": \"ShopItem\", \"data\": { \"price\": " + i.Price + " } }")));
        return stream.ToArray();
    }

    /// <summary>
    /// Writes the manifest directly instead of through ContentBundleFormat.Write, so a test can put
    /// any text in it. The archive must be disposed before ToArray, because the ZIP directory is
    /// written at that point; leaveOpen keeps the memory stream open past it.
    /// </summary>
    private static byte[] RawBundle(string manifest)
    {
        using var stream = new MemoryStream();
        using (var archive = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            using var writer = new StreamWriter(archive.CreateEntry(ContentBundleFormat.ManifestEntry).Open());
            writer.Write(manifest);
        }

        return stream.ToArray();
    }

    public sealed class ShopItem : DataAsset
    {
        public int price;
    }
}
