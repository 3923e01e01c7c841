/*
 * Checks how the resource store finds data assets by path, fills their fields, and answers when an
 * asset is missing, unreadable or of another type. Make builds a fresh Runtime for a test,
 * registers the two asset types under the names "Tuning" and "Other", and adds this test assembly
 * as a source of embedded assets.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Resources;

public sealed class ResourceStoreTests
{
    /// <summary>
    /// The initial values matter: a field that the asset's data leaves out must keep them.
    /// </summary>
    public sealed class TuningAsset : DataAsset
    {
        public int speed = 3;
        public string label = "default";
    }

    public sealed class OtherAsset : DataAsset
    {
        public float value;
    }

    private static Runtime Make()
    {
        var runtime = new Runtime();
        runtime.Resources.Types.Register<TuningAsset>("Tuning");
        runtime.Resources.Types.Register<OtherAsset>("Other");
        runtime.Resources.AddAssembly(typeof(ResourceStoreTests).Assembly);
        return runtime;
    }

    [Fact]
    public void AnEmbeddedAssetLoadsByPathWithDefaultsForAbsentFields()
    {
        var asset = Make().Resources.Load<TuningAsset>("Test/Fast");
        Assert.NotNull(asset);
        // The 9 comes from the data, as the type's own default is 3; the label is absent there and
        // keeps its default. The name is the last part of the path.
        Assert.Equal(9, asset!.speed);
        Assert.Equal("default", asset.label);
        Assert.Equal("Fast", asset.name);
    }

    [Theory]
    [InlineData("Test/Missing")]
    [InlineData("Test/UnknownType")]
    [InlineData("Test/Broken")]
    public void MissingUnknownOrBrokenAssetsGiveNull(string path) => Assert.Null(Make().Resources.Load<TuningAsset>(path));

    [Theory]
    [InlineData(null)]
    [InlineData("Test/NullData")]
    public void ANullPathOrAnAssetWithNullDataGivesNullWithOneWarning(string? path)
    {
        var runtime = Make();
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        Assert.Null(runtime.Resources.Load<TuningAsset>(path));
        // The single line shows that a failed load warns once. LoadAll with null comes after this
        // check, so its own logging is not covered.
        Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, log.Lines[0].Level);
        Assert.Empty(runtime.Resources.LoadAll<TuningAsset>(null));
    }

    [Fact]
    public void AnAssetOfAnotherTypeGivesNull() => Assert.Null(Make().Resources.Load<OtherAsset>("Test/Fast"));

    [Fact]
    public void LoadAllTakesTheFolderInPathOrderAndSkipsOtherTypes()
    {
        var runtime = Make();
        runtime.Resources.Add("Test/Code", new TuningAsset { speed = 1 });
        var all = runtime.Resources.LoadAll<TuningAsset>("Test");
        // "Code" is added last, from code, yet comes first, so the order follows the path and not
        // the order or source of adding.
        Assert.Equal(new[] { "Code", "Fast", "Slow" }, all.ConvertAll(a => a.name));
    }
}
