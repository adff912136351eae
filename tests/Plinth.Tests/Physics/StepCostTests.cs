/*
 * Measures the cost of physics steps through the headless fixture, which runs one fixed step per
 * frame. One test warms a scene up and then compares the thread's allocated bytes before and after
 * a second run. The others watch that overlaps keep being reported while nothing moves, and which
 * kind of solve the last step used.
 */
using System.Numerics;
using Plinth;
using Plinth.Physics;

namespace PlinthTests.Physics;

/// <summary>What a physics step does for the common cases of a round: nothing that allocates, and the full solve only where something is built.</summary>
public sealed class StepCostTests : PhysicsFixture
{
    /// <summary>Counts what it hears without keeping anything (a probe's lists would allocate).</summary>
    private sealed class Counter : Script
    {
        public int Hits, Enters, Stays, Exits;
        protected internal override void OnCollisionEnter(Collision collision) => Hits++;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>Moves its object back and forth along x, a unit a second, turning every two seconds.</summary>
    private sealed class Shuttle : Script
    {
        private float _t;
        protected internal override void Update()
        {
            _t += Time.DeltaTime;
            // The remainder runs from 0 to 4: below 2 the object moves right, above it left. A
            // zone starting at -1 thus swings to about 1 and back every four seconds.
            Transform.Position += new Vector3((_t % 4f < 2f ? 1f : -1f) * Time.DeltaTime, 0f, 0f);
        }
    }

    public static TheoryData<string> Scenes => new() { "a stack at rest", "a trigger carried in and out of boxes" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Steps_allocate_nothing(string scene)
    {
        Counter? counter = null;
        Boot(() =>
        {
            Box("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f), BodyType.Static);
            switch (scene)
            {
                case "a stack at rest":
                    for (int i = 0; i < 5; i++)
                    {
                        // Block i is centred at 0.5 + i and is 1 high, so the stack starts with
                        // its faces touching and has no fall to finish.
                        var block = Box("Block " + i, new Vector2(0f, 0.5f + i), Vector2.One, BodyType.Dynamic);
                        // The sensor fills the lower half of its block, from i to i + 0.5. It has
                        // no body of its own and hangs under the block's transform.
                        Box("Sensor " + i, new Vector2(0f, 0.25f + i), new Vector2(1f, 0.5f), type: null, trigger: true).Transform.SetParent(block.Transform, true);
                    }
                    break;
                case "a trigger carried in and out of boxes":
                    // The boxes stand 1.5 apart with a width of 1. The zone, 0.5 wide, leaves the
                    // first one on its way and reaches the second, which starts at 1, when its
                    // centre passes 0.75.
                    for (int i = 0; i < 3; i++) Box("Box " + i, new Vector2(i * 1.5f, 2f), Vector2.One, BodyType.Static);
                    var zone = Box("Zone", new Vector2(-1f, 2f), new Vector2(0.5f, 0.5f), BodyType.Kinematic, trigger: true);
                    zone.AddComponent<Shuttle>();
                    counter = zone.AddComponent<Counter>();
                    break;
            }
        });
        // A whole cycle first: the first of everything (pairs, contacts, buffers) is made once.
        Host.RunSeconds(8f);
        // Taken before the measured run, so the last check can prove that overlaps began or ended
        // during it. The resting stack has no counter.
        int heard = counter is null ? 0 : counter.Enters + counter.Exits;

        // This counter covers the calling thread alone, so allocations made on other threads would
        // not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunSeconds(8f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        if (counter is not null) Assert.True(counter.Enters + counter.Exits > heard, "the scene kept happening");
    }

    [Fact]
    public void Stays_keep_coming_while_nothing_moves_and_reach_a_script_that_starts_listening_during_the_overlap()
    {
        SceneObject? box = null;
        Boot(() =>
        {
            Box("Zone", Vector2.Zero, new Vector2(2f, 2f), BodyType.Static, trigger: true);
            box = Box("Box", Vector2.Zero, Vector2.One, BodyType.Kinematic);
        });
        Host.RunFrames(10);

        // Added ten frames into the overlap, the script has missed the enter callback, yet it must
        // hear a stay in each of the next ten steps.
        var counter = box!.AddComponent<Counter>();
        Host.RunFrames(10);

        Assert.Equal(10, counter.Stays);
        Assert.Equal(0, counter.Exits);
    }

    [Fact]
    public void Only_debris_awake_gets_the_rough_solve_and_a_body_that_is_not_debris_brings_the_full_one_back()
    {
        RigidBody? debris = null, standing = null;
        Boot(() =>
        {
            Box("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f), BodyType.Static);
            // Dropped from 100, the debris is still falling, and so awake, after three seconds.
            // The block starts on the ground and has time to fall asleep.
            debris = Box("Debris", new Vector2(-3f, 100f), Vector2.One, BodyType.Dynamic).GetComponent<RigidBody>()!;
            debris.IsDebris = true;
            standing = Box("Block", new Vector2(3f, 0.5f), Vector2.One, BodyType.Dynamic).GetComponent<RigidBody>()!;
        });
        Host.RunSeconds(3f);
        Assert.True(standing!.IsSleeping, "the block settled");
        // The flag describes the last step, so one more is run now that the block is known to
        // sleep.
        Host.RunFrames(1);
        Assert.True(PhysicsSystem.LastStepWasDebris);

        // The debris is still awake; the one ordinary body waking beside it is enough to change
        // the solve.
        standing.WakeUp();
        Host.RunFrames(1);
        Assert.False(PhysicsSystem.LastStepWasDebris);
    }
}
