/*
 * Checks how trigger colliders report overlaps, by stepping a headless host and reading the names
 * that Recorder components collect. Each test builds its objects in the host field, moves or steps
 * them, and compares the recorded lists with the expected names. xUnit makes a new instance of the
 * class for each test case, so objects and contacts do not carry over between cases.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Contacts = new();

        protected internal override void OnTriggerEnter(SceneObject other) => Contacts.Add(other.Name);
    }

    private readonly HeadlessHost host = new(seed: 1, rethrow: true);

    private SceneObject Coin(Vector3 position)
    {
        var coin = host.Runtime.CreateObject("coin", position);
        var zone = coin.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 0.5f;
        return coin;
    }

    [Fact]
    public void Enter_arrives_once_per_new_overlap_at_every_component_of_both_objects()
    {
        var coin = Coin(new Vector3(0f, 0f, 5f));
        var coinRecorder = coin.AddComponent<Recorder>();
        var walker = host.Runtime.CreateObject("walker", Vector3.Zero);
        walker.AddComponent<BoxCollider>();
        var first = walker.AddComponent<Recorder>();
        var second = walker.AddComponent<Recorder>();
        // Switched off on purpose: the expected lists below show that a disabled component still
        // hears about contacts.
        second.Enabled = false;

        // In, stay, out and in again.
        float[] path = { 1f, 4.5f, 4.8f, 5f, 5.2f, 9f, 5f, 5f };
        // The walker starts clear at 1, enters at 4.5, stays through 4.8, 5 and 5.2, leaves at 9,
        // enters again at 5 and stays for the last 5. That makes two entries, so staying inside
        // must add nothing.
        foreach (float z in path)
        {
            walker.Transform.Position = new Vector3(0f, 0f, z);
            host.StepFor(0.1f);
        }

        Assert.Equal(new[] { "coin", "coin" }, first.Contacts);
        Assert.Equal(new[] { "coin", "coin" }, second.Contacts);
        Assert.Equal(new[] { "walker", "walker" }, coinRecorder.Contacts);
    }

    [Fact]
    public void A_character_controller_touches_triggers()
    {
        Coin(new Vector3(0f, 1f, 2f));
        var player = host.Runtime.CreateObject("player", Vector3.Zero);
        var controller = player.AddComponent<CharacterController>();
        var recorder = player.AddComponent<Recorder>();
        host.Step();

        // 64 moves of 3/64 add up to 3 units, past the coin's far edge at z = 2.5. A trigger that
        // blocked would leave the controller short of that.
        for (int i = 0; i < 64; i++)
        {
            controller.Move(new Vector3(0f, 0f, 3f / 64f));
            host.Step();
        }

        Assert.Equal(new[] { "coin" }, recorder.Contacts);
        Assert.True(controller.Transform.Position.Z > 2.5f, "triggers do not block movement");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_overlapping_triggers_make_one_pair(bool bothTriggers)
    {
        var a = Coin(Vector3.Zero);
        var ra = a.AddComponent<Recorder>();
        var b = host.Runtime.CreateObject("other", new Vector3(0.5f, 0f, 0f));
        // The centres are 0.5 apart and the coin's radius is 0.5, so the spheres overlap. With
        // both as triggers, a pair handled once from each side would show up as two entries.
        b.AddComponent<SphereCollider>().IsTrigger = bothTriggers;
        var rb = b.AddComponent<Recorder>();

        host.StepFor(0.2f);

        Assert.Equal(new[] { "other" }, ra.Contacts);
        Assert.Equal(new[] { "coin" }, rb.Contacts);
    }

    [Fact]
    public void No_contacts_without_a_fixed_step_or_between_solids()
    {
        var a = host.Runtime.CreateObject("a", Vector3.Zero);
        a.AddComponent<SphereCollider>();
        var ra = a.AddComponent<Recorder>();
        var b = host.Runtime.CreateObject("b", Vector3.Zero);
        b.AddComponent<SphereCollider>();
        Coin(new Vector3(10f, 0f, 0f)).AddComponent<Recorder>();
        host.Runtime.Clock.TimeScale = 0f;
        // With the time scale at 0 the clock stands still and no fixed step comes due. The second
        // run does have fixed steps, but a and b are both solid and the only trigger is 10 units
        // away.
        host.StepFor(0.2f);
        host.Runtime.Clock.TimeScale = 1f;
        host.StepFor(0.2f);

        Assert.Empty(ra.Contacts);
    }
}
