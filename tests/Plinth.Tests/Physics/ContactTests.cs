/*
 * Checks what collision callbacks report and what a handler may do while it runs. Both tests drop
 * a block on a ground box and let Probe components record the callbacks. The first reads the
 * recorded collisions from both sides once the block has landed; the second changes the scene from
 * within the callback and then looks at how the simulation carried on.
 */
using System.Numerics;
using Plinth;
using Plinth.Physics;

namespace PlinthTests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    [Fact]
    public void A_landing_reports_collision_enter_once_to_both_sides_with_the_first_contact_point()
    {
        Probe? blockProbe = null, shapeProbe = null, groundProbe = null;
        Boot(() =>
        {
            groundProbe = ProbeOn(Box("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f), type: null));
            // The body sits on the parent, its collider on a child: both objects hear about the contact.
            var block = SceneObject.Create("Block");
            // Off centre at x = 0.3, so a contact point within half a unit of the block's centre
            // can be told from one measured around the ground's centre at 0.
            block.Transform.Position = new Vector3(0.3f, 2f, 0f);
            block.AddComponent<RigidBody>();
            var shape = SceneObject.Create("Shape", block.Transform);
            shape.AddComponent<BoxCollider>().Size = new Vector2(1f, 1f);
            blockProbe = ProbeOn(block);
            shapeProbe = ProbeOn(shape);
        });

        Host.RunSeconds(2f);

        // Two seconds are enough to land and lie still, so a single entry shows that resting
        // contact does not report another enter.
        Assert.Equal(["collide Ground"], blockProbe!.Events);
        Assert.Equal(["collide Ground"], shapeProbe!.Events);
        Assert.Equal(["collide Block"], groundProbe!.Events);
        var hit = blockProbe.Collisions[0];
        // Collider is the receiver's own side of the contact. The parent's probe is told "Shape",
        // the child that holds the collider, while the ground hears of "Block", the object with
        // the body.
        Assert.Equal("Shape", hit.Collider.Object.Name);
        Assert.InRange(hit.ContactCount, 1, 2);
        var p = hit.GetContactPoint(0);
        Assert.InRange(p.Y, -0.03f, 0.03f);
        Assert.InRange(p.X, 0.3f - 0.51f, 0.3f + 0.51f);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal} should point from the ground up into the block");
        // Each side gets the normal pointing towards itself, so the ground's is the reverse of the
        // block's.
        Assert.True(groundProbe.Collisions[0].Normal.Y < -0.99f);
        Assert.Throws<ArgumentOutOfRangeException>(() => hit.GetContactPoint(hit.ContactCount));
    }

    [Fact]
    public void Handlers_may_change_bodies_disable_colliders_and_create_or_destroy_objects_inside_callbacks()
    {
        RigidBody? block = null;
        SceneObject? spawned = null, victim = null;
        Boot(() =>
        {
            var ground = Box("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f), BodyType.Static);
            // The victim stands on the ground from the start, so the callback destroys a body that
            // is in contact with something.
            victim = Box("Victim", new Vector2(5f, 0.5f), new Vector2(1f, 1f), BodyType.Dynamic);
            var o = Box("Block", new Vector2(0f, 1f), new Vector2(1f, 1f), BodyType.Dynamic);
            block = o.GetComponent<RigidBody>();
            ProbeOn(o).OnHit = (_, c) =>
            {
                // Only the first hit makes the changes; a later one would otherwise spawn another
                // box and destroy the victim again.
                if (spawned is not null) return;
                // The mass is set while the body is static, and must still be there once it is
                // dynamic again and the callback is over.
                block!.BodyType = BodyType.Static;
                block.Mass = 25f;
                block.BodyType = BodyType.Dynamic;
                block.Velocity = new Vector2(1f, 0f);
                block.AngularVelocity = 10f;
                block.Position += new Vector2(0f, 0.01f);
                c.OtherCollider.Enabled = false;
                spawned = Box("Spawned", new Vector2(-5f, 3f), new Vector2(1f, 1f), BodyType.Dynamic);
                Scene.Destroy(victim!);
                ground.SetActive(false);
            };
        });

        Host.RunSeconds(1f);

        Assert.NotNull(spawned);
        Assert.Equal(25f, block!.Mass);
        // Resting on the ground the block's centre would be at y = 0.5, so below zero means the
        // ground no longer holds it.
        Assert.True(block.Position.Y < 0f, "with the ground gone the block falls");
        Assert.True(spawned!.Transform.Position.Y < 3f, "the object made in the callback simulates");
        Assert.True(victim!.IsDestroyed);
    }
}
