using System.Text.Json;
using System.Text.Json.Serialization;

namespace MarketBrawl.Engine;

/// <summary>
/// The asset text both the resource store and downloaded bundles read: { "type": "...", "data": { fields } },
/// with comments and trailing commas allowed and enums by name.
/// </summary>
internal static class AssetJson
{
    public static readonly JsonDocumentOptions Document = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly JsonSerializerOptions Fields = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The asset of the type from the root's "data", or a default one when it has none.</summary>
    public static object? ReadData(JsonElement root, Type type) =>
        root.TryGetProperty("data", out var data) ? data.Deserialize(type, Fields) : Activator.CreateInstance(type);

    /// <summary>A data asset without a name takes the last part of its path.</summary>
    public static void NameAfterPath(object? asset, string path)
    {
        if (asset is DataAsset named && string.IsNullOrEmpty(named.name))
        {
            int slash = path.LastIndexOf('/');
            named.name = slash < 0 ? path : path[(slash + 1)..];
        }
    }
}
