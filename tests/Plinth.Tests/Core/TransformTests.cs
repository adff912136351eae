/*
 * Checks the transform hierarchy: how world and local poses are converted, how parents are
 * changed, and which writes raise the version number. Each test works on objects in an empty
 * booted scene and compares positions with a small tolerance, because rotations go through
 * floating-point arithmetic.
 */
using System.Numerics;
using Plinth;

namespace PlinthTests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new();

    public TransformTests() => _host.Boot();

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_a_moved_rotated_and_scaled_parent()
    {
        var parent = SceneObject.Create("p").Transform;
        var child = SceneObject.Create("c", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        parent.Position = new Vector3(10, 5, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);

        // Scale, then rotate, then move: (1, 0, 0) becomes (2, 0, 0), a quarter turn about Z makes
        // it (0, 2, 0), and adding (10, 5, 0) gives (10, 7, 0).
        Near(new Vector3(10, 7, 0), child.Position);
        Assert.Equal(90f, child.EulerAngles.Z, 3);
        Near(new Vector3(2, 2, 1), child.LossyScale);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one_on_request()
    {
        var a = SceneObject.Create("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        var b = SceneObject.Create("b").Transform;
        b.Position = new Vector3(7, 1, 0);

        b.SetParent(a);
        Near(new Vector3(7, 1, 0), b.Position);
        // Keeping the world pose means the local one is recomputed: (7, 1, 0) minus the parent's
        // (5, 0, 0).
        Near(new Vector3(2, 1, 0), b.LocalPosition);

        var c = SceneObject.Create("c").Transform;
        c.Position = new Vector3(1, 1, 0);
        c.SetParent(a, keepWorld: false);
        // Here the old numbers are kept as local ones, so the object jumps to (5, 0, 0) + (1, 1,
        // 0).
        Near(new Vector3(6, 1, 0), c.Position);
        Assert.Equal(2, a.ChildCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetChild(2));
        // b is already a child of a, so this would close a loop in the hierarchy, and it must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// Angles are brought into one turn when read: -90 + 360 = 270 and 370 - 360 = 10.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(370f, 10f)]
    [InlineData(180f, 180f)]
    [InlineData(0f, 0f)]
    public void Euler_angles_read_back_in_zero_to_360(float written, float read)
    {
        var t = SceneObject.Create("t").Transform;
        t.EulerAngles = new Vector3(0, 0, written);
        Assert.Equal(read, t.EulerAngles.Z, 2);
    }

    [Fact]
    public void Translate_in_self_space_follows_the_object_axes()
    {
        var t = SceneObject.Create("t").Transform;
        t.EulerAngles = new Vector3(0, 0, 90);
        t.Translate(new Vector3(0, -0.25f, 0));
        // After a quarter turn the object's own down axis points along world +X, so the step of
        // 0.25 shows up in X.
        Near(new Vector3(0.25f, 0, 0), t.Position);
        t.Translate(new Vector3(1, 0, 0), selfSpace: false);
        // In world space the rotation is ignored and the step is simply added.
        Near(new Vector3(1.25f, 0, 0), t.Position);
    }

    [Fact]
    public void Pose_writes_by_game_code_bump_the_version_and_physics_write_back_does_not()
    {
        var t = SceneObject.Create("t").Transform;
        int v = t.Version;
        t.Position = Vector3.One;
        Assert.NotEqual(v, t.Version);
        v = t.Version;
        t.SetWorldPoseSilently(new Vector3(2, 2, 0), Quaternion.Identity);
        // The silent write moves the object yet leaves the version alone, so code comparing
        // versions does not take a physics result for a move made by the game.
        Assert.Equal(v, t.Version);
        Near(new Vector3(2, 2, 0), t.Position);
    }
}
