/*
 * Instantiation goes in passes over the whole tree: components are prepared, nodes and components
 * are created depth first, then reference fields are redirected and each copy is told its source.
 * Creation fills one identity map from original to copy, and redirecting waits until that map is
 * complete because a component may refer to something created after it. The map and the list of
 * pairs last for one call; only the table of fields per type is kept between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace MarketBrawl.Engine;

/// <summary>
/// Copies an object tree for instantiate. Component fields are copied; references to objects,
/// transforms and components inside the copied tree are pointed at their copies, and lists and
/// arrays are copied so copies never share mutable collections with the original.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    /// <summary>Copies the tree; with a record, notes what the copy looks like once made, so a spare can be put back to it.</summary>
    public static SceneObject Copy(Runtime runtime, SceneObject original, Transform? parent, CopyRecord? record = null)
    {
        Prepare(original);
        // Keyed by identity, so an object that merely equals one in the tree is not replaced.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        var root = CopyTree(runtime, original, parent, map, copies, record, isRoot: true);
        foreach (var (source, copy) in copies)
        {
            Remap(copy, map);
        }

        // A second loop, so each OnCopied finds every component of the copy already remapped.
        foreach (var (source, copy) in copies)
        {
            copy.OnCopied(source);
        }

        // Captured last, so the record includes whatever OnCopied changed.
        record?.Capture(copies);
        return root;
    }

    // Every component settles what it owes others before any is copied: one may change another.
    private static void Prepare(SceneObject source)
    {
        var components = source.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed)
            {
                components[i].OnCopying();
            }
        }

        var children = source.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Prepare(children[i].Object);
        }
    }

    private static SceneObject CopyTree(Runtime runtime, SceneObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> copies, CopyRecord? record, bool isRoot)
    {
        var copy = new SceneObject(runtime, source.Name, isTemplate: false);
        record?.AddNode(copy, source, isRoot ? null : parent);
        copy.SetTagSilently(source.Tag);
        copy.Layer = source.Layer;
        copy.SetActiveFlagForCopy(source.ActiveSelf);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }

        // Set after parenting, so the copy keeps the source's local values; under a different
        // parent its world pose may differ.
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.ComponentList)
        {
            // A destroyed component gets no map entry, so a field referring to it still holds the
            // original after Remap.
            if (component.IsDestroyed)
            {
                continue;
            }

            var c = component.CopyUnattached();
            c.Bind(copy);
            copy.ComponentList.Add(c);
            map[component] = c;
            copies.Add((component, c));
        }

        foreach (var child in source.Transform.ChildList)
        {
            CopyTree(runtime, child.Object, copy.Transform, map, copies, record, isRoot: false);
        }

        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in ReferenceFields(copy.GetType()))
        {
            object? value = field.GetValue(copy);
            if (value is null)
            {
                continue;
            }

            object? mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(copy, mapped);
            }
        }
    }

    /// <summary>
    /// Works one level deep: a list held inside a list is returned as it is. Clones are not added
    /// to the map, so two fields sharing one list end up with a list each.
    /// </summary>
    private static object? MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        switch (value)
        {
            case Array array:
            {
                // The clone is shallow, and only elements found in the map are replaced: [a, null,
                // x] with just a in the tree becomes [copy of a, null, x].
                var clone = (Array)array.Clone();
                for (int i = 0; i < clone.Length; i++)
                {
                    if (clone.GetValue(i) is { } element && map.TryGetValue(element, out var m))
                    {
                        clone.SetValue(m, i);
                    }
                }

                return clone;
            }

            // Matches List<T> exactly; a class derived from it falls to the default and stays
            // shared with the original.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var clone = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var element in list)
                {
                    clone.Add(element is not null && map.TryGetValue(element, out var m) ? m : element);
                }

                return clone;
            }

            default:
                return value;
        }
    }

    /// <summary>A component type's reference fields, its base classes' too, up to the engine's own component fields.</summary>
    internal static FieldInfo[] ReferenceFields(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields on a derived type omits its bases' private fields, so each level is read by
        // itself; DeclaredOnly keeps inherited fields from being listed twice.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Struct fields are skipped, so references inside a struct are not remapped.
                if (!field.FieldType.IsValueType)
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    });
}
