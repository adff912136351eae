/*
 * Checks how rigid bodies answer to forces, time scale, type changes, transform writes and bad
 * values, on a host that runs one fixed step of 0.02 seconds per frame. Each test builds its scene
 * inside the Boot callback and stores the bodies in captured locals, which are filled by the time
 * Boot returns. It then advances the host by frames or seconds and reads the state back, so the
 * results depend on simulated time and not on the clock.
 */
using System.Numerics;
using Plinth;
using Plinth.Physics;

namespace PlinthTests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    /// <summary>
    /// Counts fixed steps, to show that they stop along with the bodies while frames go on.
    /// </summary>
    private sealed class StepCounter : Script
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void An_area_effector_pushes_dynamic_bodies_inside_it_while_active_and_only_those()
    {
        AreaEffector? wind = null;
        RigidBody? inside = null, outside = null;
        Boot(() =>
        {
            // The zone has a trigger collider and no body, and spans x -5 to 5 and y -2 to 2. The
            // inner box travels about half of 10 × 1², or 5 units, in the second below, so it
            // still reaches into the zone at the end. The outer one at y = 10 never comes near.
            var zone = Box("Wind", Vector2.Zero, new Vector2(10f, 4f), type: null, trigger: true, tag: "Wind");
            wind = zone.AddComponent<AreaEffector>();
            wind.ForceMagnitude = 10f;
            wind.ForceAngle = 180f;
            inside = Box("Inside", Vector2.Zero, Vector2.One, BodyType.Dynamic).GetComponent<RigidBody>();
            outside = Box("Outside", new Vector2(0f, 10f), Vector2.One, BodyType.Dynamic).GetComponent<RigidBody>();
            // Without gravity, the wind is the only thing that can change either velocity, so the
            // outer body must stay at exactly zero.
            inside!.GravityScale = 0f;
            outside!.GravityScale = 0f;
        });

        Host.RunSeconds(1f);
        // 10 N on 1 kg for 1 s: about 10 units per second to the left.
        Assert.InRange(inside!.Velocity.X, -10.5f, -9.5f);
        Assert.InRange(MathF.Abs(inside.Velocity.Y), 0f, 1e-3f);
        Assert.Equal(Vector2.Zero, outside!.Velocity);

        wind!.Enabled = false;
        // With the effector off nothing acts on the body, so its velocity must be exactly the same
        // after ten more steps.
        var v = inside.Velocity;
        Host.RunFrames(10);
        Assert.False(wind.IsActive);
        Assert.Equal(v, inside.Velocity);
    }

    [Fact]
    public void Time_scale_zero_freezes_physics_while_the_loop_keeps_running()
    {
        RigidBody? body = null;
        StepCounter? counter = null;
        Boot(() =>
        {
            body = Box("Falling", new Vector2(0f, 100f), Vector2.One, BodyType.Dynamic).GetComponent<RigidBody>();
            counter = SceneObject.Create("Counter").AddComponent<StepCounter>();
        });
        Host.RunFrames(5);
        // The body has been falling for five frames, so it is stopped in mid-motion and not merely
        // left at rest.
        Time.TimeScale = 0f;
        var frozenAt = body!.Position;
        int steps = counter!.Steps;
        long frames = Time.FrameCount;

        Host.RunFrames(50);

        Assert.Equal(frames + 50, Time.FrameCount);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(frozenAt, body.Position);
        // Back at normal speed the body must go on falling, which shows that the pause did not
        // lose it.
        Time.TimeScale = 1f;
        Host.RunFrames(5);
        Assert.True(body.Position.Y < frozenAt.Y);
    }

    /// <summary>
    /// Every sequence starts from the dynamic body made in Boot and ends on Dynamic, where the
    /// simulated mass and inertia are read.
    /// </summary>
    public static TheoryData<BodyType[]> TypeChanges => new()
    {
        new[] { BodyType.Static, BodyType.Dynamic },
        new[] { BodyType.Kinematic, BodyType.Dynamic },
        new[] { BodyType.Kinematic, BodyType.Static, BodyType.Dynamic },
    };

    [Theory]
    [MemberData(nameof(TypeChanges))]
    public void Body_type_changes_keep_the_stored_mass_and_its_inertia(BodyType[] changes)
    {
        RigidBody? body = null;
        Boot(() =>
        {
            var o = Box("Block", new Vector2(0f, 5f), new Vector2(3.6f, 2.4f), BodyType.Dynamic);
            body = o.GetComponent<RigidBody>();
            body!.Mass = 25f;
        });
        foreach (var t in changes)
        {
            body!.BodyType = t;
            // A frame runs after each change, so every type in the sequence is really simulated
            // before the next one replaces it.
            Host.RunFrames(1);
        }

        Assert.Equal(25f, body!.Mass);
        // The first check reads the mass stored on the component, this one the mass of the
        // underlying simulated body; a type change could upset either alone.
        Assert.Equal(25f, body.Body!.Mass, 3);
        // A solid box has inertia m(w² + h²) / 12, here 25 × (12.96 + 5.76) / 12 = 39.
        Assert.Equal(25f * (3.6f * 3.6f + 2.4f * 2.4f) / 12f, body.Body.Inertia, 2);
    }

    [Fact]
    public void Velocities_on_a_kinematic_body_are_kept_but_never_move_it_and_carry_over_when_it_becomes_dynamic()
    {
        RigidBody? body = null;
        Boot(() =>
        {
            body = Box("Hanging", new Vector2(0f, 5f), Vector2.One, BodyType.Kinematic).GetComponent<RigidBody>();
            body!.GravityScale = 0f;
        });
        // Written while kinematic, both velocities are only stored: ten frames later the position
        // is unchanged.
        body!.Velocity = new Vector2(3f, -8f);
        body.AngularVelocity = 90f;
        Host.RunFrames(10);
        Assert.Equal(new Vector2(0f, 5f), body.Position);
        Assert.Equal(new Vector2(3f, -8f), body.Velocity);

        // Nothing sets the velocity again, so the 6 units covered in two seconds come from the
        // stored 3 units per second.
        body.IsKinematic = false;
        Assert.Equal(new Vector2(3f, -8f), body.Velocity);
        Host.RunSeconds(2f);
        Assert.InRange(body.Position.X, 5.9f, 6.1f);
        // Rotation is unwrapped: two seconds at 90 degrees per second read 180, and keep counting past 360.
        Assert.InRange(body.Rotation, 179f, 181f);
        // Six seconds at 90 degrees make 540 on the body, while the transform's Euler angle reads
        // the same turn as 180.
        Host.RunSeconds(4f);
        Assert.InRange(body.Rotation, 539f, 541f);
        Assert.InRange(body.Transform.EulerAngles.Z, 179f, 181f);
    }

    [Fact]
    public void A_kinematic_platform_moved_by_its_transform_carries_what_rests_on_it_and_game_writes_move_dynamic_bodies()
    {
        RigidBody? crate = null;
        SceneObject? platform = null;
        Boot(() =>
        {
            platform = Box("Platform", new Vector2(0f, 0f), new Vector2(10f, 1f), BodyType.Kinematic);
            var c = Box("Crate", new Vector2(0f, 1.01f), Vector2.One, BodyType.Dynamic);
            c.GetComponent<BoxCollider>()!.Friction = 1f;
            platform.GetComponent<BoxCollider>()!.Friction = 1f;
            crate = c.GetComponent<RigidBody>();
        });
        // The crate starts 0.01 above the platform's top at y = 0.5, and needs a moment to settle
        // before the platform moves.
        Host.RunSeconds(0.5f);
        // Fifty moves of 0.02 make 1 unit in one second. The crate gets there by friction alone,
        // so its lower limit of 0.8 leaves room for slipping at the start.
        for (int i = 0; i < 50; i++)
        {
            platform!.Transform.Position += new Vector3(0.02f, 0f, 0f);
            Host.RunFrames(1);
        }
        Assert.InRange(crate!.Position.X, 0.8f, 1.1f);
        Assert.InRange(platform!.Transform.Position.X, 0.99f, 1.01f);

        // A transform write on a dynamic body relocates it without stopping it: at about 1 unit
        // per second one step adds 0.02 in x, and gravity takes it slightly below y = 4.
        crate.Transform.Position = new Vector3(-3f, 4f, 0f);
        Host.RunFrames(1);
        Assert.InRange(crate.Position.X, -3.03f, -2.97f); // it keeps its velocity
        Assert.True(crate.Position.Y < 4f && crate.Position.Y > 3.9f);
    }

    [Fact]
    public void Misuse_is_refused_with_a_clear_error()
    {
        Boot(() => { });
        var o = SceneObject.Create("Block");
        var body = o.AddComponent<RigidBody>();
        var box = o.AddComponent<BoxCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector2(float.NaN, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector2(-1f, 1f));
        // Two points enclose no area, so they cannot make a polygon.
        Assert.Throws<ArgumentException>(() => o.AddComponent<PolygonCollider>().Points = [Vector2.Zero, Vector2.One]);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.SetLayerCollision(31, 0, false));
    }
}
