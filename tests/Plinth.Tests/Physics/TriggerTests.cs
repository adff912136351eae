/*
 * Checks when trigger overlaps begin, continue and end, and how scale and layers decide what can
 * touch. Each scene is built inside Boot, probes on the objects record the callbacks they receive,
 * and the test advances the host by frames or seconds before reading them. The fixture takes one
 * physics step of 0.02 seconds per frame, which is why stay counts can be compared exactly with
 * frame counts.
 */
using System.Numerics;
using Plinth;
using Plinth.Physics;

namespace PlinthTests.Physics;

public sealed class TriggerTests : PhysicsFixture
{
    /// <summary>A kinematic trigger carried across a box by transform writes, as a hanging block follows the rope.</summary>
    private sealed class Carrier : Script
    {
        public float Speed = 2f;
        /// <summary>
        /// At the default speed this is 0.04 units per frame, far less than the box's width, so the
        /// zone cannot jump over it.
        /// </summary>
        protected internal override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0f, 0f);
    }

    public static TheoryData<BodyType?> Others => new()
    {
        (BodyType?)null, // a collider with no body is fixed in place
        BodyType.Static,
        BodyType.Kinematic,
        BodyType.Dynamic,
    };

    [Theory]
    [MemberData(nameof(Others))]
    public void A_kinematic_trigger_passing_over_a_box_enters_once_stays_every_step_and_exits_once(BodyType? other)
    {
        Probe? probe = null, zoneProbe = null;
        Boot(() =>
        {
            var box = Box("Box", new Vector2(0f, 0f), new Vector2(1f, 1f), other);
            // Without this a dynamic box would fall away before the zone arrives.
            if (other == BodyType.Dynamic) box.GetComponent<RigidBody>()!.GravityScale = 0f;
            // Both shapes are 1 wide, so they overlap while the zone's centre is between -1 and 1.
            // Starting at -3 with speed 2, that is from about 1 to 2 seconds.
            var zone = Box("Zone", new Vector2(-3f, 0f), new Vector2(1f, 1f), BodyType.Kinematic, trigger: true);
            zone.AddComponent<Carrier>();
            zoneProbe = ProbeOn(zone);
            probe = ProbeOn(box);
        });

        Host.RunSeconds(1.5f); // zone centre at 0: overlapping
        Assert.Equal(["enter Zone"], probe!.Events);
        Assert.Equal(["enter Box"], zoneProbe!.Events);
        int stays = zoneProbe.StaysWith("Box");

        // Ten frames move the zone by 0.4, which keeps it over the box, so both probes must gain
        // exactly one stay per step.
        Host.RunFrames(10);
        Assert.Equal(stays + 10, zoneProbe.StaysWith("Box"));
        Assert.Equal(stays + 10, probe.StaysWith("Zone"));

        Host.RunSeconds(2f); // well past
        Assert.Equal(["enter Box", "exit Box"], zoneProbe.Events);
        Assert.Equal(["enter Zone", "exit Zone"], probe.Events);
    }

    [Fact]
    public void Two_static_colliders_never_report_an_overlap()
    {
        Probe? probe = null;
        Boot(() =>
        {
            Box("Wall", Vector2.Zero, Vector2.One, BodyType.Static);
            // The zone has no body, which makes it as fixed as the wall. The two lie exactly on
            // top of each other, so silence cannot come from a miss.
            probe = ProbeOn(Box("Zone", Vector2.Zero, Vector2.One, type: null, trigger: true));
        });
        Host.RunFrames(5);
        Assert.Empty(probe!.Events);
        Assert.Equal(0, probe.StaysWith("Wall"));
    }

    public static TheoryData<string> WaysToLeave => new() { "disable collider", "deactivate object", "destroy object" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_collider_leaving_the_simulation_ends_its_overlaps_with_an_exit(string how)
    {
        Probe? probe = null;
        SceneObject? box = null;
        Boot(() =>
        {
            box = Box("Box", Vector2.Zero, Vector2.One, BodyType.Static);
            probe = ProbeOn(Box("Zone", Vector2.Zero, Vector2.One, BodyType.Kinematic, trigger: true));
        });
        Host.RunFrames(2);
        // The overlap must exist before the box is taken away, or the exit below would prove
        // nothing.
        Assert.Equal(["enter Box"], probe!.Events);

        switch (how)
        {
            case "disable collider": box!.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate object": box!.SetActive(false); break;
            // Stands for "destroy object". The probe reads the other object's name in its exit
            // callback, so that name must still be readable after the destruction.
            default: Scene.Destroy(box!); break;
        }
        Host.RunFrames(3);
        // The full list is compared, so a second exit or a repeated enter in the three frames
        // would fail as well.
        Assert.Equal(["enter Box", "exit Box"], probe.Events);
    }

    [Theory]
    [InlineData(1f, -1.5f, true)]   // mirrored: the offset points left
    [InlineData(1f, 1.5f, false)]
    [InlineData(2f, -1.5f, true)]  // the parent doubles the offset too
    public void Collider_shapes_follow_the_world_scale_and_a_negative_x_mirrors_the_offset(float scale, float probeX, bool overlaps)
    {
        // The box's centre is 1.5 × -1 × scale. With scale 1 it covers -2 to -1, so a probe at
        // -1.5 hits and one at 1.5 misses. With scale 2 it is twice as wide and covers -4 to -2,
        // and the probe is placed at -1.5 × 2 = -3.
        Probe? probe = null;
        Boot(() =>
        {
            var parent = SceneObject.Create("Parent");
            parent.Transform.LocalScale = new Vector3(scale, 1f, 1f);
            var child = SceneObject.Create("Flipped", parent.Transform);
            child.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            var c = child.AddComponent<BoxCollider>();
            c.Size = Vector2.One;
            c.Offset = new Vector2(1.5f, 0f);
            probe = ProbeOn(Box("Zone", new Vector2(probeX * scale, 0f), new Vector2(0.2f, 0.2f), BodyType.Kinematic, trigger: true));
        });
        Host.RunFrames(2);
        Assert.Equal(overlaps ? ["enter Flipped"] : [], probe!.Events);
    }

    [Fact]
    public void Changing_the_scale_at_run_time_rebuilds_the_shape()
    {
        Probe? probe = null;
        SceneObject? box = null;
        Boot(() =>
        {
            box = Box("Box", Vector2.Zero, Vector2.One, type: null);
            probe = ProbeOn(Box("Zone", new Vector2(1.5f, 0f), new Vector2(0.2f, 0.2f), BodyType.Kinematic, trigger: true));
        });
        Host.RunFrames(2);
        // The box ends at 0.5 and the zone begins at 1.4, so there is no overlap yet.
        Assert.Empty(probe!.Events);
        // Four times as wide, the box now reaches from -2 to 2 and covers the zone, although
        // neither object has moved.
        box!.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        Host.RunFrames(2);
        Assert.Equal(["enter Box"], probe.Events);
    }

    [Fact]
    public void Layers_set_not_to_collide_neither_touch_nor_trigger()
    {
        Physics2D.SetLayerNames([Physics2D.DEFAULT_LAYER_NAME, "Ghost"]);
        // A layer's number is its place in the list of names, so "Ghost" is 1; an unknown name
        // gives -1. Both are checked at the end.
        int waiting = Physics2D.LayerFromName("Ghost");
        Physics2D.SetLayerCollision(Physics2D.LayerFromName(Physics2D.DEFAULT_LAYER_NAME), waiting, false);
        Probe? probe = null;
        RigidBody? block = null;
        Boot(() =>
        {
            Box("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f), BodyType.Static);
            var o = Box("Block", new Vector2(0f, 1f), Vector2.One, BodyType.Dynamic);
            o.Layer = waiting;
            block = o.GetComponent<RigidBody>();
            // Placed below the ground, in the path of the falling block: the block passes right
            // through the zone, and the probe must still hear nothing.
            probe = ProbeOn(Box("Zone", new Vector2(0f, -2f), new Vector2(4f, 1f), BodyType.Static, trigger: true));
        });
        Host.RunSeconds(2f);
        Assert.True(block!.Position.Y < -3f, "the block falls through the ground");
        Assert.Empty(probe!.Events);
        Assert.Equal(1, waiting);
        Assert.Equal(-1, Physics2D.LayerFromName("Nope"));
    }

    [Fact]
    public void A_layer_set_on_an_object_that_moves_in_that_frame_is_taken_too()
    {
        Physics2D.SetLayerNames([Physics2D.DEFAULT_LAYER_NAME, "Ghost"]);
        int ghost = Physics2D.LayerFromName("Ghost");
        // 0 is the default layer, on which the ground stays.
        Physics2D.SetLayerCollision(0, ghost, false);
        RigidBody? block = null;
        Boot(() =>
        {
            Box("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f), BodyType.Static);
            block = Box("Block", new Vector2(0f, 3f), Vector2.One, BodyType.Kinematic).GetComponent<RigidBody>();
        });
        Host.RunFrames(2);
        // A hanging block: moved every frame, and put on another layer in one of those frames.
        block!.Transform.Position = new Vector3(0.5f, 3f, 0f);
        // The layer changes in the same frame as the position. If handling the move dropped the
        // layer change, the block would later land on the ground.
        block.Object.Layer = ghost;
        Host.RunFrames(1);
        block.Transform.Position = new Vector3(1f, 3f, 0f);
        Host.RunFrames(1);
        // A kinematic block does not fall, so it is made dynamic to show which layer physics holds
        // for it. On the default layer it would come to rest near 0.5 instead of dropping below
        // -3.
        block.BodyType = BodyType.Dynamic;
        Host.RunSeconds(2f);
        Assert.True(block.Position.Y < -3f, "the block falls through the ground");
    }

    [Theory]
    [InlineData("")]
    [InlineData("Default,")]
    [InlineData("Default,Default")]
    public void Layer_names_are_given_once_each_and_never_empty(string names)
    {
        // Splitting "Default," gives a second, empty name, and "Default,Default" gives the same
        // name twice; both lists must be refused.
        Assert.Throws<ArgumentException>(() => Physics2D.SetLayerNames(names.Split(',')));
        // A refused list must leave the default layer in place as number 0.
        Assert.Equal(0, Physics2D.LayerFromName(Physics2D.DEFAULT_LAYER_NAME));
    }
}
