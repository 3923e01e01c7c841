/*
 * Finds assets by path, reading an embedded JSON file on first request and handing out the cached
 * object afterwards. AddAssembly only indexes resource names; Load parses the file through
 * LoadFile and AssetJson, and LoadAll gathers matching paths and calls Load for each. The type a
 * file names must be registered in Types before that file is loaded. Callers that ask for the same
 * path share one instance, so a change made through one reference shows in the others.
 */
using System.Reflection;
using System.Text.Json;

namespace MarketBrawl.Engine;

/// <summary>
/// Design-time assets by path ("Folder/Name", no extension). Assets come from JSON files embedded in
/// an assembly under a logical name "assets/Folder/Name.json", shaped { "type": "...", "data": { fields } },
/// or are added in code. A missing or mistyped asset gives null.
/// </summary>
public sealed class ResourceStore
{
    private readonly Log log;
    /// <summary>
    /// Checked before the file index, so an asset added in code hides an embedded file with the
    /// same path.
    /// </summary>
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Assembly Assembly, string Resource)> files = new(StringComparer.Ordinal);

    internal ResourceStore(Log log) => this.log = log;

    public AssetTypeRegistry Types { get; } = new();

    /// <summary>Makes the assembly's embedded "assets/…json" resources loadable by path.</summary>
    public void AddAssembly(Assembly assembly)
    {
        const string prefix = "assets/";
        foreach (string resource in assembly.GetManifestResourceNames())
        {
            if (resource.StartsWith(prefix, StringComparison.Ordinal) && resource.EndsWith(".json", StringComparison.Ordinal))
            {
                string path = resource[prefix.Length..^".json".Length].Replace('\\', '/');
                // The indexer overwrites, so when two assemblies hold the same path, the one added
                // later supplies the file.
                files[path] = (assembly, resource);
            }
        }
    }

    /// <summary>Adds an asset built in code under a path.</summary>
    public void Add(string path, object asset)
    {
        AssetJson.NameAfterPath(asset, path);
        loaded[path] = asset;
    }

    public T? Load<T>(string? path)
        where T : class
    {
        if (path is null)
        {
            log.Warning($"An asset of type {typeof(T).Name} was asked for without a path.");
            return null;
        }

        if (!loaded.TryGetValue(path, out var asset))
        {
            // A failed load is not cached: the next request tries again and repeats any warning,
            // and it can succeed once the missing type is registered.
            asset = LoadFile(path);
            if (asset is null)
            {
                return null;
            }

            loaded[path] = asset;
        }

        // An asset of another type gives null here without a warning and stays cached for callers
        // that ask for its real type.
        return asset as T;
    }

    /// <summary>Every asset of the type directly in the folder or below it, in path order.</summary>
    public List<T> LoadAll<T>(string? folder)
        where T : class
    {
        if (folder is null)
        {
            log.Warning($"Assets of type {typeof(T).Name} were asked for without a folder.");
            return new List<T>();
        }

        // The added slash keeps "Food" from matching "FoodOld/Apple"; an empty folder matches
        // every path.
        string prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        // Collecting paths first drops duplicates found in both dictionaries, and lets Load add to
        // the cache without changing a dictionary that is being enumerated.
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in files.Keys)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                paths.Add(path);
            }
        }

        foreach (var path in loaded.Keys)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                paths.Add(path);
            }
        }

        var result = new List<T>();
        foreach (var path in paths)
        {
            // The type is known only after loading, so assets of other types below the folder are
            // parsed and cached too, then left out.
            if (Load<T>(path) is { } asset)
            {
                result.Add(asset);
            }
        }

        return result;
    }

    private object? LoadFile(string path)
    {
        if (!files.TryGetValue(path, out var file))
        {
            return null;
        }

        try
        {
            using var stream = file.Assembly.GetManifestResourceStream(file.Resource)!;
            using var doc = JsonDocument.Parse(stream, AssetJson.Document);
            string? typeName = doc.RootElement.TryGetProperty("type", out var t) ? t.GetString() : null;
            if (typeName is null || !Types.TryGet(typeName, out var type))
            {
                log.Warning($"Asset '{Log.Escape(path)}' names an unknown type '{Log.Escape(typeName)}'.");
                return null;
            }

            object? asset = AssetJson.ReadData(doc.RootElement, type);
            // Null comes from an explicit "data": null; a file without "data" gets a default
            // instance instead.
            if (asset is null)
            {
                log.Warning($"Asset '{Log.Escape(path)}' has no data.");
                return null;
            }

            AssetJson.NameAfterPath(asset, path);
            return asset;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            // A root that is not an object, or a "type" that is not a string, raises
            // InvalidOperationException and ends here; exceptions of other kinds reach the caller.
            log.Warning($"Asset '{Log.Escape(path)}' could not be read: {Log.Escape(ex.Message)}");
            return null;
        }
    }
}
