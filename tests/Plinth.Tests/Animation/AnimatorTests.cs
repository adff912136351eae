/*
 * Checks how an Animator keeps time, poses its object, follows transitions and rejects misuse.
 * Time moves in two ways: the headless host runs whole frames of 1/60 s, or a test calls Update
 * with a step of its own, which may be negative or zero. Clips write the object's local X, so the
 * tests compare X with the value expected for a given clip time. Many tests use the Rope helper, a
 * looping clip of 4 s, and the others build small controllers in place.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace PlinthTests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Created before the host and disposed after it, so the host lives wholly inside the run.
    /// </summary>
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new(1f / 60f);

    public AnimatorTests() => _host.Boot();

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }

    private static float X(Animator a) => a.Transform.LocalPosition.X;

    [Fact]
    public void Normalized_time_grows_past_one_on_a_looping_clip_while_the_pose_follows_its_fraction()
    {
        var rope = Rope.Create();
        rope.Play("Rope", 0, 0.9f);

        // 60 frames are 1 s, a quarter of the 4 s clip: 0.9 + 0.25 = 1.15. The count keeps the
        // finished loop, while the pose is that of 0.15.
        _host.RunFrames(60);

        var state = rope.GetCurrentState(0);
        Assert.Equal("Rope", state.Name);
        Assert.True(state.Loop);
        Assert.Equal(4f, state.Length);
        Assert.Equal(1.15f, state.NormalizedTime, 3);
        Assert.Equal(Rope.XAtNormalized(1.15f), X(rope), 3);
    }

    /// <summary>
    /// The starts cover the first loop, later loops and a time below zero, which a looping clip
    /// keeps as it is instead of clamping to 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(2.75f, 0.75f)]
    [InlineData(-0.2f, 1f)]
    public void Play_then_a_negative_step_applies_the_pose_at_once(float start, float speed)
    {
        var rope = Rope.Create();
        // Gives the rope a pose from a normal frame first, so the check after Play compares
        // against a settled position.
        _host.RunFrames(1);
        rope.Speed = speed;
        var before = X(rope);

        rope.Play("Rope", 0, start);
        Assert.Equal(before, X(rope));   // Play alone poses nothing until the next update.
        rope.Update(-Time.FixedDeltaTime);

        // The step is in seconds, so it is scaled by the speed and divided by the clip length to
        // become normalized time. At speed 0.75 the rope goes back three quarters of a fixed step.
        var expected = start - Time.FixedDeltaTime * speed / Rope.LENGTH;
        Assert.Equal(expected, rope.GetCurrentState().NormalizedTime, 4);
        Assert.Equal(Rope.XAtNormalized(expected), X(rope), 3);
    }

    [Fact]
    public void A_pending_play_is_posed_even_by_a_zero_step_but_otherwise_a_zero_step_changes_nothing()
    {
        var rope = Rope.Create();
        // With speed 0 every step below comes to zero, whatever is passed to Update.
        rope.Speed = 0;
        rope.Play("Rope", 0, 0.25f);
        rope.Update(-0.02f);
        // 0.25 of 4 s is the pose at 1 s; the step of -0.02 has not moved it.
        Assert.Equal(Rope.X(1f), X(rope), 4);

        // A position the clip did not write: if the next Update posed the rope again, the 9 would
        // be lost.
        rope.Transform.LocalPosition = new Vector3(9, 0, 0);
        rope.Update(0.5f);
        Assert.Equal(9f, X(rope));
    }

    [Fact]
    public void A_non_looping_clip_holds_its_last_pose_and_its_time_stays_within_one()
    {
        var animator = SceneObject.Create("door").AddComponent<Animator>();
        // The clip writes its time in seconds to X, so the end pose is 0.5 although normalized
        // time is 1.
        animator.Controller = new AnimatorController()
            .State("Open", new AnimationClip(0.5f, false, static (o, s) => o.Transform.LocalPosition = new Vector3(s, 0, 0)));

        _host.RunFrames(60);
        Assert.Equal(1f, animator.GetCurrentState().NormalizedTime);
        Assert.Equal(0.5f, X(animator), 4);

        // The start of 3 is cut to 1 by Play itself, before any update runs.
        animator.Play("Open", 0, 3f);
        Assert.Equal(1f, animator.GetCurrentState().NormalizedTime);
        // Ten seconds back is far more than the clip's 0.5 s, so time stops at 0 instead of going
        // negative.
        animator.Update(-10f);
        Assert.Equal(0f, animator.GetCurrentState().NormalizedTime);
        Assert.Equal(0f, X(animator));
    }

    [Fact]
    public void Time_scale_zero_freezes_animators_while_the_loop_runs()
    {
        var rope = Rope.Create();
        _host.RunFrames(30);
        var t = rope.GetCurrentState().NormalizedTime;
        var x = X(rope);

        Time.TimeScale = 0f;
        _host.RunFrames(90);
        // Compared without a tolerance: a frozen animator must not drift even by rounding.
        Assert.Equal(t, rope.GetCurrentState().NormalizedTime);
        Assert.Equal(x, X(rope));

        Time.TimeScale = 1f;
        _host.RunFrames(30);
        // 30 frames are 0.5 s, or 0.125 of the clip; the 90 frozen frames add nothing.
        Assert.Equal(t + 0.5f / Rope.LENGTH, rope.GetCurrentState().NormalizedTime, 3);
    }

    [Fact]
    public void An_inactive_animator_stands_still_and_resumes_where_it_was()
    {
        var rope = Rope.Create();
        _host.RunFrames(30);
        var t = rope.GetCurrentState().NormalizedTime;

        rope.Object.SetActive(false);
        _host.RunFrames(30);
        Assert.Equal(t, rope.GetCurrentState().NormalizedTime);

        rope.Object.SetActive(true);
        _host.RunFrames(30);
        // Only the 30 frames after reactivation count; had the inactive time been caught up, the
        // gain would be 0.25, not 0.125.
        Assert.Equal(t + 0.5f / Rope.LENGTH, rope.GetCurrentState().NormalizedTime, 3);
    }

    [Fact]
    public void In_the_per_step_mode_every_physics_step_sees_the_rope_move_by_one_step()
    {
        var rope = Rope.Create();
        rope.UpdateInFixedStep = true;
        // The probe records X once per physics step, so its count is also the number of steps
        // taken.
        var probe = rope.Object.AddComponent<StepProbe>();
        probe.Target = rope.Transform;

        _host.RunFrames(45);

        // Makes sure there are enough samples, since the loop below would pass with none.
        Assert.True(probe.Xs.Count > 20);
        var steps = probe.Xs.Count;
        // The animator must have advanced once for each step the probe saw, no more and no less;
        // an extra advance per frame would show up here.
        Assert.Equal(steps * Time.FixedDeltaTime / Rope.LENGTH, rope.GetCurrentState().NormalizedTime, 4);
        // The rope end moves at 1 unit per second on the first half: exactly one step's worth between two steps.
        for (var i = 2; i < probe.Xs.Count; i++)
            Assert.Equal(Time.FixedDeltaTime, probe.Xs[i] - probe.Xs[i - 1], 4);
    }

    [Fact]
    public void Parameters_drive_transitions_and_a_trigger_is_spent_by_the_transition_that_read_it()
    {
        var animator = SceneObject.Create("guy").AddComponent<Animator>();
        // Poses nothing, and one clip can serve several states; only state names and times matter
        // here.
        var still = new AnimationClip(1f, true, static (_, _) => { });
        animator.Controller = new AnimatorController()
            .State("Idle", still, isDefault: true)
            .State("Walking", still)
            .State("Dead", new AnimationClip(1f, false, static (_, _) => { }))
            .Param("State", ParamKind.Int)
            .Param("Speed x", ParamKind.Float)
            .Param("Visible", ParamKind.Bool)
            .Param("Dead", ParamKind.Trigger)
            .Transition(null, "Dead", static a => a.GetTrigger("Dead"))
            .Transition("Idle", "Walking", static a => a.GetInteger("State") == 7 && a.GetFloat("Speed x") > 0.4f)
            .Transition("Walking", "Idle", static a => a.GetInteger("State") == 0);

        // Idle to Walking needs both conditions. "Speed x" is still unset and not above 0.4, so
        // State 7 alone leaves the animator in Idle.
        animator.SetInteger("State", 7);
        animator.Update(0.1f);
        Assert.Equal("Idle", animator.GetCurrentState().Name);

        animator.SetFloat("Speed x", 0.5f);
        animator.Update(0.1f);
        Assert.Equal("Walking", animator.GetCurrentState().Name);
        // The update that takes the transition also plays the new state from 0 for the whole step:
        // 0.1 s of a 1 s clip.
        Assert.Equal(0.1f, animator.GetCurrentState().NormalizedTime, 4);

        animator.SetBool("Visible", true);
        Assert.True(animator.GetBool("Visible"));
        Assert.Equal(7, animator.GetInteger("State"));

        animator.SetTrigger("Dead");
        animator.Update(0.25f);
        Assert.Equal("Dead", animator.GetCurrentState().Name);
        // Reading the trigger here does not spend it, as the later reads show; the transition did.
        Assert.False(animator.GetTrigger("Dead"));

        // From any state never re-enters the state it leads to: a second trigger waits, unspent.
        animator.SetTrigger("Dead");
        animator.Update(0.25f);
        // 0.25 + 0.25: the state went on playing, where a re-entry would have started again and
        // given 0.25.
        Assert.Equal(0.5f, animator.GetCurrentState().NormalizedTime, 4);
        Assert.True(animator.GetTrigger("Dead"));
        animator.ResetTrigger("Dead");
        Assert.False(animator.GetTrigger("Dead"));
    }

    [Fact]
    public void Setting_a_controller_starts_its_default_state_and_poses_it_on_the_next_update()
    {
        var animator = SceneObject.Create("panel").AddComponent<Animator>();
        Assert.Equal("", animator.GetCurrentState().Name);
        animator.Controller = new AnimatorController()
            .State("Hidden", new AnimationClip(1f, false, static (o, _) => o.Transform.LocalPosition = new Vector3(-5, 0, 0)))
            .State("Shown", new AnimationClip(1f, false, static (o, _) => o.Transform.LocalPosition = new Vector3(5, 0, 0)), isDefault: true);

        // The state is current as soon as the controller is set, and the isDefault mark wins over
        // the order of adding.
        Assert.Equal("Shown", animator.GetCurrentState().Name);
        // Makes the next frame a zero step, so the pose can only come from the pending start, not
        // from time passing.
        Time.TimeScale = 0f;
        _host.RunFrames(1);
        Assert.Equal(5f, X(animator));
    }

    /// <summary>
    /// Each case pairs a label, shown if the message check fails, with one wrong call on a rope
    /// animator.
    /// </summary>
    public static TheoryData<string, Action<Animator>> Misuse => new()
    {
        { "unknown state", a => a.Play("Swing") },
        { "layer 1", a => a.Play("Rope", 1) },
        { "NaN time", a => a.Play("Rope", 0, float.NaN) },
        { "NaN step", a => a.Update(float.NaN) },
        { "unknown parameter", a => a.SetBool("show", true) },
        { "wrong kind", a => a.SetInteger("Visible", 1) },
        { "trigger read as bool", a => a.GetBool("Dead") },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_throws_with_a_clear_message(string what, Action<Animator> misuse)
    {
        var animator = Rope.Create();
        // Declared so that the two wrong-kind cases fail over the kind and not over an unknown
        // name; "show" stays undeclared on purpose. Parameters can be added after the controller
        // is in use.
        animator.Controller!.Param("Visible", ParamKind.Bool).Param("Dead", ParamKind.Trigger);

        // ThrowsAny also accepts types derived from ArgumentException, so cases may throw
        // different ones.
        var e = Assert.ThrowsAny<ArgumentException>(() => misuse(animator));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    [Fact]
    public void Without_a_controller_play_and_parameters_throw_but_updates_are_harmless()
    {
        var animator = SceneObject.Create("bare").AddComponent<Animator>();
        // A missing controller is a matter of state, hence InvalidOperationException, unlike the
        // argument errors for bad names or times.
        Assert.Throws<InvalidOperationException>(() => animator.Play("Rope"));
        Assert.Throws<InvalidOperationException>(() => animator.SetBool("Visible", true));
        animator.Update(-0.02f);
        _host.RunFrames(2);
    }

    [Fact]
    public void Controllers_refuse_duplicate_names_unknown_transition_ends_and_empty_clips()
    {
        var c = new AnimatorController().State("A", Rope.Clip).Param("p", ParamKind.Bool);
        Assert.Throws<ArgumentException>(() => c.State("A", Rope.Clip));
        // The name alone must be unique: a different kind does not make a second "p" acceptable.
        Assert.Throws<ArgumentException>(() => c.Param("p", ParamKind.Int));
        // "B" was never added; the two calls try the unknown state once as target and once as
        // source.
        Assert.Throws<ArgumentException>(() => c.Transition("A", "B", static _ => true));
        Assert.Throws<ArgumentException>(() => c.Transition("B", "A", static _ => true));
        Assert.Throws<ArgumentException>(() => c.State("Z", new AnimationClip(0f, true, static (_, _) => { })));
    }

    /// <summary>
    /// Records the target's X at each physics step. Target has to be set before the first step
    /// runs, because FixedUpdate reads it without a null check.
    /// </summary>
    private sealed class StepProbe : Script
    {
        public Transform? Target;
        public readonly List<float> Xs = new();

        protected internal override void FixedUpdate() => Xs.Add(Target!.LocalPosition.X);
    }
}
