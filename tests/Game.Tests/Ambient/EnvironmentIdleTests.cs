/*
 * Checks how nearby environment objects steer the choice of idle animation. A TriggerCheck on the
 * character looks for colliders around it as frames are stepped, and IdleStateBehavior, run when
 * the animator enters Idle, writes the IdleRandom float: 2 near the environment, otherwise 0 or 1.
 * The tests with crates therefore place them first, step the host so the check is up to date, and
 * only then play Idle. The last test looks for the same wiring in the menu scene and the cashier
 * template.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Ambient;

public sealed class EnvironmentIdleTests
{
    private const int EnvironmentLayer = 9;

    /// <summary>
    /// The check sits on the character and the animator on a child model, so the idle behaviour has
    /// to reach the check above its own object. Walk is the default state, which leaves entering
    /// Idle to an explicit Play.
    /// </summary>
    private static (HeadlessHost Host, TriggerCheck Check, Animator Animator) Character(int mask, int seed = 5)
    {
        var host = new HeadlessHost(seed, rethrow: true);
        var character = host.Runtime.CreateObject("Character", Vector3.Zero);
        var check = character.AddComponent<TriggerCheck>();
        check.environmentLayer = mask;
        var model = host.Runtime.CreateObject("Model", character.Transform);
        var animator = model.AddComponent<Animator>();
        var controller = new AnimatorController("idle").AddFloat("IdleRandom");
        var idle = controller.AddState("Idle").AddBehaviour(new IdleStateBehavior());
        controller.AddState("Walk");
        controller.DefaultState = controller.FindState("Walk");
        animator.Controller = controller;
        return (host, check, animator);
    }

    /// <summary>
    /// The box is 0.5 wide and centred at the distance, so its near face is 0.25 closer: a crate at
    /// 4.5 begins at 4.25.
    /// </summary>
    private static void AddCrate(HeadlessHost host, float distance, int layer)
    {
        var crate = host.Runtime.CreateObject("Crate", new Vector3(distance, 0f, 0f));
        crate.Layer = layer;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
    }

    /// <summary>
    /// A hit needs the crate on layer 9, that layer's bit in the mask and enough nearness. The mask
    /// -1 has all bits set, yet a crate on layer 8 still fails, so the mask alone does not decide.
    /// </summary>
    [Theory]
    [InlineData(EnvironmentLayer, 1 << EnvironmentLayer, 3f, true)]
    [InlineData(EnvironmentLayer, -1, 4.5f, true)]
    [InlineData(EnvironmentLayer, 1 << EnvironmentLayer, 7f, false)]
    [InlineData(EnvironmentLayer, (1 << 8) | 1, 3f, false)]
    [InlineData(EnvironmentLayer, 0, 3f, false)]
    [InlineData(8, -1, 3f, false)]
    public void EnvironmentMeansAnObjectOnTheEnvironmentLayerInsideTheSphereAndTheMask(int crateLayer, int mask, float distance, bool expected)
    {
        var (host, check, _) = Character(mask);
        AddCrate(host, distance, crateLayer);

        host.Step();

        Assert.Equal(expected, check.Environment);
    }

    [Fact]
    public void EnteringIdleNearTheEnvironmentPicksTheLookAroundIdle()
    {
        var (host, _, animator) = Character(1 << EnvironmentLayer);
        AddCrate(host, 2f, EnvironmentLayer);
        host.Step();

        // Passing through Walk makes the next Play a fresh entry into Idle. Twenty entries in a
        // row giving 2 rule out a lucky random pick.
        for (int i = 0; i < 20; i++)
        {
            animator.Play("Walk");
            animator.Play("Idle");
            Assert.Equal(2f, animator.GetFloat("IdleRandom"));
        }
    }

    [Fact]
    public void EnteringIdleAwayFromTheEnvironmentPicksEitherPlainIdleAboutEquallyOften()
    {
        var (host, _, animator) = Character(1 << EnvironmentLayer);
        host.Step();
        int ones = 0;
        const int entries = 400;

        for (int i = 0; i < entries; i++)
        {
            animator.Play("Walk");
            animator.Play("Idle");
            float value = animator.GetFloat("IdleRandom");
            Assert.True(value is 0f or 1f);
            ones += value == 1f ? 1 : 0;
        }

        // With 400 entries, between 160 and 240 must be ones. The fixed seed keeps the count the
        // same from run to run.
        Assert.InRange(ones, entries * 0.4, entries * 0.6);
    }

    [Fact]
    public void AnAnimatorWithoutACheckAboveItStillGetsAPlainIdle()
    {
        var host = new HeadlessHost(1, rethrow: true);
        var animator = host.Runtime.CreateObject("Lonely").AddComponent<Animator>();
        var controller = new AnimatorController("idle").AddFloat("IdleRandom");
        controller.AddState("Idle").AddBehaviour(new IdleStateBehavior());
        animator.Controller = controller;

        animator.Play("Idle");

        Assert.True(animator.GetFloat("IdleRandom") is 0f or 1f);
    }

    [Fact]
    public void TheMenuPlayerStandsByTheStallAndTheCashierTemplateCarriesTheCheck()
    {
        var menu = new MarketBrawl.Game.Tests.Menu.MenuFixture();
        menu.Host.StepFrames(2);
        var preview = menu.Find("PreviewPlayer");

        Assert.True(preview.GetComponent<TriggerCheck>()!.Environment);
        Assert.Equal(2f, preview.GetComponentInChildren<Animator>()!.GetFloat("IdleRandom"));

        var cashier = CashierTemplate.Create(menu.Runtime);
        Assert.NotNull(cashier.GetComponent<TriggerCheck>());
        Assert.Contains(CashierTemplate.Controller().FindState("Idle")!.Behaviours, b => b is IdleStateBehavior);
    }
}
