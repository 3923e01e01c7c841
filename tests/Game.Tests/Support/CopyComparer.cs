/*
 * Compares two object trees in two passes and returns the differences as lines of text, so an
 * empty list means none were found. Differences first pairs the objects by their place in a
 * pre-order walk and records each pair in a map, then compares the pairs and hands their
 * components to CompareFields. CompareFields and CompareValue call each other down through nested
 * values, and the map decides there whether a reference lands on the counterpart. The differences
 * list and the map are passed along each call, and the class keeps no state between calls.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>
/// Lists where two copies of one template differ: every object of the trees in order (name, tag,
/// layer, active flags, local transform, components) and every field of every component, base
/// classes' private ones too. References into a tree must point at the same place in the other
/// tree; lists, arrays, sets and the objects a copy owns are compared by their contents.
/// </summary>
internal static class CopyComparer
{
    /// <summary>
    /// A component's own fields are at depth 1, and each step into an owned object or a collection
    /// adds one. Beyond 3, nested objects and collections are passed over without a report, while
    /// simple values, texts and references into the trees are still checked.
    /// </summary>
    private const int MaxDepth = 3;

    /// <summary>With <paramref name="valuesOnly"/>, for copies in two runtimes: only numbers, flags and texts are compared.</summary>
    public static List<string> Differences(SceneObject a, SceneObject b, IReadOnlySet<string> ignoredFields, bool valuesOnly = false)
    {
        var differences = new List<string>();
        var nodesA = PreOrder(a);
        var nodesB = PreOrder(b);
        // Pairing goes by index, so with unequal counts later pairs would match unrelated objects;
        // only the count is reported.
        if (nodesA.Count != nodesB.Count)
        {
            differences.Add($"objects: {nodesA.Count} against {nodesB.Count}");
            return differences;
        }

        // The map has to be complete before any field is compared, because a field may point at an
        // object that comes later in the walk. Keys are matched by identity, so an Equals override
        // cannot merge two objects.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < nodesA.Count; i++)
        {
            map[nodesA[i]] = nodesB[i];
            map[nodesA[i].Transform] = nodesB[i].Transform;
            // With unequal counts the components are left unpaired, and the second pass reports
            // the counts.
            if (nodesA[i].Components.Count == nodesB[i].Components.Count)
            {
                for (int c = 0; c < nodesA[i].Components.Count; c++)
                {
                    map[nodesA[i].Components[c]] = nodesB[i].Components[c];
                }
            }
        }

        for (int i = 0; i < nodesA.Count; i++)
        {
            var x = nodesA[i];
            var y = nodesB[i];
            // The index keeps objects with the same name apart in the messages.
            string where = $"{x.Name}#{i}";
            Check(differences, where + ".Name", x.Name, y.Name);
            Check(differences, where + ".Tag", x.Tag, y.Tag);
            Check(differences, where + ".Layer", x.Layer, y.Layer);
            Check(differences, where + ".ActiveSelf", x.ActiveSelf, y.ActiveSelf);
            Check(differences, where + ".ActiveInHierarchy", x.ActiveInHierarchy, y.ActiveInHierarchy);
            Check(differences, where + ".IsGone", x.IsGone, y.IsGone);
            Check(differences, where + ".LocalPosition", x.Transform.LocalPosition, y.Transform.LocalPosition);
            Check(differences, where + ".LocalRotation", x.Transform.LocalRotation, y.Transform.LocalRotation);
            Check(differences, where + ".LocalScale", x.Transform.LocalScale, y.Transform.LocalScale);
            Check(differences, where + ".Position", x.Transform.Position, y.Transform.Position);
            // The root's parent lies outside the map, so both roots must share the same parent
            // instance, or both have none. Copies in two runtimes cannot meet that, hence the
            // switch.
            if (!valuesOnly)
            {
                Check(differences, where + ".Parent", x.Transform.Parent is null ? null : Mapped(map, x.Transform.Parent), y.Transform.Parent);
            }

            if (x.Components.Count != y.Components.Count)
            {
                differences.Add($"{where}: {x.Components.Count} components against {y.Components.Count}");
                continue;
            }

            for (int c = 0; c < x.Components.Count; c++)
            {
                var cx = x.Components[c];
                var cy = y.Components[c];
                // CompareFields reads both sides through the fields of x's type, which would throw
                // on a component of an unrelated type.
                if (cx.GetType() != cy.GetType())
                {
                    differences.Add($"{where}[{c}]: {cx.GetType().Name} against {cy.GetType().Name}");
                    continue;
                }

                // The start of -100 gains one per level, so component fields are at -99 and
                // ordinary nesting stays negative, which also keeps it under MaxDepth.
                CompareFields(differences, $"{where}.{cx.GetType().Name}", cx, cy, map, ignoredFields, valuesOnly ? -100 : 0);
            }
        }

        return differences;
    }

    /// <summary>
    /// A value without a counterpart stands for itself, so a reference to something outside the
    /// trees must be the same instance on both sides.
    /// </summary>
    private static object Mapped(Dictionary<object, object> map, object value) => map.TryGetValue(value, out var m) ? m : value;

    private static void CompareFields(List<string> differences, string where, object x, object y, Dictionary<object, object> map, IReadOnlySet<string> ignored, int depth)
    {
        // Reflection does not return a base class's private fields when asked on the derived type,
        // so each level is asked for just the fields it declares. Ignored names apply at each
        // level and in nested objects too.
        for (var type = x.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (ignored.Contains(field.Name))
                {
                    continue;
                }

                CompareValue(differences, $"{where}.{field.Name}", field.GetValue(x), field.GetValue(y), map, ignored, depth + 1);
            }
        }
    }

    private static void CompareValue(List<string> differences, string where, object? x, object? y, Dictionary<object, object> map, IReadOnlySet<string> ignored, int depth)
    {
        // This comes before the cross-runtime test, so a reference set on one side and null on the
        // other is reported even with valuesOnly.
        if (x is null || y is null)
        {
            if (x is not null || y is not null)
            {
                differences.Add($"{where}: {Show(x)} against {Show(y)}");
            }

            return;
        }

        // Negative depths mark a comparison across runtimes: references cannot match there.
        if (depth < 0 && !x.GetType().IsValueType && x is not string && x is not IList)
        {
            return;
        }

        // Tree references end here and are not entered, which keeps the comparison from running
        // through the whole scene by way of parent and object links.
        if (x is SceneObject or Transform or Component || map.ContainsKey(x))
        {
            if (!ReferenceEquals(Mapped(map, x), y))
            {
                differences.Add($"{where}: points at {Show(x)}, the other at {Show(y)}");
            }

            return;
        }

        // Delegates are compared by method alone, since a handler bound to a copy has that copy as
        // its target.
        if (ReferenceEquals(x, y) || x is string || x is Delegate || x is Type)
        {
            Check(differences, where, x is Delegate dx ? dx.Method : x, y is Delegate dy ? dy.Method : y);
            return;
        }

        var type = x.GetType();
        if (type != y.GetType())
        {
            differences.Add($"{where}: {type.Name} against {y.GetType().Name}");
            return;
        }

        // These types are compared whole by Equals, ahead of the depth limit, so a number in a
        // list at depth 3 is still checked.
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(Vector3) || type == typeof(Quaternion) || type == typeof(Vector2) || type == typeof(Color))
        {
            Check(differences, where, x, y);
            return;
        }

        if (depth > MaxDepth)
        {
            return;
        }

        // Items are paired in enumeration order, so the same members in another order count as
        // different. Dictionary entries arrive as key and value structs, whose fields are then
        // compared one level deeper.
        if (x is IEnumerable ex && y is IEnumerable ey)
        {
            var listX = ex.Cast<object?>().ToList();
            var listY = ey.Cast<object?>().ToList();
            if (listX.Count != listY.Count)
            {
                differences.Add($"{where}: {listX.Count} items against {listY.Count}");
                return;
            }

            for (int i = 0; i < listX.Count; i++)
            {
                CompareValue(differences, $"{where}[{i}]", listX[i], listY[i], map, ignored, depth + 1);
            }

            return;
        }

        CompareFields(differences, where, x, y, map, ignored, depth);
    }

    /// <summary>
    /// Both values arrive boxed, so Equals also demands the same type: an int 1 and a long 1
    /// differ.
    /// </summary>
    private static void Check(List<string> differences, string where, object? x, object? y)
    {
        if (!Equals(x, y))
        {
            differences.Add($"{where}: {Show(x)} against {Show(y)}");
        }
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        Component c => $"{c.GetType().Name} of {c.Object.Name}",
        _ => value.ToString() ?? value.GetType().Name,
    };

    /// <summary>
    /// A parent comes before its children, and children follow in index order, so trees of the same
    /// shape give lists that match position by position.
    /// </summary>
    private static List<SceneObject> PreOrder(SceneObject root)
    {
        var list = new List<SceneObject>();
        void Walk(SceneObject obj)
        {
            list.Add(obj);
            for (int i = 0; i < obj.Transform.ChildCount; i++)
            {
                Walk(obj.Transform.GetChild(i).Object);
            }
        }

        Walk(root);
        return list;
    }
}
