using System.Globalization;
using System.Numerics;
using MarketBrawl.Desktop;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

public sealed class BatchOrderTests
{
    private static readonly Dictionary<int, GpuMesh> Meshes = new();

    private static GpuMesh MeshOf(int slot)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(slot, out var mesh))
            {
                mesh = new GpuMesh { Slot = slot };
                Meshes[slot] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A frame's draws as the renderer keeps them: items and rows by slot, keys and slots in gather order.</summary>
    private sealed class Frame
    {
        public readonly List<DrawItem> Items = new();
        public readonly List<InstanceRow> Rows = new();
        public readonly List<long> Keys = new();
        public readonly List<string> Names = new();
        public readonly List<float> Distances = new();

        public void Add(string name, int queue, BlendClass blend, int mesh, float distance)
        {
            int slot = Items.Count;
            var item = new DrawItem
            {
                Mesh = MeshOf(mesh),
                Blend = blend,
                WritesDepth = blend is BlendClass.Opaque or BlendClass.Cutout,
                Center = new Vector3(slot, distance, 0f),
                Emission = new Vector4(slot, 0f, 0f, 0f),
                Gloss = slot,
                Radius = 1f,
            };
            var row = new InstanceRow { Model = Matrix4x4.CreateTranslation(slot, -slot, 2f * slot), Color = new Vector4(slot, 1f, 1f, 1f) };
            Items.Add(item);
            Rows.Add(row);
            Keys.Add(SceneRenderer.SortKey(queue, in item, distance));
            Names.Add(name);
            Distances.Add(distance);
        }

        /// <summary>Sorts and orders the draws as a frame does; returns the slots in draw order and the keys with them.</summary>
        public (int[] Order, long[] Keys) Ordered(bool mayMove = true, BatchOrder? batchOrder = null)
        {
            var (sortedSlots, sortedKeys) = Sorted();
            batchOrder ??= new BatchOrder();
            batchOrder.Apply(sortedKeys, sortedKeys.Length, mayMove);
            var order = new int[sortedSlots.Length];
            var keys = new long[sortedSlots.Length];
            for (int i = 0; i < order.Length; i++)
            {
                order[i] = sortedSlots[batchOrder.SourceOf(i)];
                keys[i] = sortedKeys[batchOrder.SourceOf(i)];
            }

            return (order, keys);
        }

        /// <summary>The slots and keys sorted by key, as the renderer's sort leaves them.</summary>
        public (int[] Slots, long[] Keys) Sorted()
        {
            int count = Keys.Count;
            var keys = Keys.ToArray();
            var slots = Enumerable.Range(0, count).ToArray();
            new KeySorter().Sort(keys, slots, count);
            return (slots, keys);
        }
    }

    /// <summary>Batches as "name:queue:blend:mesh:distance,distance…" joined by '|'; each distance is one instance.</summary>
    private static Frame Parse(string batches)
    {
        var frame = new Frame();
        foreach (var batch in batches.Split('|'))
        {
            var f = batch.Split(':');
            foreach (var d in f[4].Split(','))
            {
                frame.Add(f[0], int.Parse(f[1], CultureInfo.InvariantCulture), Enum.Parse<BlendClass>(f[2]), int.Parse(f[3], CultureInfo.InvariantCulture), float.Parse(d, CultureInfo.InvariantCulture));
            }
        }

        return frame;
    }

    [Theory]
    [InlineData("5 1 3 1.01 0.5", "4 1 3 2 0")]
    [InlineData("2 2 2", "0 1 2")]
    [InlineData("0.01 0.05 0.07 0.0625", "0 1 2 3")]
    [InlineData("600 520 2 -3", "3 2 0 1")]
    public void InstancesOfABatchGoNearFirstAndEqualStepsKeepTheirOrder(string distances, string expected)
    {
        var frame = new Frame();
        foreach (var d in distances.Split(' '))
        {
            frame.Add("body", Material.OpaqueQueue, BlendClass.Opaque, 3, float.Parse(d, CultureInfo.InvariantCulture));
        }

        var (order, _) = frame.Ordered();

        Assert.Equal(expected, string.Join(' ', order));
    }

    [Theory]
    // The crowd's parts before the stalls, walls and far scenery; inside a band (under 4 m, 8–16 m) the keys' order.
    [InlineData("tower:2000:Opaque:1:70|wall:2000:Opaque:2:12,60|body:2000:Opaque:3:1,40,80|head:2000:Opaque:4:3.9,2,80|stall:2000:Opaque:5:9,11|hand:2000:Opaque:0:2", true, "hand body head wall stall tower")]

    // Band edges: 4 m starts the second band, 8 m the third; from 256 m on, one band.
    [InlineData("a:2000:Opaque:1:8|b:2000:Opaque:2:7.99|c:2000:Opaque:3:4|d:2000:Opaque:4:3.99|e:2000:Opaque:5:9000|f:2000:Opaque:6:300", true, "d b c a e f")]

    // Nothing moves when some opaque draw of the frame writes no depth.
    [InlineData("tower:2000:Opaque:1:38|wall:2000:Opaque:2:12,60|body:2000:Opaque:3:1,40,80", false, "tower wall body")]

    // Cut-out batches move among the opaque ones of their queue, but no batch leaves its queue.
    [InlineData("far:2000:Opaque:1:50|leaves:2000:Cutout:2:3|grass:2450:Cutout:3:1|rock:2450:Opaque:4:20", true, "leaves far grass rock")]

    // A blended batch in an opaque queue stays after the opaque batches of its queue, however near; queues reorder apart.
    [InlineData("a:2000:Opaque:5:30|glass:2000:Fade:1:1|b:2100:Opaque:6:10|c:2100:Opaque:7:1", true, "a glass c b")]

    // Batches of one band keep the order of their keys (by mesh here), however their nearest instances differ.
    [InlineData("seven:2000:Opaque:7:0.5|two:2000:Opaque:2:3.9|nine:2000:Opaque:9:2", true, "two seven nine")]

    // Blended queues stay far to near after everything opaque.
    [InlineData("near:3000:Fade:1:2|far:3000:Fade:2:10|body:2000:Opaque:3:40|bar:3100:Transparent:4:1,30", true, "body far near bar")]
    public void BatchesGoNearestFirstWithinTheirQueue(string batches, bool mayMove, string expected)
    {
        var frame = Parse(batches);

        var (order, _) = frame.Ordered(mayMove);

        var sequence = new List<string>();
        foreach (int slot in order)
        {
            if (sequence.Count == 0 || sequence[^1] != frame.Names[slot])
            {
                sequence.Add(frame.Names[slot]);
            }
        }

        Assert.Equal(expected, string.Join(' ', sequence));
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 5000)]
    [InlineData(3, 17000)]
    public void EveryInstanceKeepsItsOwnDataAfterTheBatchesMove(int seed, int count)
    {
        var random = new Random(seed);
        var frame = new Frame();
        for (int i = 0; i < count; i++)
        {
            int kind = random.Next(10);
            int mesh = random.Next(1, 40);
            float distance = (float)(random.NextDouble() * 120.0);
            switch (kind)
            {
                case < 6:
                    frame.Add("opaque", Material.OpaqueQueue, BlendClass.Opaque, mesh, distance);
                    break;
                case 6:
                    frame.Add("cutout", Material.CutoutQueue, BlendClass.Cutout, mesh, distance);
                    break;
                case 7:
                    frame.Add("fade-in-opaque-queue", Material.OpaqueQueue + 1, BlendClass.Fade, mesh, distance);
                    break;
                default:
                    frame.Add("transparent", Material.TransparentQueue, BlendClass.Fade, mesh, distance);
                    break;
            }
        }

        var batchOrder = new BatchOrder();
        var (sortedSlots, sortedKeys) = frame.Sorted();
        batchOrder.Apply(sortedKeys, count, mayMove: true);
        Assert.True(batchOrder.Moved > 0);

        // Written in uneven chunks, as the culling threads take them, starting inside segments.
        var items = frame.Items.ToArray();
        var rows = frame.Rows.ToArray();
        var sorted = new DrawItem[count];
        var data = new float[count * SceneRenderer.FloatsPerInstance];
        int chunk = 1 + (count / 7);
        for (int start = 0; start < count; start += chunk)
        {
            SceneRenderer.WriteInstances(sortedSlots, batchOrder, items, rows, sorted, data, start, Math.Min(count, start + chunk));
        }

        var order = sorted.Select(item => (int)item.Center.X).ToArray();
        var keys = order.Select(slot => frame.Keys[slot]).ToArray();
        Assert.Equal(Enumerable.Range(0, count), order.Order());
        for (int i = 0; i < count; i++)
        {
            int slot = order[i];
            int o = i * SceneRenderer.FloatsPerInstance;
            Assert.Equal(sortedSlots[batchOrder.SourceOf(i)], slot);
            Assert.Same(items[slot].Mesh, sorted[i].Mesh);
            Assert.Equal(rows[slot].Model.Translation, new Vector3(data[o + 12], data[o + 13], data[o + 14]));
            Assert.Equal(slot, data[o + 16]);
            Assert.Equal(slot, data[o + 20]);
            Assert.Equal(slot, data[o + 24]);
            if (i > 0)
            {
                long previous = keys[i - 1];
                long key = keys[i];
                Assert.True(previous >> BatchOrder.QueueShift <= key >> BatchOrder.QueueShift, $"queue order broken at {i}");
                if (previous >> BatchOrder.NearBits == key >> BatchOrder.NearBits)
                {
                    Assert.True(frame.Distances[order[i - 1]] <= frame.Distances[slot] + 0.0625f, $"batch not near first at {i}");
                }
                else if (!MayMove(frame.Names[order[i - 1]]) || !MayMove(frame.Names[slot]))
                {
                    // Where either side stays in place, the sort's own order holds.
                    Assert.True(previous < key, $"unmoved batch out of key order at {i}");
                }
            }
        }
    }

    private static bool MayMove(string name) => name is "opaque" or "cutout";

    [Fact]
    public void AFrameAfterTheFirstAllocatesNothing()
    {
        var random = new Random(9);
        var frame = new Frame();
        for (int i = 0; i < 20000; i++)
        {
            // A third of the batches start beyond the nearest band, so they move.
            int mesh = random.Next(1, 300);
            frame.Add("part", Material.OpaqueQueue, BlendClass.Opaque, mesh, (mesh < 100 ? 10f : 0f) + (float)(random.NextDouble() * 80.0));
        }

        var (order, keys) = frame.Sorted();
        var batchOrder = new BatchOrder();
        var items = frame.Items.ToArray();
        var rows = frame.Rows.ToArray();
        var sorted = new DrawItem[keys.Length];
        var data = new float[keys.Length * SceneRenderer.FloatsPerInstance];
        long allocated = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            long before = ThreadAllocations.Start();
            batchOrder.Apply(keys, keys.Length, mayMove: true);
            SceneRenderer.WriteInstances(order, batchOrder, items, rows, sorted, data, 0, keys.Length);
            allocated = ThreadAllocations.Since(before);
        }

        Assert.True(batchOrder.Moved > 0);
        Assert.Equal(0, allocated);
    }
}
