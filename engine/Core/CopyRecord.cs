using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace MarketBrawl.Engine;

/// <summary>
/// What a copy of a template looked like when instantiate had made it (fields copied, references
/// pointed at the copy's own objects, copied callbacks run, nothing created yet): every object of
/// the copy in the order it was made, with its components and a snapshot of each, and of the lists,
/// arrays and other objects the copy got for itself. Putting the snapshot back makes the copy what
/// a fresh instantiate of the template would make, without allocating.
/// </summary>
internal sealed class CopyRecord
{
    private static readonly ConcurrentDictionary<Type, Restorer?> RestorersByType = new();

    private readonly List<Node> nodes = new();
    private readonly List<Owned> owned = new();

    public CopyRecord(SceneObject template) => Template = template;

    public SceneObject Template { get; }

    public SceneObject Root => nodes[0].Copy;

    public IReadOnlyList<Node> Nodes => nodes;

    /// <summary>The frame the copy was last destroyed at; -1 while it is in play.</summary>
    public long ReturnedFrame { get; set; } = -1;

    /// <summary>The next spare of the same template, while this one waits among them.</summary>
    public CopyRecord? NextSpare { get; set; }

    /// <summary>Made up front and never in play yet: it still is exactly as the record says.</summary>
    public bool Untouched { get; set; }

    internal void AddNode(SceneObject copy, SceneObject source, Transform? parent) => nodes.Add(new Node(copy, source, parent));

    /// <summary>Takes the snapshot; called once the copy's references are mapped and its copied callbacks ran.</summary>
    internal void Capture(IReadOnlyList<(Component Source, Component Copy)> copies)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        int next = 0;
        foreach (var node in nodes)
        {
            var list = node.Copy.ComponentList;
            node.Components = new Component[list.Count];
            node.Pristine = new Component[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                var (source, copy) = copies[next++];
                node.Components[i] = copy;
                var pristine = (Component)RuntimeHelpers.GetUninitializedObject(copy.GetType());
                FieldCopier.Copy(copy, pristine);
                node.Pristine[i] = pristine;
                CaptureOwned(source, copy, seen);
            }
        }
    }

    private void CaptureOwned(Component source, Component copy, HashSet<object> seen)
    {
        foreach (var field in ObjectCopier.ReferenceFields(copy.GetType()))
        {
            object? value = field.GetValue(copy);
            if (value is null or string or Delegate or Type or SceneObject or Transform or Component
                || ReferenceEquals(value, field.GetValue(source))
                || !seen.Add(value))
            {
                continue;
            }

            var restorer = RestorersByType.GetOrAdd(value.GetType(), static t => Restorer.For(t));
            if (restorer is not null)
            {
                owned.Add(new Owned(value, restorer.Snapshot(value), restorer));
            }
        }
    }

    /// <summary>Puts the snapshot back: every component's fields, and the contents of what the copy got for itself.</summary>
    internal void RestoreComponents()
    {
        foreach (var node in nodes)
        {
            var list = node.Copy.ComponentList;
            list.Clear();
            for (int i = 0; i < node.Components.Length; i++)
            {
                FieldCopier.Copy(node.Pristine[i], node.Components[i]);
                list.Add(node.Components[i]);
            }
        }

        for (int i = 0; i < owned.Count; i++)
        {
            owned[i].Restorer.Restore(owned[i].Snapshot, owned[i].Value);
        }
    }

    internal sealed class Node
    {
        public Node(SceneObject copy, SceneObject source, Transform? parent)
        {
            Copy = copy;
            Source = source;
            Parent = parent;
        }

        public SceneObject Copy { get; }

        public SceneObject Source { get; }

        /// <summary>The copy's parent inside the copy; null for the root.</summary>
        public Transform? Parent { get; }

        public Component[] Components { get; set; } = [];

        public Component[] Pristine { get; set; } = [];
    }

    private readonly record struct Owned(object Value, object Snapshot, Restorer Restorer);

    /// <summary>Snapshots and puts back the contents of one kind of object a copy owns.</summary>
    private sealed class Restorer
    {
        private readonly Func<object, object> snapshot;
        private readonly Action<object, object> restore;

        private Restorer(Func<object, object> snapshot, Action<object, object> restore)
        {
            this.snapshot = snapshot;
            this.restore = restore;
        }

        public object Snapshot(object value) => snapshot(value);

        public void Restore(object snapshotValue, object value) => restore(snapshotValue, value);

        /// <summary>A restorer for the type, or null for one whose contents cannot change (nothing to put back).</summary>
        public static Restorer? For(Type type)
        {
            if (type.IsArray)
            {
                return new Restorer(static v => ((Array)v).Clone(), static (s, v) => Array.Copy((Array)s, (Array)v, ((Array)s).Length));
            }

            if (type.IsGenericType)
            {
                var definition = type.GetGenericTypeDefinition();
                string? name = definition == typeof(List<>) ? nameof(SnapshotList)
                    : definition == typeof(HashSet<>) ? nameof(SnapshotSet)
                    : definition == typeof(Dictionary<,>) ? nameof(SnapshotDictionary)
                    : definition == typeof(Stack<>) ? nameof(SnapshotStack)
                    : definition == typeof(Queue<>) ? nameof(SnapshotQueue)
                    : null;
                if (name is not null)
                {
                    var args = type.GetGenericArguments();
                    var take = typeof(Restorer).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args);
                    var put = typeof(Restorer).GetMethod("Restore" + name["Snapshot".Length..], BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args);
                    return new Restorer(take.CreateDelegate<Func<object, object>>(), put.CreateDelegate<Action<object, object>>());
                }
            }

            if (type.IsValueType || !type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.IsInitOnly) && type.BaseType == typeof(object))
            {
                return null;
            }

            return new Restorer(
                static v =>
                {
                    var copy = RuntimeHelpers.GetUninitializedObject(v.GetType());
                    FieldCopier.Copy(v, copy);
                    return copy;
                },
                static (s, v) => FieldCopier.Copy(s, v));
        }

        private static object SnapshotList<T>(object value) => new List<T>((List<T>)value);

        private static void RestoreList<T>(object snapshotValue, object value)
        {
            var list = (List<T>)value;
            list.Clear();
            list.AddRange((List<T>)snapshotValue);
        }

        private static object SnapshotSet<T>(object value) => new HashSet<T>((HashSet<T>)value, ((HashSet<T>)value).Comparer);

        private static void RestoreSet<T>(object snapshotValue, object value)
        {
            var set = (HashSet<T>)value;
            set.Clear();
            foreach (var item in (HashSet<T>)snapshotValue)
            {
                set.Add(item);
            }
        }

        private static object SnapshotDictionary<TKey, TValue>(object value)
            where TKey : notnull => new Dictionary<TKey, TValue>((Dictionary<TKey, TValue>)value, ((Dictionary<TKey, TValue>)value).Comparer);

        private static void RestoreDictionary<TKey, TValue>(object snapshotValue, object value)
            where TKey : notnull
        {
            var dictionary = (Dictionary<TKey, TValue>)value;
            dictionary.Clear();
            foreach (var pair in (Dictionary<TKey, TValue>)snapshotValue)
            {
                dictionary.Add(pair.Key, pair.Value);
            }
        }

        // Stacks and queues are kept as arrays: a stack's array lists its top first.
        private static object SnapshotStack<T>(object value) => ((Stack<T>)value).ToArray();

        private static void RestoreStack<T>(object snapshotValue, object value)
        {
            var stack = (Stack<T>)value;
            var items = (T[])snapshotValue;
            stack.Clear();
            for (int i = items.Length - 1; i >= 0; i--)
            {
                stack.Push(items[i]);
            }
        }

        private static object SnapshotQueue<T>(object value) => ((Queue<T>)value).ToArray();

        private static void RestoreQueue<T>(object snapshotValue, object value)
        {
            var queue = (Queue<T>)value;
            queue.Clear();
            foreach (var item in (T[])snapshotValue)
            {
                queue.Enqueue(item);
            }
        }
    }
}
