/*
 * Checks the runtime's lists of enabled components for each kind in Kinds, using one pair of tests
 * fed with the kind's name. Add turns that name into a component on an object, Listed turns it
 * into the matching runtime list, and Names flattens the list into a string of object names in
 * list order. The tests then disable, deactivate, destroy, copy and toggle components and compare
 * that string with the order of joining.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

/// <summary>
/// The lists engine systems keep of their enabled components (lights, cameras, follow cameras,
/// terrains, emitters, probes, render groups, animators) read in the order the components joined,
/// whatever joins and leaves, and however often.
/// </summary>
public sealed class RegistrationListTests
{
    public static TheoryData<string> Kinds => new() { "light", "camera", "follow camera", "terrain", "emitter", "probe", "group", "animator" };

    /// <summary>
    /// The last arm serves "animator" but also catches any unknown name, so a new kind needs its
    /// own arm both here and in Listed.
    /// </summary>
    private static Component Add(SceneObject obj, string kind) => kind switch
    {
        "light" => obj.AddComponent<Light>(),
        "camera" => obj.AddComponent<Camera>(),
        "follow camera" => obj.AddComponent<FollowCamera>(),
        "terrain" => obj.AddComponent<Terrain>(),
        "emitter" => obj.AddComponent<ParticleEmitter>(),
        "probe" => obj.AddComponent<ReflectionProbe>(),
        "group" => obj.AddComponent<RenderGroup>(),
        _ => obj.AddComponent<Animator>(),
    };

    private static IEnumerable<Component> Listed(Runtime runtime, string kind) => kind switch
    {
        "light" => runtime.Rendering.Lights,
        "camera" => runtime.Rendering.Cameras,
        "follow camera" => runtime.Rendering.FollowCameras,
        "terrain" => runtime.Rendering.Terrains,
        "emitter" => runtime.Rendering.Emitters,
        "probe" => runtime.Rendering.ReflectionProbes,
        "group" => runtime.Rendering.Groups,
        _ => runtime.Animation.Active,
    };

    private static string Names(Runtime runtime, string kind)
    {
        // Read by index too, the way the renderer walks them.
        var list = (IReadOnlyList<Component>)Listed(runtime, kind);
        // The names gathered by index must equal those from enumeration, so a list whose two ways
        // of reading disagree fails here before any order is checked.
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            names.Add(list[i].Name);
        }

        Assert.Equal(names, Listed(runtime, kind).Select(c => c.Name));
        return string.Join(" ", names);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void JoiningAndLeavingKeepTheOrderOfJoining(string kind)
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var made = new Dictionary<string, Component>();
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            made[name] = Add(runtime.CreateObject(name), kind);
        }

        Assert.Equal("a b c d", Names(runtime, kind));

        made["b"].Enabled = false;
        // Repeating a value must change nothing: a second false removes no other entry, and a
        // second true below adds no duplicate.
        made["b"].Enabled = false;
        Assert.Equal("a c d", Names(runtime, kind));
        made["b"].Enabled = true;
        made["b"].Enabled = true;
        Assert.Equal("a c d b", Names(runtime, kind));

        // Two other ways of leaving: "c" goes because its object is inactive while its own Enabled
        // is untouched, and "a" goes because its object is destroyed.
        made["c"].Object.SetActive(false);
        runtime.Destroy(made["a"].Object);
        host.Step();
        Assert.Equal("d b", Names(runtime, kind));

        made["e"] = Add(runtime.CreateObject("e"), kind);
        // "e" joined while "c" was away, so "c" comes back behind it rather than to its old place.
        made["c"].Object.SetActive(true);
        Assert.Equal("d b e c", Names(runtime, kind));

        // A copy of a live object joins on its own; the original keeps its place.
        var copy = runtime.Instantiate(made["b"].Object);
        // The copy has already joined by now; the new name only tells it apart from "b" in the
        // string.
        copy.Name = "b2";
        Assert.Equal("d b e c b2", Names(runtime, kind));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ComponentsThatLeaveAndComeBackDuringAFrameJoinAtTheEnd(string kind)
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var first = Add(runtime.CreateObject("a"), kind);
        var second = Add(runtime.CreateObject("b"), kind);
        var third = Add(runtime.CreateObject("c"), kind);
        var toggler = runtime.CreateObject("toggler").AddComponent<Toggler>();
        // Taken one by one from "a b c", switching a gives "b c a", then b gives "c a b", then a
        // again gives "c b a".
        toggler.Targets = new[] { first, second, first };

        host.Step();

        // Off and on again, each once; the one switched twice comes back only once.
        Assert.Equal("c b a", Names(runtime, kind));
        Assert.True(third.Enabled && first.Enabled && second.Enabled);
    }

    private sealed class Toggler : Component
    {
        public Component[] Targets = Array.Empty<Component>();
        private bool done;

        protected internal override void OnFrame()
        {
            if (done)
            {
                return;
            }

            // Toggling happens in the first frame only, since another round would change the order
            // again.
            done = true;
            foreach (var target in Targets)
            {
                target.Enabled = false;
                target.Enabled = true;
            }
        }
    }
}
