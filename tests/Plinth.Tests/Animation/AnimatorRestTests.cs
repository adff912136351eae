/*
 * Checks when an Animator stops sampling its clip and what makes it start again. Make builds an
 * animator with two short non-looping clips that count their samples in _samples, and the headless
 * host advances it in frames of 1/60 s. Each test first runs 20 frames, about 0.33 s, to get past
 * the 0.1 s Idle clip and into rest.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace PlinthTests.Animation;

/// <summary>An animator held at the end of a non-looping clip skips its steps, and wakes for anything that changes what a step would do.</summary>
public sealed class AnimatorRestTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new(1f / 60f);
    /// <summary>
    /// Raised by both clips on every sample, so an unchanged count proves that no clip ran.
    /// </summary>
    private int _samples;

    public AnimatorRestTests() => _host.Boot();

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// No state is marked as default, so the animator starts in Idle, the first one added. Idle
    /// writes X from 0 to 0.1 and Go from 10 to 10.5, so X alone tells which clip posed last.
    /// </summary>
    private Animator Make()
    {
        var controller = new AnimatorController()
            .State("Idle", new AnimationClip(0.1f, false, (o, t) => { _samples++; o.Transform.LocalPosition = new Vector3(t, 0f, 0f); }))
            .State("Go", new AnimationClip(0.5f, false, (o, t) => { _samples++; o.Transform.LocalPosition = new Vector3(10f + t, 0f, 0f); }))
            .Param("go", ParamKind.Bool)
            .Param("pop", ParamKind.Trigger)
            .Transition("Idle", "Go", a => a.GetBool("go"))
            .Transition(null, "Go", a => a.GetTrigger("pop"));
        var animator = SceneObject.Create("Held").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Theory]
    [InlineData("bool")]
    [InlineData("trigger")]
    [InlineData("play")]
    public void A_resting_animator_skips_sampling_and_wakes_when_a_parameter_or_the_state_changes(string wake)
    {
        var a = Make();
        _host.RunFrames(20);
        Assert.True(a.IsResting);
        var samples = _samples;
        _host.RunFrames(10);
        Assert.Equal(samples, _samples);

        switch (wake)
        {
            case "bool": a.SetBool("go", true); break;
            case "trigger": a.SetTrigger("pop"); break;
            default: a.Play("Go"); break;
        }
        _host.RunFrames(1);

        Assert.False(a.IsResting);
        Assert.Equal("Go", a.GetCurrentState().Name);
        Assert.True(a.Transform.LocalPosition.X >= 10f);
        // 60 frames are 1 s, past the 0.5 s of Go, so it rests again at 10 + 0.5.
        _host.RunFrames(60);
        Assert.True(a.IsResting);
        Assert.Equal(10.5f, a.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Setting_a_value_it_already_has_keeps_it_resting_but_a_new_speed_moves_it_back()
    {
        var a = Make();
        _host.RunFrames(20);
        // "go" was never set and already reads false, so this write changes nothing a transition
        // could see.
        a.SetBool("go", false);
        Assert.True(a.IsResting);

        a.Speed = -1f;
        Assert.False(a.IsResting);
        // One frame backwards takes 1/60 s off a 0.1 s clip: normalized time falls from 1 to about
        // 0.83.
        _host.RunFrames(1);
        Assert.True(a.GetCurrentState().NormalizedTime < 1f);
    }
}
