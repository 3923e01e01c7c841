using System.Numerics;
using System.Runtime.CompilerServices;

namespace MarketBrawl.Engine;

/// <summary>
/// Copies of templates that are used again: a copy spawned here goes back to its template's spares
/// when it is destroyed, and a later spawn of that template puts a spare back to exactly what a fresh
/// instantiate would make (every field of every component and child as the template gave it, the
/// copy's own lists and arrays with the template's contents) and brings it into play as a new object,
/// with a new id and the created, enabled and start callbacks in the usual order. A spare is only
/// taken two frames after its destroy, once the engine has let go of it everywhere.
/// The destroyed copy is the same object as the one a later spawn hands out: code that keeps a
/// reference to a spawned copy past its destroy must not take it for the old one (keep the
/// <see cref="Spawned"/> count it was spawned with and compare).
/// </summary>
public sealed class TemplatePool
{
    private readonly Runtime runtime;
    private readonly Dictionary<SceneObject, SpareQueue> spares = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, CopyRecord> byRoot = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, int> spawnNumbers = new(ReferenceEqualityComparer.Instance);
    private int spawned;

    private const int RecordsPerSpare = 4;

    private TemplatePool(Runtime runtime) => this.runtime = runtime;

    /// <summary>The runtime's pool.</summary>
    public static TemplatePool For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Objects.Pool ??= new TemplatePool(runtime);
    }

    /// <summary>Spawns that brought a destroyed copy back (not counting spares made up front).</summary>
    public int Reused { get; private set; }

    /// <summary>Spawns so far; each spawn, fresh or reused, takes the next number.</summary>
    public int Spawned => spawned;

    /// <summary>The number <paramref name="copy"/> was last spawned with, 0 for an object this pool did not spawn.</summary>
    public int SpawnNumber(SceneObject copy) => spawnNumbers.TryGetValue(copy, out int number) ? number : 0;

    /// <summary>Spares of the template that a spawn can take now or soon.</summary>
    public int SpareCount(SceneObject template) => spares.TryGetValue(template, out var queue) ? queue.Count : 0;

    /// <summary>Like instantiate: a spare put back to the template's state when there is one, else a fresh copy.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate)
        {
            throw new ArgumentException("Only templates are spawned from spares.", nameof(template));
        }

        var queue = QueueOf(template);
        long frame = runtime.Clock.FrameCount;
        while (queue.Head is { } head && (head.Untouched || head.ReturnedFrame < frame - 1))
        {
            var record = queue.Dequeue();
            if (CanReuse(record))
            {
                if (!record.Untouched)
                {
                    Reused++;
                }

                Revive(record, position, rotation, parent);
                return Number(record.Root);
            }

            // Something kept a part of it alive or in another place: it is left to the collector.
            byRoot.Remove(record.Root);
            spawnNumbers.Remove(record.Root);
        }

        var fresh = new CopyRecord(template);
        // A new copy brings the records of the routines it will run, so they do not come out of the
        // spares that brief routines (hops, flashes) draw on in play.
        runtime.Routines.PrepareRecords(RecordsPerSpare);
        runtime.BeginBatch();
        try
        {
            var copy = ObjectCopier.Copy(runtime, template, parent, fresh);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            MakeLiveTree(copy);
        }
        finally
        {
            runtime.EndBatch();
        }

        byRoot[fresh.Root] = fresh;
        return Number(fresh.Root);
    }

    /// <summary>Makes spares up front (copies that were never in play), so the first spawns in play allocate nothing.</summary>
    public void Reserve(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate)
        {
            throw new ArgumentException("Only templates are spawned from spares.", nameof(template));
        }

        var queue = QueueOf(template);
        // A spare brings the records of the routines its components start in play, a few each.
        runtime.Routines.PrepareRecords(count * RecordsPerSpare);
        for (int i = 0; i < count; i++)
        {
            var record = new CopyRecord(template) { Untouched = true };
            ObjectCopier.Copy(runtime, template, null, record);
            byRoot[record.Root] = record;
            // Its entry exists from now on, so numbering its spawns later grows nothing.
            spawnNumbers[record.Root] = 0;
            queue.Enqueue(record);
        }
    }

    /// <summary>Drops the template's spares and stops taking its copies back (for a template that is no longer used).</summary>
    public void Forget(SceneObject template)
    {
        if (spares.Remove(template, out var queue))
        {
            for (var record = queue.Head; record is not null; record = record.NextSpare)
            {
                byRoot.Remove(record.Root);
                spawnNumbers.Remove(record.Root);
            }
        }
    }

    /// <summary>The registry calls this as each destroyed object leaves it; a spawned copy's root becomes a spare.</summary>
    internal void OnRemoved(SceneObject obj)
    {
        if (!obj.IsGone || !byRoot.TryGetValue(obj, out var record))
        {
            return;
        }

        if (!spares.TryGetValue(record.Template, out var queue))
        {
            byRoot.Remove(obj);
            spawnNumbers.Remove(obj);
            return;
        }

        record.ReturnedFrame = runtime.Clock.FrameCount;
        queue.Enqueue(record);
    }

    private SpareQueue QueueOf(SceneObject template)
    {
        if (!spares.TryGetValue(template, out var queue))
        {
            queue = new SpareQueue();
            spares[template] = queue;
        }

        return queue;
    }

    /// <summary>A template's spares, oldest first, linked through their records so coming and going allocates nothing.</summary>
    private sealed class SpareQueue
    {
        private CopyRecord? tail;

        public CopyRecord? Head { get; private set; }

        public int Count { get; private set; }

        public void Enqueue(CopyRecord record)
        {
            record.NextSpare = null;
            if (tail is null)
            {
                Head = record;
            }
            else
            {
                tail.NextSpare = record;
            }

            tail = record;
            Count++;
        }

        public CopyRecord Dequeue()
        {
            var record = Head ?? throw new InvalidOperationException("No spare to take.");
            Head = record.NextSpare;
            if (Head is null)
            {
                tail = null;
            }

            record.NextSpare = null;
            Count--;
            return record;
        }
    }

    private SceneObject Number(SceneObject root)
    {
        spawnNumbers[root] = ++spawned;
        return root;
    }

    private static bool CanReuse(CopyRecord record)
    {
        if (record.Untouched)
        {
            return true;
        }

        var nodes = record.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var obj = nodes[i].Copy;
            if (!obj.IsGone || obj.KeptAcrossLoads || obj.Transform.ChildCount != 0)
            {
                return false;
            }
        }

        return true;
    }

    private void Revive(CopyRecord record, Vector3 position, Quaternion rotation, Transform? parent)
    {
        // The frame loop's lists drop destroyed components only now and then: this copy's old entries
        // are passed over once its objects start a new life, and the new ones go at the end, where a
        // fresh copy's would.
        runtime.BeginBatch();
        try
        {
            var nodes = record.Nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                var node = nodes[i];
                var obj = node.Copy;
                // A new object to everyone: ids are handed out in the order a fresh copy would take them.
                IdOf(obj) = runtime.NextObjectId();
                obj.Life++;
                if (record.Untouched)
                {
                    continue;
                }

                var source = node.Source;
                obj.IsGone = false;
                obj.IsLive = false;
                obj.DestroyRequested = false;
                obj.DestroyAt = double.PositiveInfinity;
                obj.Name = source.Name;
                obj.SetTagSilently(source.Tag);
                obj.Layer = source.Layer;
                obj.SetActiveFlagForCopy(source.ActiveSelf);
                var transform = obj.Transform;
                transform.SetParent(null, keepWorld: false);
                transform.SetParent(node.Parent ?? parent, keepWorld: false);
                transform.LocalPosition = source.Transform.LocalPosition;
                transform.LocalRotation = source.Transform.LocalRotation;
                transform.LocalScale = source.Transform.LocalScale;
            }

            if (record.Untouched)
            {
                record.Root.Transform.SetParent(parent, keepWorld: false);
            }
            else
            {
                record.RestoreComponents();
            }

            record.Untouched = false;
            record.ReturnedFrame = -1;
            var root = record.Root;
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            MakeLiveTree(root);
        }
        finally
        {
            runtime.EndBatch();
        }
    }

    // As instantiate brings a copy into play: every object registered, then activated from the top with its components.
    private void MakeLiveTree(SceneObject obj)
    {
        obj.IsLive = true;
        runtime.Objects.Add(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            MakeLiveTree(children[i].Object);
        }

        if (obj.Transform.Parent is null || obj.Transform.Parent.Object.IsLive)
        {
            obj.RefreshActive();
            RegisterComponents(obj);
        }
    }

    private void RegisterComponents(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            runtime.Lifecycle.OnComponentAdded(components[i]);
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            RegisterComponents(children[i].Object);
        }
    }

    // The id is fixed for an object's life; a spare starts a new life.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Id>k__BackingField")]
    private static extern ref int IdOf(SceneObject obj);
}
