/*
 * Builds a tower of 60 blocks through real landings and checks that it then stands still for a
 * simulated minute. Dropper makes one block at a time from FixedUpdate, and the block's collision
 * callback marks it as landed, which starts the wait for the next one. The test runs until Dropper
 * is done, lets the tower settle, notes all positions and compares them later.
 */
using System.Numerics;
using Plinth;
using Plinth.Physics;

namespace PlinthTests.Physics;

public sealed class TowerTests : PhysicsFixture
{
    private const int BLOCKS = 60;
    private static readonly Vector2 s_blockSize = new(3.6f, 2.4f);

    /// <summary>Hangs a block above the tower, drops it, makes it heavy when it lands, then waits before the next.</summary>
    private sealed class Dropper : Script
    {
        public readonly List<RigidBody> Blocks = new();
        public bool Done => Blocks.Count == BLOCKS && _landed;
        /// <summary>
        /// The fixed seed gives the same sideways offsets on every run, so the tower is repeatable.
        /// </summary>
        private readonly Random32 _random = new(1234);
        /// <summary>
        /// Starting as landed, with the wait already past 0.8 seconds, lets the first block drop on
        /// the first step.
        /// </summary>
        private bool _landed = true;
        private float _sinceLanding = 1f;
        private float _top = 0f;

        protected internal override void FixedUpdate()
        {
            if (!_landed || Blocks.Count == BLOCKS) return;
            _sinceLanding += Time.DeltaTime;
            if (_sinceLanding < 0.8f) return;
            var o = Box("Block " + Blocks.Count, new Vector2(_random.Range(-0.3f, 0.3f), _top + s_blockSize.Y * 0.5f + 1.0f), s_blockSize, BodyType.Dynamic, tag: "Block");
            var rb = o.GetComponent<RigidBody>()!;
            rb.Velocity = new Vector2(0f, -8f);
            ProbeOn(o).OnHit = (_, c) =>
            {
                // Only the first qualifying contact of the newest block counts. Older blocks keep
                // their handlers, and their later contacts must not slow them or release another
                // block.
                if (_landed || !ReferenceEquals(c.Collider.AttachedBody, Blocks[^1])) return;
                if (c.OtherObject.Tag is not ("Block" or "Base")) return;
                rb.Mass = 25f;
                rb.Velocity *= 0.15f;
                rb.AngularVelocity *= 0.15f;
                _landed = true;
                _sinceLanding = 0f;
            };
            Blocks.Add(rb);
            _landed = false;
            // Adds the nominal height, not the measured one, so the next block starts 1 unit above
            // an ideal stack.
            _top += s_blockSize.Y;
        }
    }

    [Fact]
    public void A_tower_of_sixty_heavy_blocks_stands_still_for_a_minute()
    {
        Dropper? dropper = null;
        Boot(() =>
        {
            Box("Base", new Vector2(0f, -0.5f), new Vector2(8f, 1f), BodyType.Static, tag: "Base");
            dropper = SceneObject.Create("Dropper").AddComponent<Dropper>();
        });

        Assert.True(Host.RunUntil(() => dropper!.Done, 60 * 150));
        Host.RunSeconds(1f);
        var before = dropper!.Blocks.Select(b => b.Position).ToArray();
        Assert.All(dropper.Blocks, b => Assert.Equal(25f, b.Mass));

        Host.RunSeconds(60f);

        var moved = dropper.Blocks.Select((b, i) => Vector2.Distance(b.Position, before[i])).Max();
        Assert.True(moved <= 0.05f, $"a block moved {moved} units");
        float top = dropper.Blocks.Max(b => b.Position.Y);
        // The top centre belongs at 59.5 × 2.4 = 142.8. The limit of 58.5 × 2.4 = 140.4 is one
        // block lower, so losing a single level fails.
        Assert.True(top > (BLOCKS - 1.5f) * s_blockSize.Y, $"the top block is at {top}: the tower fell");
    }
}
