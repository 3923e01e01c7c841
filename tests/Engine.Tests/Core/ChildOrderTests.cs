using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

/// <summary>
/// A parent's children read, after any mix of joins, moves to another parent and destroys, exactly
/// as a list with plain removes would: in the order they joined.
/// </summary>
public sealed class ChildOrderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ChildrenKeepTheirOrderWhateverComesAndGoes(int seed)
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var random = new Random(seed);
        var parents = new[] { runtime.CreateObject("a").Transform, runtime.CreateObject("b").Transform };
        var models = parents.Select(_ => new List<Transform>()).ToArray();
        int made = 0;
        for (int step = 0; step < 1_500; step++)
        {
            int p = random.Next(2);
            int roll = random.Next(10);
            if (roll < 4 || models[p].Count == 0)
            {
                var child = runtime.CreateObject($"c{made++}", parents[p]).Transform;
                models[p].Add(child);
            }
            else if (roll < 7)
            {
                // Over to the other parent: it leaves this one and joins the other at the end.
                var child = models[p][random.Next(models[p].Count)];
                child.SetParent(parents[1 - p]);
                models[p].Remove(child);
                models[1 - p].Add(child);
            }
            else
            {
                var child = models[p][random.Next(models[p].Count)];
                child.Object.Destroy();
                models[p].Remove(child);
                if (random.Next(3) == 0)
                {
                    host.Step();
                }
            }

            if (step % 50 == 49)
            {
                host.Step();
                for (int k = 0; k < 2; k++)
                {
                    Assert.Equal(models[k].Count, parents[k].ChildCount);
                    for (int i = 0; i < models[k].Count; i++)
                    {
                        Assert.Same(models[k][i], parents[k].GetChild(i));
                    }
                }
            }
        }
    }
}
