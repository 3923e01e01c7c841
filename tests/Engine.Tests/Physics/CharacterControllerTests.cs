/*
 * Checks how a character controller moves against walls, steps, ledges and the floor, and what it
 * reports afterwards. The constructor lays a 100 x 100 ground at height 0, Player adds a
 * controller and Box adds obstacles. Walk then alternates a host step with one Move per frame,
 * since Velocity depends on the frame's delta. Expected positions follow from the controller's
 * radius of 0.5: it comes to rest with its centre that far from a face.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// A power of two, so the step is exact in floating point and 64 frames make exactly one
    /// second.
    /// </summary>
    private const float Dt = 1f / 64f;
    /// <summary>
    /// A fixed downward speed, not an acceleration: Walk presses down by 2 / 64 = 0.03125 per
    /// frame, which keeps a walking controller in contact with the floor.
    /// </summary>
    private const float Gravity = -2f;

    private readonly HeadlessHost host = new(seed: 1, rethrow: true);

    public CharacterControllerTests()
    {
        var ground = host.Runtime.CreateObject("ground", Vector3.Zero);
        ground.AddComponent<GroundPlaneCollider>().Size = new Vector2(100f, 100f);
    }

    private CharacterController Player(Vector3 position)
    {
        var obj = host.Runtime.CreateObject("player", position);
        var controller = obj.AddComponent<CharacterController>();
        // Lets one frame pass with the new controller in the world before the caller moves it.
        host.Step(Dt);
        return controller;
    }

    private void Box(string name, Vector3 center, Vector3 size)
    {
        host.Runtime.CreateObject(name, center).AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Moves like a walking character: horizontal speed plus a small constant fall.</summary>
    private void Walk(CharacterController controller, Vector3 horizontalVelocity, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step(Dt);
            controller.Move((horizontalVelocity + new Vector3(0f, Gravity, 0f)) * Dt);
        }
    }

    [Fact]
    public void Slides_along_a_wall()
    {
        // The wall is 1 thick around z = 2.5, so its near face is at z = 2 and the centre stops at
        // 1.5. One second at speed 3 along X must go on unhindered apart from that.
        Box("wall", new Vector3(0f, 1f, 2.5f), new Vector3(20f, 2f, 1f));
        var controller = Player(Vector3.Zero);

        Walk(controller, new Vector3(3f, 0f, 3f), 64);

        var p = controller.Transform.Position;
        Assert.Equal(1.5f, p.Z, 1);
        Assert.True(p.X > 2.5f, $"x {p.X}");
        Assert.True((controller.Flags & CollisionFlags.Sides) != 0);
        Assert.True(controller.IsGrounded);
    }

    [Fact]
    public void Stops_in_a_corner()
    {
        Box("north", new Vector3(0f, 1f, 2.5f), new Vector3(20f, 2f, 1f));
        Box("east", new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 20f));
        var controller = Player(Vector3.Zero);

        // Two seconds would carry it to (6, 2) in the open, past the 1.5 limit on both axes. The
        // 16 further frames then show that it rests in the corner without creeping or shaking.
        Walk(controller, new Vector3(3f, 0f, 1f), 128);
        var settled = controller.Transform.Position;
        Walk(controller, new Vector3(3f, 0f, 1f), 16);

        Assert.Equal(1.5f, settled.X, 1);
        Assert.Equal(1.5f, settled.Z, 1);
        Assert.True(Vector3.Distance(settled, controller.Transform.Position) < 0.01f);
        Assert.True(new Vector3(controller.Velocity.X, 0f, controller.Velocity.Z).Length() < 0.1f);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.35f, false)]
    [InlineData(0.6f, false)]
    public void Climbs_a_step_up_to_the_step_offset(float stepHeight, bool climbs)
    {
        // Half the height as centre puts the bottom on the ground and the top at stepHeight; the
        // front face is at z = 2.
        Box("step", new Vector3(0f, stepHeight * 0.5f, 12f), new Vector3(10f, stepHeight, 20f));
        var controller = Player(Vector3.Zero);
        Assert.Equal(0.3f, controller.StepOffset);

        // 160 frames at speed 2 cover 5 units in the open, enough to get well onto the step, or
        // else to be held at 1.5 before it.
        Walk(controller, new Vector3(0f, 0f, 2f), 160);

        var p = controller.Transform.Position;
        if (climbs)
        {
            Assert.Equal(stepHeight, p.Y, 2);
            Assert.True(p.Z > 2.5f, $"z {p.Z}");
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            Assert.Equal(1.5f, p.Z, 1);
        }

        Assert.True(controller.IsGrounded);
    }

    [Fact]
    public void Grounded_on_the_floor_only_when_stopped_from_below()
    {
        var controller = Player(new Vector3(0f, 0.5f, 0f));

        host.Step(Dt);
        // Goes from 0.5 down to 0.25 and touches nothing, so no flag is set.
        Assert.Equal(CollisionFlags.None, controller.Move(new Vector3(0f, -0.25f, 0f)));
        Assert.False(controller.IsGrounded);

        // Would end at -0.25, so the floor stops it at 0 and reports Below.
        var flags = controller.Move(new Vector3(0f, -0.5f, 0f));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(controller.IsGrounded);
        Assert.Equal(0f, controller.Transform.Position.Y, 3);

        // IsGrounded reflects the last Move only: a purely level move meets nothing below and
        // clears it, although the controller still stands on the floor.
        controller.Move(new Vector3(0.1f, 0f, 0f));
        Assert.False(controller.IsGrounded);
    }

    [Fact]
    public void Not_grounded_after_walking_off_a_ledge()
    {
        // The platform's top is at y = 2 and it ends at z = 0; the player starts one unit before
        // the edge.
        Box("platform", new Vector3(0f, 1f, -4f), new Vector3(6f, 2f, 8f));
        var controller = Player(new Vector3(0f, 2f, -1f));
        Walk(controller, Vector3.Zero, 2);
        Assert.True(controller.IsGrounded);

        // Walk off the edge at z = 0 and fall with a growing speed.
        float fall = 0f;
        bool leftGround = false;
        // 40 frames at speed 3 cover 1.875 units, from z = -1 to about 0.87.
        for (int i = 0; i < 40; i++)
        {
            host.Step(Dt);
            fall += -9.81f * Dt;
            controller.Move(new Vector3(0f, fall, 3f) * Dt);
            // 0.6 is just more than the radius past the edge, so the platform can no longer hold
            // the controller up. The flag is collected over the frames because one airborne frame
            // there is enough.
            leftGround |= !controller.IsGrounded && controller.Transform.Position.Z > 0.6f;
        }

        Assert.True(leftGround);
        Assert.True(controller.Transform.Position.Y < 2f);
    }

    [Fact]
    public void Velocity_is_the_last_displacement_over_the_frame_delta()
    {
        var controller = Player(new Vector3(0f, 1f, 0f));

        host.Step(Dt);
        controller.Move(new Vector3(0.5f, 0f, 0.25f));
        // 0.5 and 0.25 divided by 1/64 give 32 and 16.
        Assert.True(Vector3.Distance(new Vector3(32f, 0f, 16f), controller.Velocity) < 1e-3f);

        // With time stopped the frame delta is zero, so Velocity must be zero and not a division
        // by zero. The move itself still counts, which brings X to 0.5 + 0.5 = 1.
        host.Runtime.Clock.TimeScale = 0f;
        host.Step(Dt);
        host.Step(Dt);
        controller.Move(new Vector3(0.5f, 0f, 0f));
        Assert.Equal(Vector3.Zero, controller.Velocity);
        Assert.Equal(1f, controller.Transform.Position.X, 4);
    }

    [Fact]
    public void Disabled_controller_ignores_moves_and_setting_the_transform_teleports()
    {
        var controller = Player(new Vector3(0f, 1f, 0f));
        controller.Enabled = false;

        Assert.Equal(CollisionFlags.None, controller.Move(new Vector3(5f, 0f, 0f)));
        Assert.Equal(Vector3.UnitY, controller.Transform.Position);

        controller.Enabled = true;
        // The next move must start from the assigned position, not from one the controller
        // remembers: 20 + 1 = 21.
        controller.Transform.Position = new Vector3(20f, 1f, 20f);
        controller.Move(new Vector3(1f, 0f, 0f));
        Assert.True(Vector3.Distance(new Vector3(21f, 1f, 20f), controller.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Raycasts_see_the_controller_but_not_from_inside_it()
    {
        var controller = Player(Vector3.Zero);
        var physics = host.Runtime.Physics;

        // The ray starts 5 units from the centre and meets the surface one radius earlier, at 4.5.
        Assert.True(physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, 10f, -1, out var hit));
        Assert.Same(controller, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        // This ray starts on the controller's axis, inside its shape, and so must pass out without
        // a hit.
        Assert.False(physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 10f, -1, out _));
    }
}
