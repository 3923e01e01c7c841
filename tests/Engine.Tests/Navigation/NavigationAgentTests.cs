/*
 * Walks navigation agents over small baked levels and checks where they end up, how they get there
 * and what they report on the way. A test places its walls before it bakes, adds its agents after
 * that, and steps the host once before it gives the first order. SetDestination only takes an
 * order in: the path is found and the agent moved while the host steps, so results are read after
 * stepping. Nothing is shared between tests, as each one builds its own level.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Navigation;

public sealed class NavigationAgentTests
{
    /// <summary>
    /// The wall spans x from -0.5 to 0.5 and z from -8 to 6, so the straight line from (-5, 0) to
    /// (5, 0) is blocked and the shorter way round is past its end at z = 6.
    /// </summary>
    [Fact]
    public void Walks_around_a_wall_and_stops_within_its_stopping_distance()
    {
        var level = new NavigationFixture();
        level.Wall(new Vector3(0f, 1f, -1f), new Vector3(1f, 2f, 14f));
        level.Bake();
        var agent = level.Agent(new Vector3(-5f, 0f, 0f));
        agent.StoppingDistance = 0.5f;
        level.Host.Step();

        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.True(agent.PathPending);
        bool throughWall = false;
        // Runs until the path is found, the agent is within its stopping distance and it stands
        // still; the frame cap ends the loop if that never happens. Waiting for zero velocity
        // matters, because the last assertion compares it exactly.
        for (int frame = 0; frame < 64 * 20 && (agent.PathPending || agent.RemainingDistance > agent.StoppingDistance || agent.Velocity.Length() > 0f); frame++)
        {
            level.Host.Step();
            var p = agent.Transform.Position;
            // Checked each frame, as the end position alone would not show a walk through the
            // wall. Having no lower bound on z, it also counts a crossing beyond the wall's other
            // end, at z = -8.
            throughWall |= MathF.Abs(p.X) < 0.5f && p.Z < 6f;
        }

        var end = agent.Transform.Position;
        float distance = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(5f, 0f));
        Assert.False(throughWall);
        Assert.True(distance <= 0.5f + 0.01f, $"stopped {distance} from the goal");
        // The lower bound shows that the stopping distance was kept: an agent that walked right up
        // to the goal would pass the check above but not this one.
        Assert.True(distance > 0.3f, "braked at the stopping distance");
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    /// <summary>
    /// A remaining distance of 0 does not by itself mean arrival, since an agent that was never
    /// sent anywhere reports it too; HasPath and PathPending tell the two apart. A refused
    /// destination must leave no trace, so the position is compared exactly after a few more steps.
    /// </summary>
    [Fact]
    public void Without_a_path_the_remaining_distance_is_zero_and_bad_destinations_are_refused()
    {
        var level = new NavigationFixture();
        level.Bake();
        var agent = level.Agent(new Vector3(2f, 0f, 2f));
        level.Host.Step();

        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        Assert.False(agent.SetDestination(new Vector3(float.PositiveInfinity, 0f, 0f)));
        level.Host.StepFrames(4);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(new Vector3(2f, 0f, 2f), agent.Transform.Position);
    }

    [Theory]
    [InlineData("off the level", 30f, 0f, 9.5f, 0f)]
    [InlineData("inside a closed room", 5.8f, 0f, 3.5f, 0f)]
    public void An_unreachable_destination_leads_to_the_nearest_reachable_point(string name, float x, float z, float expectedX, float expectedZ)
    {
        var level = new NavigationFixture();

        // A closed room around (6, 0), walls 1 thick; its nearest outside point is west of it.
        level.Wall(new Vector3(4.5f, 1f, 0f), new Vector3(1f, 2f, 5f));
        level.Wall(new Vector3(7.5f, 1f, 0f), new Vector3(1f, 2f, 5f));
        level.Wall(new Vector3(6f, 1f, 2f), new Vector3(2f, 2f, 1f));
        level.Wall(new Vector3(6f, 1f, -2f), new Vector3(2f, 2f, 1f));
        level.Bake();
        var agent = level.Agent(new Vector3(-6f, 0f, 0f));
        level.Host.Step();

        // An unreachable goal is accepted, unlike a non-finite one. From x = 5.8 the way out to
        // 3.5, half a unit off the west wall's outer face at 4, is 2.3 long, against 2.7 to 8.5 on
        // the east side.
        Assert.True(agent.SetDestination(new Vector3(x, 0f, z)), name);
        level.Host.StepFor(10f);

        var end = agent.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(expectedX, expectedZ), new Vector2(end.X, end.Z)) < 0.5f, $"{name}: ended at {end}");
        // The remaining distance is measured to the point the path really leads to: for the goal
        // at x = 30 it reads 0 although the agent stands some 20 units short.
        Assert.Equal(0f, agent.RemainingDistance, 2);
    }

    /// <summary>
    /// Asks physics in every late frame whether the agent's collider is at the agent's current
    /// position, and notes the answer for the test to check afterwards.
    /// </summary>
    private sealed class LateProbe : Component
    {
        /// <summary>
        /// Must be set before the first step, as OnLateFrame uses it without a null check.
        /// </summary>
        public NavigationAgent? Agent;
        public readonly List<bool> Found = new();
        private readonly Collider[] hits = new Collider[8];

        protected internal override void OnLateFrame()
        {
            // Where the agent stands after this frame's navigation step.
            int count = Runtime.Physics.OverlapSphere(Agent!.Transform.Position + new Vector3(0f, 1f, 0f), 0.05f, hits);
            // Only the first count entries belong to this query; the array is reused, so later
            // ones may be left from an earlier frame.
            Found.Add(count > 0 && hits.Take(count).Any(h => h.Object == Agent.Object));
        }
    }

    [Fact]
    public void An_agents_collider_is_found_where_the_agent_walked_to_in_the_same_frame()
    {
        var level = new NavigationFixture(size: 40f);
        level.Bake();
        // The high speed makes each frame's move long, so a collider left behind at an old
        // position would lie farther from the probe.
        var agent = level.Agent(new Vector3(-10f, 0f, 0f), speed: 20f);
        agent.Object.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        var probe = level.Runtime.CreateObject("probe").AddComponent<LateProbe>();
        probe.Agent = agent;
        level.Host.Step();
        Assert.True(agent.SetDestination(new Vector3(10f, 0f, 0f)));

        level.Host.StepFrames(96);

        // Guards against an empty success: a standing agent's collider would be found in every
        // frame without having followed anything.
        Assert.True(agent.Transform.Position.X > -5f, $"the agent walked, to {agent.Transform.Position}");
        Assert.All(probe.Found, Assert.True);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-40.0f, -53.65f)]
    [InlineData(-46.3f, -6.4f)]
    [InlineData(12.6f, -30.1f)]
    public void Two_overlapping_agents_are_pushed_apart_alike(float x, float z)
    {
        // Anywhere on the level, including spots where the cells around one agent once shared a slot of
        // the neighbour table, each agent takes half the push: the pair's midpoint stays where it was.
        var level = new NavigationFixture(size: 120f);
        level.Bake();
        var first = level.Agent(new Vector3(x, 0f, z));
        var second = level.Agent(new Vector3(x + 0.2f, 0f, z + 0.2f));
        var a = first.Transform.Position;
        var b = second.Transform.Position;

        // Neither agent has a destination, so the push between them is the only thing that moves
        // them. They start about 0.28 apart and must be more than 0.38 apart after this single
        // step.
        level.Host.Step();

        var movedA = first.Transform.Position;
        var movedB = second.Transform.Position;
        Assert.True(Vector3.Distance(movedA, movedB) > Vector3.Distance(a, b) + 0.1f, "the pair was pushed apart");
        var midpoint = (a + b) * 0.5f;
        var movedMidpoint = (movedA + movedB) * 0.5f;
        // If one agent took the whole push of more than 0.1, the midpoint would shift by more than
        // 0.05, far beyond this tolerance.
        Assert.True(Vector3.Distance(midpoint, movedMidpoint) < 1e-4f, $"midpoint moved from {midpoint} to {movedMidpoint}");
    }

    [Fact]
    public void A_hundred_agents_sent_to_one_point_keep_their_radii_apart()
    {
        var level = new NavigationFixture(size: 40f);
        level.Bake();
        // A fixed seed gives the same starting places and radii on each run. Agents may overlap at
        // the start, as only the settled crowd is measured.
        var random = new Random(7);
        var agents = new List<NavigationAgent>();
        for (int i = 0; i < 100; i++)
        {
            var agent = level.Agent(new Vector3((float)random.NextDouble() * 30f - 15f, 0f, (float)random.NextDouble() * 30f - 15f));
            agent.Radius = 0.4f + (float)random.NextDouble() * 0.2f;
            agents.Add(agent);
        }

        level.Host.Step();
        foreach (var agent in agents)
        {
            Assert.True(agent.SetDestination(new Vector3(1f, 0f, 1f)));
        }

        level.Host.StepFor(20f);

        float worst = float.PositiveInfinity;
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                var a = agents[i].Transform.Position;
                var b = agents[j].Transform.Position;
                // The gap is the flat distance between centres less both radii, so a negative
                // value is an overlap: centres 0.95 apart with radii of 0.5 each give -0.05.
                // Starting j at i + 1 looks at each pair once.
                float gap = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) - agents[i].Radius - agents[j].Radius;
                worst = MathF.Min(worst, gap);
            }
        }

        Assert.True(worst > -0.02f, $"deepest overlap {-worst}");
        float nearest = float.PositiveInfinity;
        float farthest = 0f;
        foreach (var agent in agents)
        {
            var p = agent.Transform.Position;
            float distance = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(1f, 1f));
            nearest = MathF.Min(nearest, distance);
            farthest = MathF.Max(farthest, distance);
            Assert.True(agent.Velocity.Length() < 0.05f, "the crowd has settled");
        }

        // A hundred discs of radius 0.5 packed tightly need a circle of about 5.5; the crowd stops loosely packed.
        Assert.True(nearest < 0.6f, $"nearest {nearest}");
        Assert.True(farthest < 10f, $"farthest {farthest}");
    }

    /// <summary>
    /// The first agent starts 4 units nearer the shared goal and takes the spot, so the second has
    /// to settle short of it.
    /// </summary>
    [Fact]
    public void An_agent_held_back_by_the_crowd_walks_on_when_the_crowd_leaves()
    {
        var level = new NavigationFixture();
        level.Bake();
        var first = level.Agent(new Vector3(-2f, 0f, 0f));
        var second = level.Agent(new Vector3(-6f, 0f, 0f));
        level.Host.Step();
        var goal = new Vector3(4f, 0f, 0f);
        first.SetDestination(goal);
        second.SetDestination(goal);
        level.Host.StepFor(4f);
        Assert.True(Vector3.Distance(goal, second.Transform.Position) > 0.5f, "waits behind the first");

        // Only the first agent gets a new order. The second must still hold its old goal while it
        // waits, and set off again by itself once the spot is free.
        first.SetDestination(new Vector3(4f, 0f, 6f));
        level.Host.StepFor(4f);

        Assert.True(Vector3.Distance(goal, second.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_disabled_agent_ignores_every_call()
    {
        var level = new NavigationFixture();
        level.Bake();
        var agent = level.Agent(new Vector3(-3f, 0f, 0f));
        level.Host.Step();
        agent.Enabled = false;

        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.False(agent.Warp(new Vector3(3f, 0f, 3f)));
        // These setters return nothing that could report a refusal, so the assertions below look
        // for side effects instead: no movement, no path and no remaining distance.
        agent.IsStopped = true;
        agent.IsStopped = false;
        agent.Destination = new Vector3(4f, 0f, 0f);
        level.Host.StepFor(1f);

        Assert.Equal(new Vector3(-3f, 0f, 0f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Stopped_keeps_the_path_and_resumes_it()
    {
        var level = new NavigationFixture();
        level.Bake();
        var agent = level.Agent(new Vector3(-6f, 0f, 0f));
        level.Host.Step();
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        level.Host.StepFor(0.5f);
        agent.IsStopped = true;
        level.Host.Step();
        // Read after one step with the flag set, so that whatever that step did is already
        // included; from here on the position must not change at all.
        var held = agent.Transform.Position;

        level.Host.StepFor(1f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // No new destination is given, so arriving at (6, 0) shows that the kept path was taken up
        // again.
        agent.IsStopped = false;
        level.Host.StepFor(6f);
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 0f), agent.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_position_set_from_outside_is_taken_over()
    {
        var level = new NavigationFixture();
        level.Bake();
        var agent = level.Agent(new Vector3(-6f, 0f, -6f));
        level.Host.Step();
        agent.SetDestination(new Vector3(6f, 0f, -6f));
        level.Host.StepFor(0.5f);

        agent.Transform.Position = new Vector3(0f, 1.3f, 6f);
        level.Host.Step();
        // One step brings the agent from y = 1.3 down to the floor, while z stays near the 6 that
        // was set instead of returning to the old line at z = -6.
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        Assert.True(agent.Transform.Position.Z > 5.8f);

        // The order from before the move still stands: the agent must find its way from the new
        // place, 12 units off its former line, to the same goal.
        level.Host.StepFor(8f);
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, -6f), agent.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Searches_again_only_when_the_goal_moves_out_of_its_cell_and_out_of_sight()
    {
        var level = new NavigationFixture();
        // Covers x from 2 to 4 and z from -1 to 8, so a walk along z = 0 has to bend round the end
        // at z = -1.
        level.Wall(new Vector3(3f, 1f, 3.5f), new Vector3(2f, 2f, 9f));
        level.Bake();
        var agent = level.Agent(new Vector3(-6f, 0f, 0f));
        level.Host.Step();
        var navigation = level.Runtime.Navigation;
        int before = navigation.SearchCount;

        // Cells are 0.5 wide; these three points share one.
        agent.SetDestination(new Vector3(5.1f, 0f, 0.1f));
        level.Host.Step();
        agent.SetDestination(new Vector3(5.2f, 0f, 0.2f));
        level.Host.Step();
        agent.SetDestination(new Vector3(5.4f, 0f, 0.4f));
        level.Host.Step();
        // Divided by 0.5, the goals' x values give 10.2, 10.4 and 10.8 and their z values 0.2, 0.4
        // and 0.8, all in cell (10, 0), so only the first order costs a search. The destination
        // must still be the latest exact point, not the one searched for.
        Assert.Equal(before + 1, navigation.SearchCount);
        Assert.Equal(new Vector3(5.4f, 0f, 0.4f), agent.Destination);

        // Another cell, still in sight of the bend round the wall's south end: the last leg bends.
        agent.SetDestination(new Vector3(6.6f, 0f, 1.4f));
        level.Host.Step();
        Assert.Equal(before + 1, navigation.SearchCount);
        Assert.Equal(new Vector3(6.6f, 0f, 1.4f), agent.Destination);

        // Behind the wall, as seen from that bend.
        agent.SetDestination(new Vector3(-5f, 0f, 6f));
        // Pending right after the call means that this goal could not be met by bending the last
        // leg; the search itself waits for the next step.
        Assert.True(agent.PathPending);
        level.Host.Step();
        Assert.Equal(before + 2, navigation.SearchCount);
        Assert.False(agent.PathPending);

        level.Host.StepFor(6f);
        Assert.True(Vector3.Distance(new Vector3(-5f, 0f, 6f), agent.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Turns_toward_its_motion_at_its_angular_speed()
    {
        var level = new NavigationFixture();
        level.Bake();
        var agent = level.Agent(new Vector3(-6f, 0f, 0f));
        agent.AngularSpeed = 90f;
        level.Host.Step();

        // Facing +z, walking +x: a quarter turn takes a second.
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        level.Host.StepFor(0.5f);
        float yaw = agent.Transform.EulerAngles.Y;
        // Half a second at 90 degrees a second gives at most about 45; the range leaves room below
        // for the start of the walk.
        Assert.InRange(yaw, 35f, 50f);
        level.Host.StepFor(1f);
        // After 1.5 seconds in all there was time for more than a quarter turn, so this also shows
        // that the turn ends at the direction of motion and does not overshoot.
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
    }
}
