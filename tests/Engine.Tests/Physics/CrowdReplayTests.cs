/*
 * Replays a fixed random scenario through the physics engine and compares four running hashes with
 * recorded ones. Build fills the scene; then each frame runs Disturb, a host step, queries, late
 * moves, more queries, controller moves and a last round of queries. The scenario's random numbers
 * come from one seeded generator, so adding, removing or reordering a draw shifts what follows and
 * changes the result. Query feeds the overlap and ray hashes, MoveControllers the moves hash, and
 * the trigger callbacks the contacts hash.
 */
using System.Globalization;
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Physics;

/// <summary>
/// A seeded crowd of colliders moved every way the engine allows (plain transform writes between
/// queries, queued moves, character controllers, re-parenting, disabling, re-enabling, settings,
/// layers, growing past the hash and back, spawning and destroying), with every query's answer and
/// every trigger contact folded into fingerprints. The expected values were recorded from a build
/// known to be right, so a faster hash has to give the very same answers in the very same order.
/// </summary>
public sealed class CrowdReplayTests
{
    private const int Frames = 360;

    /// <summary>
    /// Folds trigger contacts into a shared fingerprint, so the order of the callbacks counts as
    /// well as their content. Into has to be set right after the component is added, because the
    /// callback uses it without a null check.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public Fingerprint? Into;

        protected internal override void OnTriggerEnter(SceneObject other)
        {
            Into!.Add(Runtime.Clock.FrameCount);
            Into.Add(Object.Name);
            Into.Add(other.Name);
        }
    }

    /// <summary>FNV-1a over everything added, in order.</summary>
    private sealed class Fingerprint
    {
        /// <summary>
        /// Starts at the non-zero FNV offset basis, so even leading zero bytes change the value.
        /// </summary>
        public ulong Value { get; private set; } = 14695981039346656037UL;

        /// <summary>
        /// Grows by one per number folded in, not per outer call: a Vector3 adds three and a string
        /// its length plus one.
        /// </summary>
        public int Count { get; private set; }

        public void Add(long value)
        {
            Count++;
            for (int i = 0; i < 8; i++)
            {
                // Takes the eight bytes lowest first. The XOR comes before the multiplication,
                // which makes the result depend on the order of the values.
                Value = (Value ^ (byte)(value >> (i * 8))) * 1099511628211UL;
            }
        }

        /// <summary>
        /// Hashes the bit pattern, so a difference in the last bit shows, and 0 and -0 count as
        /// different.
        /// </summary>
        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(Vector3 value)
        {
            Add(value.X);
            Add(value.Y);
            Add(value.Z);
        }

        public void Add(string value)
        {
            foreach (char c in value)
            {
                // A char converts to both long and float; overload resolution prefers long, so the
                // character code itself is folded in.
                Add(c);
            }

            // Ends the string with a value no char can have, so "ab" then "c" does not feed the
            // same numbers as "a" then "bc".
            Add(-1L);
        }
    }

    private readonly HeadlessHost host = new(seed: 5, rethrow: true);
    private readonly Random random = new(1234);
    private readonly List<SceneObject> movers = new();
    private readonly List<CharacterController> controllers = new();
    private readonly Collider[] buffer = new Collider[24];
    /// <summary>
    /// Small enough that many overlaps overflow it, so the recorded names also pin down which
    /// colliders are kept.
    /// </summary>
    private readonly Collider[] small = new Collider[3];
    private readonly Fingerprint overlaps = new();
    private readonly Fingerprint rays = new();
    private readonly Fingerprint contacts = new();
    private readonly Fingerprint moves = new();
    /// <summary>
    /// Only goes up, so names stay unique after movers are destroyed.
    /// </summary>
    private int spawned;

    [Fact]
    public void A_moving_crowd_gets_the_recorded_answers()
    {
        Build();
        for (int frame = 0; frame < Frames; frame++)
        {
            Disturb(frame);

            // Deltas around the fixed step, so frames run none, one or several fixed steps.
            host.Step(frame % 7 == 0 ? 0.05f : frame % 3 == 0 ? 0.01f : 1f / 64f);
            Query(8);

            // Moves after the frame's first query: plain writes wait for the next frame, queued
            // ones and colliders too large for the hash are seen at once.
            for (int i = 0; i < 6; i++)
            {
                var mover = Pick();
                mover.Transform.Position += new Vector3(Spread(3f), 0f, Spread(3f));
                // Of the six moves only those at i = 0 and 3 are queued, so the next round of
                // queries meets both kinds side by side.
                if (i % 3 == 0 && mover.GetComponent<Collider>() is { } queued)
                {
                    host.Runtime.Physics.QueueRehash(queued);
                }
            }

            Query(8);
            MoveControllers();
            Query(4);
        }

        // The counts tell a changed number of entries from a changed entry. The last one can be
        // checked by hand: 360 frames, 4 controllers and 4 numbers each make 5760.
        Assert.Equal(
            "overlaps 93BA2DA298DF9D70/198376, rays 12CD45ECDD486DD7/44416, contacts 8B30AC6590155AB2/73924, moves 308AF09EC8DF005D/5760",
            string.Create(CultureInfo.InvariantCulture, $"overlaps {overlaps.Value:X}/{overlaps.Count}, rays {rays.Value:X}/{rays.Count}, contacts {contacts.Value:X}/{contacts.Count}, moves {moves.Value:X}/{moves.Count}"));
    }

    /// <summary>
    /// Order matters twice here: queries list colliders by creation order, and the random positions
    /// draw from the shared generator.
    /// </summary>
    private void Build()
    {
        var runtime = host.Runtime;
        var ground = runtime.CreateObject("ground", new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<GroundPlaneCollider>().Size = new Vector2(300f, 300f);

        // A long wall spans more than the bucket table's width, so its cells share buckets.
        var wall = runtime.CreateObject("long wall", new Vector3(0f, 1f, 37f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(300f, 2f, 0.5f);
        for (int i = 0; i < 12; i++)
        {
            var stall = runtime.CreateObject("stall" + i, new Vector3(Spread(40f), 0.5f, Spread(40f)));
            stall.AddComponent<BoxCollider>().Size = new Vector3(2f + i % 3, 1f, 1.5f);
            stall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
        }

        for (int i = 0; i < 180; i++)
        {
            Spawn();
        }

        // Children ride on their parents; one sits two levels down.
        for (int i = 0; i < 10; i++)
        {
            // Takes movers 0, 7 and so on up to 63, so the movers must be spawned first. The
            // children are not in the movers list, so Disturb shifts them only through their
            // parents.
            var child = runtime.CreateObject("child" + i, movers[i * 7].Transform);
            child.Transform.LocalPosition = new Vector3(0.6f, 1f, 0f);
            child.AddComponent<SphereCollider>().Radius = 0.3f;
            child.AddComponent<ContactLog>().Into = contacts;
            if (i == 0)
            {
                var grandchild = runtime.CreateObject("grandchild", child.Transform);
                grandchild.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.5f);
                var zone = grandchild.AddComponent<SphereCollider>();
                zone.IsTrigger = true;
                zone.Radius = 0.8f;
                grandchild.AddComponent<ContactLog>().Into = contacts;
            }
        }

        for (int i = 0; i < 4; i++)
        {
            var walker = runtime.CreateObject("walker" + i, new Vector3(Spread(20f), 1f, Spread(20f)));
            var controller = walker.AddComponent<CharacterController>();
            walker.AddComponent<ContactLog>().Into = contacts;
            controllers.Add(controller);
        }

        var far = runtime.CreateObject("far away", new Vector3(3000f, 0f, -3000f));
        far.AddComponent<SphereCollider>();
    }

    /// <summary>
    /// Derives shape, layer and trigger flag from the running number n; only the position is
    /// random. For example n = 11 becomes a box on layer 1 that is a trigger, since 11 % 4 is 3, 11
    /// % 5 is 1 and 11 % 6 is 5.
    /// </summary>
    private void Spawn()
    {
        int n = spawned++;
        var obj = host.Runtime.CreateObject("m" + n, new Vector3(Spread(45f), random.Next(3) * 0.5f, Spread(45f)));
        obj.Layer = n % 5;
        Collider collider;
        switch (n % 4)
        {
            case 0:
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = 0.3f + (n % 5) * 0.2f;
                collider = sphere;
                break;
            case 1:
            case 2:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Center = new Vector3(0f, 0.95f, 0f);
                capsule.Radius = 0.35f;
                capsule.Height = 1.9f;
                collider = capsule;
                break;
            default:
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 1.5f, 0.6f + (n % 3));
                obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, n * 0.7f);
                collider = box;
                break;
        }

        // The test holds only for odd n, so spheres (n % 4 == 0) start solid and become triggers
        // only through Disturb.
        collider.IsTrigger = n % 6 == 5;
        obj.AddComponent<ContactLog>().Into = contacts;
        movers.Add(obj);
    }

    /// <summary>
    /// Changes the crowd before the step: a walk over all movers, then three random operations on
    /// picked ones, then writes at two fixed frames. The operations can lengthen or shorten the
    /// list, so later picks draw from the new length.
    /// </summary>
    private void Disturb(int frame)
    {
        // Most of the crowd walks a little; some jump across cells.
        for (int i = 0; i < movers.Count; i++)
        {
            if (random.NextDouble() < 0.6)
            {
                var t = movers[i].Transform;
                float step = random.NextDouble() < 0.05 ? 12f : 0.6f;
                var p = t.Position + new Vector3(Spread(step), 0f, Spread(step));
                // Math.Clamp passes NaN through, so a walk cannot bring back a mover whose X is
                // not a number.
                t.Position = new Vector3(Math.Clamp(p.X, -60f, 60f), p.Y, Math.Clamp(p.Z, -60f, 60f));
                if (i % 4 == 3)
                {
                    t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Spread(3f));
                }
            }
        }

        for (int k = 0; k < 3; k++)
        {
            var mover = Pick();
            var collider = mover.GetComponent<Collider>();
            // Ten equally likely cases, of which 9 reaches the default. About 108 of the 1080
            // rolls spawn a mover, while removal also needs a fifth frame, so the crowd tends to
            // grow.
            switch (random.Next(10))
            {
                case 0:
                    if (collider is not null)
                    {
                        collider.Enabled = !collider.Enabled;
                    }

                    break;
                case 1:
                    mover.SetActive(!mover.ActiveSelf);
                    break;
                case 2:
                    var parent = Pick();
                    // Hanging a mover under itself or its own descendant would close a loop in the
                    // hierarchy, so such a pick detaches it instead. The keepWorld number is drawn
                    // either way.
                    mover.Transform.SetParent(parent == mover || IsBelow(parent, mover) ? null : parent.Transform, keepWorld: random.Next(2) == 0);
                    break;
                case 3:
                    mover.Transform.SetParent(null);
                    break;
                case 4:
                    mover.Layer = random.Next(5);
                    break;
                case 5:
                    if (collider is not null)
                    {
                        collider.IsTrigger = !collider.IsTrigger;
                    }

                    break;
                // The size is drawn only when growing, so the current scale decides how many
                // random numbers this case uses.
                case 6:
                    // Grows past the hash's largest and shrinks back later.
                    mover.Transform.LocalScale = mover.Transform.LocalScale.X > 1f ? Vector3.One : new Vector3(random.Next(2) == 0 ? 90f : 3f);
                    break;
                case 7:
                    // Spheres get a radius from 0.2 to 1.2. Other shapes have their whole Center
                    // replaced, which drops a capsule's lift of 0.95.
                    if (collider is SphereCollider sphere)
                    {
                        sphere.Radius = 0.2f + (float)random.NextDouble();
                    }
                    else if (collider is not null)
                    {
                        collider.Center = new Vector3(0f, Spread(1f), 0f);
                    }

                    break;
                case 8:
                    if (frame % 5 == 0 && movers.Count > 100)
                    {
                        // Leaves the list before it is destroyed, so neither the walk nor Pick
                        // reaches it again. The floor of 100 movers keeps Pick from facing an
                        // empty list.
                        movers.Remove(mover);
                        mover.Destroy();
                    }

                    break;
                default:
                    Spawn();
                    break;
            }
        }

        // These writes come at frames 180 and 190, after the walk and the random operations, so
        // nothing in Disturb overwrites them before the step.
        if (frame == Frames / 2)
        {
            // Not a number leaves the hash; a later write brings it back.
            movers[3].Transform.Position = new Vector3(float.NaN, 0f, 0f);
        }
        else if (frame == Frames / 2 + 10)
        {
            movers[3].Transform.Position = Vector3.Zero;
        }
    }

    /// <summary>
    /// Which numbers are drawn depends on i alone, never on an answer. A wrong answer therefore
    /// changes the hash without shifting the queries after it.
    /// </summary>
    private void Query(int count)
    {
        var physics = host.Runtime.Physics;
        for (int i = 0; i < count; i++)
        {
            var center = new Vector3(Spread(50f), (float)random.NextDouble() * 2f, Spread(50f));
            float radius = i % 4 == 0 ? 6f : 0.5f + (float)random.NextDouble() * 2f;
            // Next(1, 32) gives 1 to 31, a non-empty mix of layers 0 to 4, the ones Spawn and
            // Disturb hand out.
            int mask = i % 3 == 0 ? PhysicsWorld.AllLayers : random.Next(1, 32);
            bool triggers = i % 2 == 0;
            int found;
            if (i % 5 == 0)
            {
                // A full buffer keeps the first in order.
                found = physics.OverlapSphere(center, radius, small, mask, triggers);
                for (int j = 0; j < found; j++)
                {
                    overlaps.Add(small[j].Object.Name);
                }
            }

            found = physics.OverlapSphere(center, radius, buffer, mask, triggers);
            // The count goes in ahead of the names, so an empty answer still leaves a trace.
            overlaps.Add(found);
            for (int j = 0; j < found; j++)
            {
                overlaps.Add(buffer[j].Object.Name);
            }

            overlaps.Add(physics.CheckSphere(center + Vector3.UnitX, radius * 0.5f, mask, triggers) ? 1 : 0);

            var direction = new Vector3(Spread(1f), Spread(0.3f), Spread(1f));
            // The direction is passed without being normalised, and odd i send an unbounded ray. A
            // miss folds in a single 0, so it counts too.
            if (physics.Raycast(center + Vector3.UnitY, direction, i % 2 == 0 ? 30f : float.PositiveInfinity, mask, out var hit, includeTriggers: i % 3 == 1))
            {
                rays.Add(hit.Collider!.Object.Name);
                rays.Add(hit.Distance);
                rays.Add(hit.Normal);
            }
            else
            {
                rays.Add(0);
            }
        }
    }

    /// <summary>
    /// Each move pushes 0.2 down as well as sideways. The flags and the final position are recorded
    /// because they show what the controller ran into.
    /// </summary>
    private void MoveControllers()
    {
        for (int i = 0; i < controllers.Count; i++)
        {
            var controller = controllers[i];
            var motion = new Vector3(Spread(0.4f), -0.2f, Spread(0.4f));
            var flags = controller.Move(motion);
            moves.Add((int)flags);
            moves.Add(controller.Transform.Position);
        }
    }

    private SceneObject Pick() => movers[random.Next(movers.Count)];

    /// <summary>
    /// Counts the candidate as below itself, since the walk up the parents starts at its own
    /// transform.
    /// </summary>
    private static bool IsBelow(SceneObject candidate, SceneObject root)
    {
        for (var t = candidate.Transform; t is not null; t = t.Parent)
        {
            if (t == root.Transform)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Maps a draw from 0 to 1 onto -half to half: 0.25 with a half of 3 gives -1.5.
    /// </summary>
    private float Spread(float half) => ((float)random.NextDouble() * 2f - 1f) * half;
}
