/*
 * Drives a headless runtime through 120 frames of seeded random spawns, tag changes, destroys and
 * deactivations, mirrors them in plain lists, and compares the registry with those lists after
 * every frame. The mirror has to change in step with the runtime: Retag edits the tag lists before
 * it writes the new tag, and destroyed objects are dropped from the lists only after host.Step,
 * once they report IsGone.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

/// <summary>
/// The registry and its tag lists read, after any mix of spawns, destroys and tag changes, exactly
/// as lists with plain removes would: in the order objects came into play.
/// </summary>
public sealed class ObjectRegistryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ReadsMatchPlainListsWhateverComesAndGoes(int seed)
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var random = new Random(seed);
        var tags = new[] { "Untagged", "Enemy", "Coin" };
        var model = new List<SceneObject>(runtime.Objects.All);
        var byTag = tags.ToDictionary(t => t, t => new List<SceneObject>());
        foreach (var obj in model)
        {
            // The host may start with objects whose tag is none of the three, so such a tag gets
            // its own list before the lookup, which would otherwise throw.
            byTag.TryAdd(obj.Tag, new List<SceneObject>());
            byTag[obj.Tag].Add(obj);
        }

        void Retag(SceneObject obj, string tag)
        {
            // Setting the tag an object already has must not move it, so the mirror skips that
            // case.
            if (obj.Tag != tag)
            {
                // A tag change moves the object to the end of its new tag's list.
                byTag[obj.Tag].Remove(obj);
                byTag[tag].Add(obj);
                obj.Tag = tag;
            }
        }

        var live = new List<SceneObject>();
        int made = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            for (int i = random.Next(0, 12); i > 0; i--)
            {
                var obj = runtime.CreateObject("o" + made++);
                model.Add(obj);
                byTag["Untagged"].Add(obj);
                Retag(obj, tags[random.Next(tags.Length)]);
                live.Add(obj);
            }

            for (int i = random.Next(0, 10); i > 0 && live.Count > 0; i--)
            {
                var gone = live[random.Next(live.Count)];
                live.Remove(gone);
                runtime.Destroy(gone);
            }

            if (live.Count > 0 && random.Next(3) == 0)
            {
                Retag(live[random.Next(live.Count)], tags[random.Next(tags.Length)]);
            }

            if (live.Count > 0 && random.Next(4) == 0)
            {
                // Inactive objects stay in All and in the count, and only the tag and name lookups
                // leave them out.
                live[random.Next(live.Count)].SetActive(false);
            }

            host.Step();
            model.RemoveAll(o => o.IsGone);
            Assert.Equal(model, runtime.Objects.All);
            Assert.Equal(model.Count, runtime.Objects.Count);
            foreach (var tag in tags)
            {
                byTag[tag].RemoveAll(o => o.IsGone);
                var expected = byTag[tag].Where(o => o.ActiveInHierarchy).ToList();
                var found = new List<SceneObject>();
                runtime.Objects.FindAllWithTag(tag, found);
                Assert.Equal(expected, found);
                // With no active object of this tag the expected value is null, so the lookup must
                // return null too.
                Assert.Same(expected.FirstOrDefault(), runtime.Objects.FindWithTag(tag));
            }

            if (live.Count > 0)
            {
                var named = live[random.Next(live.Count)];
                Assert.Same(model.FirstOrDefault(o => o.Name == named.Name && o.ActiveInHierarchy), runtime.Objects.FindByName(named.Name));
            }
        }

        // Each frame spawns 0 to 11 objects, about 660 over the run, so this floor guards against
        // a run too small to prove much.
        Assert.True(made > 400);
    }
}
