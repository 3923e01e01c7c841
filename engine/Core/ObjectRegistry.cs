namespace MarketBrawl.Engine;

/// <summary>Every live scene object, with a tag index so find-by-tag is cheap enough for per-frame use.</summary>
public sealed class ObjectRegistry
{
    // A crowd's death removes dozens of parts from lists of a hundred thousand: gap lists, not List.Remove.
    private readonly ObjectList<RegistrySlot> objects = new();
    private readonly Dictionary<string, ObjectList<TagSlot>> byTag = new(StringComparer.Ordinal);

    public IReadOnlyList<SceneObject> All => objects;

    public int Count => objects.LiveCount;

    /// <summary>The runtime's spares of template copies, made on first use.</summary>
    internal TemplatePool? Pool { get; set; }

    internal void Add(SceneObject obj)
    {
        objects.Add(obj);
        TagList(obj.Tag).Add(obj);
    }

    internal void Remove(SceneObject obj)
    {
        objects.Remove(obj);
        if (byTag.TryGetValue(obj.Tag, out var list))
        {
            list.Remove(obj);
        }

        Pool?.OnRemoved(obj);
    }

    internal void OnTagChanged(SceneObject obj, string oldTag)
    {
        if (!obj.IsLive)
        {
            return;
        }

        if (byTag.TryGetValue(oldTag, out var list))
        {
            list.Remove(obj);
        }

        TagList(obj.Tag).Add(obj);
    }

    private ObjectList<TagSlot> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            // Room for a few dozen, so tags of things that come and go (pickups) do not grow their list in play.
            list = new ObjectList<TagSlot>(64);
            byTag[tag] = list;
        }

        return list;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (byTag.TryGetValue(tag, out var list))
        {
            for (int i = 0; i < list.RawCount; i++)
            {
                if (list.RawAt(i) is { ActiveInHierarchy: true, IsGone: false } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public int FindAllWithTag(string tag, List<SceneObject> results)
    {
        int before = results.Count;
        if (byTag.TryGetValue(tag, out var list))
        {
            for (int i = 0; i < list.RawCount; i++)
            {
                if (list.RawAt(i) is { ActiveInHierarchy: true, IsGone: false } found)
                {
                    results.Add(found);
                }
            }
        }

        return results.Count - before;
    }

    /// <summary>The first object with the name; inactive ones only when asked for.</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        for (int i = 0; i < objects.RawCount; i++)
        {
            var obj = objects.RawAt(i);
            if (obj is null)
            {
                continue;
            }

            if (obj.Name == name && !obj.IsGone && (includeInactive || obj.ActiveInHierarchy))
            {
                return obj;
            }
        }

        return null;
    }

    public T? FindOfType<T>(bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < objects.RawCount; i++)
        {
            var obj = objects.RawAt(i);
            if (obj is null || obj.IsGone || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            var found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public int FindAllOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        int before = results.Count;
        for (int i = 0; i < objects.RawCount; i++)
        {
            var obj = objects.RawAt(i);
            if (obj is not null && !obj.IsGone && (includeInactive || obj.ActiveInHierarchy))
            {
                obj.GetComponents(results);
            }
        }

        return results.Count - before;
    }
}
