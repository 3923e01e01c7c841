/*
 * Checks the pool that copies templates and hands destroyed copies out again: their restored
 * state, their callbacks, their place in the engine's lists and the cost of a spawn. Make and
 * WalkerPool build a host with a template and return the log its copies write to, which works
 * because a copy shares the template's Journal. The tests follow one cycle: spawn, destroy, step
 * the host three times so the copy can be reused, then spawn again. Since the log is shared by all
 * copies, tests that spawned earlier clear it just before the part they check.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

public sealed class TemplatePoolTests
{
    /// <summary>
    /// Holds state of different kinds: plain values, an array, a list, a dictionary, references to
    /// a child and an object made in OnCopied. The first test spoils them on a copy and checks that
    /// each is restored when the copy is reused.
    /// </summary>
    private sealed class Tracked : Component
    {
        public Journal Shared = new();
        public bool Logging = true;
        public int Hits;
        public int[] Marks = { 1, 2, 3 };
        public List<Transform> Parts = new();
        public Dictionary<string, int> Counts = new();
        public Transform? Child;
        public Box Owned = new();

        protected internal override void OnCreated() => Note("created");

        protected internal override void OnEnabled() => Note("enabled");

        protected internal override void OnStart() => Note("start");

        protected internal override void OnDisabled() => Note("disabled");

        protected internal override void OnDestroyed() => Note("destroyed");

        private void Note(string what)
        {
            // Building the line allocates a string, so the allocation test turns logging off.
            if (Logging)
            {
                Shared.Lines.Add($"{Name}:{what}");
            }
        }

        // What a copy makes for itself when it is copied (instantiate shares dictionaries with the template).
        protected internal override void OnCopied(Component source)
        {
            // The value is taken over but the box is new, so a change made through one copy does
            // not reach the template or other copies.
            Owned = new Box { Value = ((Tracked)source).Owned.Value };
            Counts = new Dictionary<string, int> { ["start"] = 1 };
        }
    }

    // Not a list, so every copy shares the template's.
    private sealed class Journal
    {
        public List<string> Lines = new();
    }

    private sealed class Box
    {
        public int Value;
    }

    private sealed class Marker : Component
    {
        public float Speed = 2f;
    }

    private sealed class Walker : Component
    {
        public Journal Shared = new();

        protected internal override void OnFrame() => Shared.Lines.Add(Name);

        /// <summary>
        /// The prefix keeps broadcast calls apart from per-frame calls, as both go to the same log.
        /// </summary>
        protected internal override void OnFocus(bool hasFocus) => Shared.Lines.Add("focus:" + Name);
    }

    // Takes a spare of the template during its own per-frame callback, once asked to.
    private sealed class Taker : Component
    {
        public SceneObject? Template;
        public SceneObject? Taken;

        protected internal override void OnFrame()
        {
            if (Template is not null)
            {
                Taken = TemplatePool.For(Runtime).Spawn(Template, Vector3.Zero, Quaternion.Identity);
                Taken.Name = "taken";
                // Clearing the field limits this to one spawn per request; otherwise each frame
                // would take another copy.
                Template = null;
            }
        }
    }

    private static (HeadlessHost Host, SceneObject Template, List<string> Log) Make()
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var template = runtime.CreateTemplate("thing");
        template.Tag = "Thing";
        var tracked = template.AddComponent<Tracked>();
        var child = runtime.CreateTemplate("child", template);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        child.AddComponent<Marker>();
        // Both the field and the list refer to the template's own child, so a test can see whether
        // a copy's references lead to the copy's child instead.
        tracked.Child = child.Transform;
        tracked.Parts.Add(child.Transform);
        tracked.Owned.Value = 7;
        host.Step();
        return (host, template, tracked.Shared.Lines);
    }

    [Fact]
    public void A_destroyed_copy_comes_back_with_the_templates_state_and_a_new_objects_callbacks()
    {
        var (host, template, log) = Make();
        var pool = TemplatePool.For(host.Runtime);
        var first = pool.Spawn(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        host.Step();
        var tracked = first.GetComponent<Tracked>()!;
        // From here on the copy is changed in every way the test later checks: fields, contents of
        // collections, enabled state, name, tag and its child.
        tracked.Hits = 5;
        tracked.Marks[1] = 99;
        tracked.Parts.Clear();
        tracked.Counts["start"] = 8;
        tracked.Counts["more"] = 2;
        tracked.Owned.Value = 12;
        tracked.Enabled = false;
        first.Name = "renamed";
        first.Tag = "Other";
        var child = first.Transform.GetChild(0).Object;
        child.SetActive(false);
        child.GetComponent<Marker>()!.Speed = 9f;
        child.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        // This routine never finishes by itself, so the count of zero at the end shows that
        // destroying the object ended it.
        first.GetComponent<Tracked>()!.StartRoutine(Forever());
        first.Destroy();
        host.Step();
        Assert.True(first.IsGone);
        int oldId = first.Id;

        // Two frames on the engine has let go of it; until then a spawn makes a fresh copy.
        var early = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The spare becomes usable on the third step after Destroy: this spawn follows the first
        // step, the next one follows the second, and both must give other objects.
        Assert.NotSame(first, early);
        host.Step();
        Assert.NotSame(first, pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        host.Step();
        // The two spawns above wrote to the shared log too, so it is emptied to leave only the
        // reused copy's callbacks.
        log.Clear();
        var again = pool.Spawn(template, new Vector3(0f, 0f, 4f), Quaternion.Identity);

        Assert.Same(first, again);
        Assert.False(again.IsGone);
        // The same instance returns under a new id, so an id remembered from its earlier life no
        // longer matches it.
        Assert.NotEqual(oldId, again.Id);
        Assert.Equal("thing", again.Name);
        Assert.Equal("Thing", again.Tag);
        Assert.Contains(again, host.Runtime.Objects.All);
        Assert.Equal(new Vector3(0f, 0f, 4f), again.Transform.Position);
        var t = again.GetComponent<Tracked>()!;
        Assert.True(t.Enabled);
        Assert.Equal(0, t.Hits);
        Assert.Equal(new[] { 1, 2, 3 }, t.Marks);
        // Equal contents are not enough: sharing the template's array would let one copy's writes
        // show in the others.
        Assert.NotSame(template.GetComponent<Tracked>()!.Marks, t.Marks);
        var c = again.Transform.GetChild(0);
        Assert.Single(t.Parts);
        // The list was emptied before the destroy, so it must be refilled, and with this copy's
        // child rather than the template's.
        Assert.Same(c, t.Parts[0]);
        Assert.Same(c, t.Child);
        Assert.Equal(new Dictionary<string, int> { ["start"] = 1 }, t.Counts);
        Assert.Equal(7, t.Owned.Value);
        Assert.True(c.Object.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 0f), c.LocalPosition);
        Assert.Equal(2f, c.Object.GetComponent<Marker>()!.Speed);
        Assert.Equal(1, again.Transform.ChildCount);
        // As for a new object, "start" is missing until the next frame has run.
        Assert.Equal(new[] { "thing:created", "thing:enabled" }, log);
        host.Step();
        Assert.Equal(new[] { "thing:created", "thing:enabled", "thing:start" }, log);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    /// <summary>
    /// With many copies in play the lists keep a destroyed one's entries for a while: taken again
    /// meanwhile, it is called once a frame and once a broadcast, after everything listed before it.
    /// </summary>
    [Fact]
    public void A_copy_taken_again_before_the_lists_compact_is_called_once_and_last()
    {
        var (host, template, lines, pool) = WalkerPool();
        var runtime = host.Runtime;
        var copies = new List<SceneObject>();
        SpawnNamed(pool, template, copies, 0, 40);

        host.Step();
        copies[3].Destroy();
        // Three frames make the destroyed copy available again.
        for (int i = 0; i < 3; i++)
        {
            host.Step();
        }

        var again = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copies[3], again);
        again.Name = "again";
        // Spawned after the reused copy, this one shows that "again" takes a place at the end by
        // time of spawn, not its old place at index 3.
        var fresh = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        fresh.Name = "fresh";
        host.Step();
        lines.Clear();
        host.Step();
        runtime.SetFocus(false);
        runtime.SetFocus(true);

        // That is 39 old names plus two, 41 in all; one frame and two focus changes then give 123
        // lines in the log.
        var expected = Enumerable.Range(0, 40).Where(i => i != 3).Select(i => $"w{i}").Append("again").Append("fresh").ToList();
        var focus = expected.Select(n => "focus:" + n).ToList();
        Assert.Equal(expected.Concat(focus).Concat(focus), lines);
    }

    /// <summary>
    /// A spare taken during the per-frame walk, while destroyed copies are still listed, neither skips
    /// nor repeats the components after it that frame.
    /// </summary>
    [Fact]
    public void A_copy_taken_again_during_the_frame_walk_leaves_the_walk_as_it_was()
    {
        var (host, template, lines, pool) = WalkerPool();
        var runtime = host.Runtime;
        var copies = new List<SceneObject>();
        SpawnNamed(pool, template, copies, 0, 20);

        // The taker sits between copies 19 and 20, so it takes the spare when half of the walkers
        // have been called and half are still to come.
        var taker = runtime.CreateObject("taker").AddComponent<Taker>();
        SpawnNamed(pool, template, copies, 20, 40);

        host.Step();
        copies[1].Destroy();
        copies[2].Destroy();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
        }

        lines.Clear();
        taker.Template = template;
        host.Step();

        Assert.NotNull(taker.Taken);
        // Either destroyed copy will do, as the test does not depend on which spare the pool hands
        // out first.
        Assert.Contains(taker.Taken, new[] { copies[1], copies[2] });
        var expected = Enumerable.Range(0, 40).Where(i => i is not (1 or 2)).Select(i => $"w{i}").ToList();
        // The copy taken in mid-walk is not called in that same frame, and the 38 others are
        // called once each, in order.
        Assert.Equal(expected, lines);
        lines.Clear();
        host.Step();
        Assert.Equal(expected.Append("taken"), lines);
    }

    [Fact]
    public void Spares_made_up_front_serve_the_first_spawns_and_a_forgotten_template_keeps_none()
    {
        var (host, template, log) = Make();
        var pool = TemplatePool.For(host.Runtime);
        pool.Reserve(template, 2);
        int objects = host.Runtime.Objects.Count;
        Assert.Equal(2, pool.SpareCount(template));
        // The log was never cleared here, so this shows that neither setting up the template nor
        // making spares runs the logged callbacks.
        Assert.Empty(log);

        var a = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, pool.SpareCount(template));
        // The count was read after Reserve and grows by two, the copy and its child, so spares are
        // not counted as objects until they are spawned.
        Assert.Equal(objects + 2, host.Runtime.Objects.Count);
        Assert.Equal(new[] { "thing:created", "thing:enabled" }, log);
        // The child's world position must already be right without a step: the root at the origin
        // plus the local offset (0, 1, 0).
        Assert.Equal(new Vector3(0f, 1f, 0f), a.Transform.GetChild(0).Position);

        pool.Forget(template);
        Assert.Equal(0, pool.SpareCount(template));
        // This copy is destroyed after its template was forgotten, so it must not come back as a
        // spare even after three frames.
        a.Destroy();
        host.StepFrames(3);
        Assert.NotSame(a, pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        // A copy is not a template, so spawning from it is refused with an exception.
        Assert.Throws<ArgumentException>(() => pool.Spawn(a, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_copy_whose_child_was_moved_out_before_its_destroy_is_not_taken_again()
    {
        var (host, template, _) = Make();
        var pool = TemplatePool.For(host.Runtime);
        var first = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var keeper = host.Runtime.CreateObject("keeper");
        var child = first.Transform.GetChild(0);
        // The copy now lacks a child that the template has, and the child has a new owner, so
        // reusing the copy would either return it incomplete or pull the child away from the
        // keeper.
        child.SetParent(keeper.Transform);
        first.Destroy();
        host.StepFrames(3);

        var next = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, next);
        // The child is no longer under the destroyed object, so it must outlive it and stay with
        // its new parent.
        Assert.False(child.Object.IsGone);
        Assert.Same(keeper.Transform, child.Parent);
    }

    [Fact]
    public void Spawning_from_spares_allocates_nothing()
    {
        var (host, template, _) = Make();
        // Set on the template before any spawn so that the copies start with it; their callbacks
        // would otherwise allocate strings.
        template.GetComponent<Tracked>()!.Logging = false;
        var pool = TemplatePool.For(host.Runtime);
        var copies = new SceneObject[8];
        // The first round makes the copies, and later rounds reuse them, so code paths and lists
        // have warmed up and eight spares are waiting when measuring begins.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < copies.Length; i++)
            {
                copies[i] = pool.Spawn(template, new Vector3(i, 0f, 0f), Quaternion.Identity);
            }

            host.Step();
            for (int i = 0; i < copies.Length; i++)
            {
                copies[i].Destroy();
            }

            host.StepFrames(3);
        }

        // Only the eight spawns are measured; destroying copies and stepping the host stay outside
        // the count.
        long before = ThreadAllocations.Start();
        for (int i = 0; i < copies.Length; i++)
        {
            copies[i] = pool.Spawn(template, new Vector3(i, 0f, 0f), Quaternion.Identity);
        }

        long allocated = ThreadAllocations.Since(before);
        Assert.Equal(0, allocated);
    }

    /// <summary>Spawns copies named "w{from}" … "w{to - 1}" and adds them to <paramref name="copies"/>.</summary>
    /// <summary>A host whose pool holds a walker template, stepped once so the template is settled.</summary>
    private static (HeadlessHost Host, SceneObject Template, List<string> Lines, TemplatePool Pool) WalkerPool()
    {
        var host = new HeadlessHost(rethrow: true);
        var template = host.Runtime.CreateTemplate("walker");
        // Copies share this journal, so one list records the calls to all of them in the order
        // they happen.
        var lines = template.AddComponent<Walker>().Shared.Lines;
        host.Step();
        return (host, template, lines, TemplatePool.For(host.Runtime));
    }

    private static void SpawnNamed(TemplatePool pool, SceneObject template, List<SceneObject> copies, int from, int to)
    {
        // The upper bound is left out, so the ranges 0 to 20 and 20 to 40 join into w0 to w39
        // without a gap or a repeat.
        for (int i = from; i < to; i++)
        {
            var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
            copy.Name = $"w{i}";
            copies.Add(copy);
        }
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
