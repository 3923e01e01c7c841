using System.Text.Json;

namespace MarketBrawl.Engine;

/// <summary>
/// A downloaded bundle of data assets (see <see cref="ContentBundleFormat"/>). Assets are read by path
/// through the resource type registry, once each, on first request; a missing or mistyped asset gives
/// null with a warning. Unloading lets go of the bundle's data; with unloadAllObjects the assets
/// already taken are forgotten by the bundle too, so none of them is handed out again.
/// </summary>
public sealed class ContentBundle
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, byte[]> assets;
    private readonly Dictionary<string, object> taken = new(StringComparer.Ordinal);

    internal ContentBundle(Runtime runtime, ContentBundleData data)
    {
        this.runtime = runtime;
        Name = data.Name;
        assets = data.Assets;
    }

    public string Name { get; }

    public bool IsLoaded { get; private set; } = true;

    public IReadOnlyCollection<string> AssetPaths => assets.Keys;

    public bool Contains(string path) => assets.ContainsKey(path);

    public T? LoadAsset<T>(string path)
        where T : class
    {
        if (!IsLoaded)
        {
            runtime.Log.Warning($"Bundle '{Log.Escape(Name)}' is unloaded; asset '{Log.Escape(path)}' is not available.");
            return null;
        }

        if (taken.TryGetValue(path, out var known))
        {
            return known as T;
        }

        if (!assets.TryGetValue(path, out byte[]? json))
        {
            return null;
        }

        var asset = Deserialize(path, json);
        if (asset is not null)
        {
            taken[path] = asset;
        }

        return asset as T;
    }

    public void Unload(bool unloadAllObjects)
    {
        IsLoaded = false;
        assets.Clear();
        if (unloadAllObjects)
        {
            taken.Clear();
        }
    }

    public override string ToString() => Name;

    private object? Deserialize(string path, byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, AssetJson.Document);
            string? typeName = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            if (typeName is null || !runtime.Resources.Types.TryGet(typeName, out var type))
            {
                runtime.Log.Warning($"Bundle asset '{Log.Escape(path)}' names an unknown type '{Log.Escape(typeName)}'.");
                return null;
            }

            object? asset = AssetJson.ReadData(doc.RootElement, type);
            AssetJson.NameAfterPath(asset, path);
            return asset;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            runtime.Log.Warning($"Bundle asset '{Log.Escape(path)}' could not be read: {Log.Escape(ex.Message)}");
            return null;
        }
    }
}
