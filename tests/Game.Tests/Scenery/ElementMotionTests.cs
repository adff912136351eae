/*
 * Steps the ambient elements of a SceneFixture frame by frame and checks the heights, turning
 * points and mirroring they reach. Flying elements and clouds are spawned through Make and then
 * given random values by Generate, while the sailboat is the one already in the scene. The title
 * test runs no cruise: it places the boat at both limits and compares screen rectangles, built by
 * projecting corners and merging them with Union.
 */
using System.Numerics;
using GameTests.Stage;
using Plinth;
using Plinth.Graphics;
using Vantora.GameLogic;
using Vantora.GameScene;
using Vantora.GameView;

namespace GameTests.Scenery;

/// <summary>How the ambient elements move: each is stepped frame by frame at 60 fps.</summary>
public class ElementMotionTests
{
    /// <summary>
    /// Spawns the template and registers its element with the GameManager, but leaves Generate to
    /// the caller, so a test can still read the values from before the random draw, as the plane
    /// test does with its speed of 5.
    /// </summary>
    private static T Make<T>(Template template, Vector3 at) where T : EnvironmentElement
    {
        var o = Plinth.Scene.Instantiate(template, at);
        var e = o.GetComponent<T>()!;
        Orvik.GameManager.instance!.RegisterBehaviour(e, true, true);
        return e;
    }

    [Fact]
    public void A_balloon_drifting_down_from_25_is_removed_at_20_and_not_before()
    {
        using var f = new SceneFixture();
        var b = Make<Ballon>(EnvironmentTemplates.Balloon, new Vector3(0f, 25f, 10f));
        b.Generate();
        Assert.InRange(MathF.Abs(b.Speed), 1f, 2f);
        Assert.Equal(MathF.Sign(b.Speed), b.Transform.LocalScale.X);
        // Replaces the drawn vertical speed with a known one: at 0.3 units a second the 5 units
        // down to 20 take about 1000 frames, inside the loop's 1200.
        b._vSpeed = -0.3f;
        // Stays NaN if the balloon is never removed, and NaN fails the range check at the end.
        var removedAt = float.NaN;
        for (var i = 0; i < 1200 && !b.Object.IsDestroyed; i++)
        {
            // Read before the frame runs, so removedAt is the last height at which the balloon
            // still existed.
            var y = b.Transform.Position.Y;
            f.Host.RunFrames(1);
            if (b.Object.IsDestroyed) removedAt = y;
        }

        Assert.InRange(removedAt, 20f, 20.02f);
    }

    [Fact]
    public void A_paraglider_always_sinks_until_it_is_removed_at_20()
    {
        using var f = new SceneFixture();
        var p = Make<Paraglider>(EnvironmentTemplates.Paraglider, new Vector3(0f, 24f, 5f));
        p.Generate();
        Assert.InRange(MathF.Abs(p.Speed), 2f, 4f);
        var last = p.Transform.Position.Y;
        var frames = 0;
        while (!p.Object.IsDestroyed && frames++ < 2000)
        {
            f.Host.RunFrames(1);
            // Leaves before the position is read again, so last keeps the height from the final
            // frame in which the paraglider existed.
            if (p.Object.IsDestroyed) break;
            Assert.True(p.Transform.Position.Y < last);
            last = p.Transform.Position.Y;
        }

        Assert.True(p.Object.IsDestroyed);
        Assert.InRange(last, 20f, 20.02f);
    }

    [Fact]
    public void A_plane_spawned_at_10_turns_at_25_then_at_minus_25_its_banner_reading_forward_both_ways()
    {
        using var f = new SceneFixture();
        var plane = Make<Vantora.GameLogic.Plane>(EnvironmentTemplates.Plane, new Vector3(10f, 40f, 8f));
        Assert.Equal(5f, plane.Speed);
        plane.Generate();
        Assert.InRange(plane.Speed, 5f, 8f);
        var turns = new List<float>();
        var dir = MathF.Sign(plane.Speed);
        // Thirty seconds are enough even at the slowest speed: 15 units to the right limit and 50
        // back make 65, or 13 seconds at 5 a second.
        for (var i = 0; i < 60 * 30 && turns.Count < 2; i++)
        {
            f.Host.RunFrames(1);
            // The picture faces left: mirrored exactly when flying right; the banner mirrored back.
            var banner = plane._text!;
            // The mirroring of the plane and of its banner multiply: flying right gives -1 times
            // -1, flying left 1 times 1, and both read forward.
            var net = MathF.Sign(plane.Transform.LocalScale.X) * (banner.FlipX ? -1f : 1f);
            Assert.Equal(1f, net);
            Assert.Equal(-MathF.Sign(plane.Speed), plane.Transform.LocalScale.X);
            if (MathF.Sign(plane.Speed) != dir)
            {
                // Noted after the frame that turned the plane, so it may overshoot by one step, at
                // most 8 / 60 or about 0.13, which the 0.2 allowance covers.
                turns.Add(plane.Transform.Position.X);
                dir = MathF.Sign(plane.Speed);
            }
        }

        Assert.Equal(2, turns.Count);
        Assert.InRange(turns[0], 25f, 25.2f);
        Assert.InRange(turns[1], -25.2f, -25f);
    }

    [Fact]
    public void The_sailboat_cruises_between_its_limits_and_reaches_both()
    {
        using var f = new SceneFixture();
        var boat = Plinth.Scene.FindFirst<Sailboat>()!;
        var limits = boat.Limits;
        Assert.Equal(24f, limits.Y - limits.X, 3);
        float min = float.MaxValue, max = float.MinValue;
        f.Host.RunFrames(1);
        // Covers 70 seconds but looks only at every tenth frame. A turn can fall between two
        // samples, hence the allowance of 0.5 inside each limit, against 0.05 beyond it.
        for (var i = 0; i < 60 * 70; i += 10)
        {
            f.Host.RunFrames(10);
            var x = boat.Transform.LocalPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            Assert.Equal(MathF.Sign(boat.Speed) * boat._baseScale, boat.Transform.LocalScale.X, 4);
        }

        Assert.InRange(min, limits.X - 0.05f, limits.X + 0.5f);
        Assert.InRange(max, limits.Y - 0.5f, limits.Y + 0.05f);
    }

    [Fact]
    public void Seen_from_the_menu_the_sailboat_cruises_clear_of_the_title_from_one_limit_to_the_other()
    {
        using var f = new SceneFixture();
        f.Host.RunFrames(2);
        var view = Camera.Main!.GetProjection(1920f, 1080f);
        // Merges every text of the title into one box. Aggregate throws on an empty sequence, so a
        // missing title fails the test instead of passing it.
        var title = Plinth.Scene.FindObjectsOfType<WorldText>().Where(t => t.Text == "HALVANE").Select(t => TextBox(t, view)).Aggregate(Union);
        var boat = Plinth.Scene.FindFirst<Sailboat>()!;
        var hull = boat.Object.GetComponent<SpriteRenderer>()!;
        var at = boat.Transform.LocalPosition;
        // No frame runs between the two placements, so only X differs, and the union of both boxes
        // covers the whole stretch between the limits.
        boat.Transform.LocalPosition = at with { X = boat.Limits.X };
        var left = SpriteBox(hull, view);
        boat.Transform.LocalPosition = at with { X = boat.Limits.Y };
        var cruise = Union(left, SpriteBox(hull, view));
        // Two boxes are clear of each other when a gap separates them on at least one axis; edges
        // that merely touch count as an overlap.
        bool apart = cruise.Max.X < title.Min.X || cruise.Min.X > title.Max.X || cruise.Max.Y < title.Min.Y || cruise.Min.Y > title.Max.Y;
        Assert.True(apart, $"the boat sails over {cruise} on screen, the title stands on {title}");
    }

    // Screen boxes in pixels of a 1920×1080 screen (y down): a line of bold capitals as wide as the names are fitted, and a sprite's rectangle.
    private static (Vector2 Min, Vector2 Max) TextBox(WorldText text, in Projection view)
    {
        var p = text.Transform.Position;
        // Half the extent to each side of the centre: 6 ems at size 2 reach 6 units left and
        // right, and 0.8 up and down.
        var half = new Vector3(NameFit.Ems(text.Text) * text.Size / 2f, text.Size * 0.4f, 0f);
        return Union(Project(p - half, view), Project(p + half, view));
    }

    private static (Vector2 Min, Vector2 Max) SpriteBox(SpriteRenderer renderer, in Projection view)
    {
        var m = renderer.Transform.LocalToWorld;
        var sprite = renderer.Sprite!;
        // The pivot is a fraction of the sprite's size: with a pivot of 0.5 and a width of 4 the
        // sprite runs from -2 to 2.
        var min = new Vector2(-sprite.Pivot.X * sprite.WorldWidth, -sprite.Pivot.Y * sprite.WorldHeight);
        var max = min + new Vector2(sprite.WorldWidth, sprite.WorldHeight);
        // Two opposite corners suffice while the sprite is not rotated. A mirrored scale swaps
        // them, and Union puts the smaller and larger values back in place.
        return Union(Project(Vector3.Transform(new Vector3(min, 0f), m), view), Project(Vector3.Transform(new Vector3(max, 0f), m), view));
    }

    /// <summary>
    /// Returns a box of no size at the projected point, so that Union can build a rectangle from
    /// two corners in either order, also with screen y running down. A point that cannot be
    /// projected fails the test.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Project(Vector3 world, in Projection view)
    {
        Assert.True(view.TryWorldToScreen(world, out var screen, out _));
        return (screen, screen);
    }

    private static (Vector2 Min, Vector2 Max) Union((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) => (Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    [Fact]
    public void A_cloud_builds_its_puffs_outward_and_a_second_side_resets_its_scale()
    {
        using var f = new SceneFixture();
        var cloud = Make<Cloud>(EnvironmentTemplates.Cloud, new Vector3(0f, 30f, 20f));
        // The same cloud is generated again and again, so a scale that built up from one call to
        // the next would leave the range of 5 to 6.
        for (var seed = 0; seed < 40; seed++)
        {
            Rng.InitState(seed);
            cloud.Generate();
            var s = cloud.Transform.LocalScale.X;
            Assert.InRange(s, 5f, 6f);
            // Only active puffs belong to the current draw. The right side needs at least one,
            // whereas the left may have none.
            var right = cloud._childrenRight.Where(p => p.Object.ActiveSelf).ToArray();
            var left = cloud._childrenLeft.Where(p => p.Object.ActiveSelf).ToArray();
            Assert.InRange(right.Length, 1, 4);
            // Puffs grow outward: each one further from the centre than the one before.
            foreach (var side in new[] { right, left })
                for (var i = 1; i < side.Length; i++)
                    Assert.True(MathF.Abs(side[i].LocalPosition.X) > MathF.Abs(side[i - 1].LocalPosition.X));
            if (left.Length > 0)
            {
                Assert.All(right, p => Assert.True(p.LocalPosition.X > 0f));
                Assert.All(left, p => Assert.True(p.LocalPosition.X < 0f));
            }
        }
    }
}
