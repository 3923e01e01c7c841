/*
 * Checks the zip-based bundle format from both sides: what Write produces must come back through
 * Read, and malformed archives, manifests or sizes must end in InvalidDataException. Good bundles
 * come from the Write helper, while bad manifests are put into a hand-made archive, since the
 * writer builds its own manifest. The path rule is tested directly through IsAssetPath.
 */
using System.IO.Compression;

namespace MarketBrawl.Engine.Tests.Networking;

public class ContentBundleFormatTests
{
    [Fact]
    public void A_written_bundle_reads_back_with_its_name_and_assets()
    {
        var data = ContentBundleFormat.Read(Write("props", ("Props/Barrel", """{ "type": "T", "data": {} }"""), ("Props/Crate", "{}")));

        Assert.Equal("props", data.Name);
        // The keys are sorted first, so the test does not depend on the order in which the assets
        // are held.
        Assert.Equal(new[] { "Props/Barrel", "Props/Crate" }, data.Assets.Keys.Order());
        Assert.Equal("{}", System.Text.Encoding.UTF8.GetString(data.Assets["Props/Crate"]));
    }

    /// <summary>
    /// The cases cover a wrong or absent format number, assets that are not an array of strings, a
    /// path that climbs out, a listed asset with no entry, and text that is not a JSON object. Null
    /// stands for an archive with no manifest entry at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 2, "name": "x", "assets": [] }""")]
    [InlineData("""{ "name": "x", "assets": [] }""")]
    [InlineData("""{ "format": 1, "assets": {} }""")]
    [InlineData("""{ "format": 1, "assets": ["../escape"] }""")]
    [InlineData("""{ "format": 1, "assets": ["Listed/Missing"] }""")]
    [InlineData("""{ "format": 1, "assets": [3] }""")]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    [InlineData(null)]
    public void A_bundle_with_a_bad_or_missing_manifest_is_invalid_data(string? manifest)
    {
        using var stream = new MemoryStream();
        // The archive must be disposed before the bytes are taken below, because a zip's central
        // directory is written only then.
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            if (manifest is not null)
            {
                using var writer = new StreamWriter(archive.CreateEntry(ContentBundleFormat.ManifestEntry).Open());
                writer.Write(manifest);
            }
        }

        Assert.Throws<InvalidDataException>(() => ContentBundleFormat.Read(stream.ToArray()));
    }

    [Fact]
    public void Bytes_that_are_no_archive_are_invalid_data()
    {
        Assert.Throws<InvalidDataException>(() => ContentBundleFormat.Read("hello"u8.ToArray()));
        // A zip's directory sits at its end, so the first 40 bytes alone can't be opened as an
        // archive.
        Assert.Throws<InvalidDataException>(() => ContentBundleFormat.Read(Write("x", ("A/B", "{}"))[..40]));
    }

    [Fact]
    public void A_bundle_that_unpacks_past_the_cap_is_invalid_data()
    {
        // Each asset is 600 bytes and would pass the cap of 1000 alone; together they make 1200,
        // so the cap must apply to the sum.
        byte[] bundle = Write("big", ("A/One", new string(' ', 600)), ("A/Two", new string(' ', 600)));

        Assert.Equal(2, ContentBundleFormat.Read(bundle, 2000).Assets.Count);
        Assert.Throws<InvalidDataException>(() => ContentBundleFormat.Read(bundle, 1000));
    }

    [Theory]
    [InlineData("Items/Sword", true)]
    [InlineData("Sword", true)]
    [InlineData("", false)]
    [InlineData("../Sword", false)]
    [InlineData("Items/./Sword", false)]
    [InlineData("Items//Sword", false)]
    [InlineData("/Items/Sword", false)]
    [InlineData("Items\\Sword", false)]
    [InlineData("C:Sword", false)]
    [InlineData("Items/Sw\nord", false)]
    public void Asset_paths_are_relative_plain_segments(string path, bool valid) =>
        Assert.Equal(valid, ContentBundleFormat.IsAssetPath(path));

    private static byte[] Write(string name, params (string Path, string Json)[] assets)
    {
        using var stream = new MemoryStream();
        ContentBundleFormat.Write(stream, name, assets.Select(a => new KeyValuePair<string, string>(a.Path, a.Json)));
        return stream.ToArray();
    }
}
