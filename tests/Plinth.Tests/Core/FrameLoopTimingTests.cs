/*
 * Checks the frame loop through a headless host: the limit on fixed steps after a stall, layout
 * and draw list within a frame, and the end of the real-time loop. Each test registers a scene
 * under a name, boots it, runs frames, then reads engine state or a Recorder's counts.
 */
using System.Numerics;
using Plinth;
using Plinth.UI;

namespace PlinthTests.Core;

public sealed class FrameLoopTimingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_stalled_frame_catches_up_to_the_one_limit_and_counts_and_reports_what_it_dropped()
    {
        using var log = LogCapture.Start();
        Scene.Register("stall", () => SceneObject.Create("r").AddComponent<Recorder>());
        _host.Boot("stall");
        var recorder = Scene.FindFirst<Recorder>()!;
        Time.FixedDeltaTime = 0.02f;
        Time.MaximumDeltaTime = 0.2f;

        // Only 0.2 s of the 1.2 s is caught up: 0.2 / 0.02 = 10 steps run, and the other 50, worth
        // 1.00 s, are dropped.
        Engine.Tick(1.2f);
        Assert.Equal(10, recorder.FixedUpdates);
        Assert.Equal(50, Time.DroppedFixedSteps);
        Engine.Tick(1.2f);
        Assert.Equal(20, recorder.FixedUpdates);
        Assert.Equal(100, Time.DroppedFixedSteps);
        // One notice for the burst: the second stall came within the quiet time.
        Assert.Single(log.Warnings);
        Assert.Contains("cannot keep up: 50 physics steps dropped (1.00 s", log.Warnings[0]);

        // Normal frames drop nothing more: the lost time is not carried over as debt.
        _host.RunFrames(3);
        Assert.Equal(100, Time.DroppedFixedSteps);
    }

    [Fact]
    public void The_layout_runs_in_the_frame_without_a_window_and_the_draw_list_is_ready_after_it()
    {
        Scene.Register("ui", () =>
        {
            var canvas = SceneObject.Create("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            var column = SceneObject.Create("Column", canvas.Transform, ui: true);
            ((UiRect)column.Transform).SizeDelta = new Vector2(400, 400);
            column.AddComponent<UiLayout>().Kind = LayoutKind.Vertical;
            foreach (var name in new[] { "a", "b" })
            {
                var row = SceneObject.Create(name, column.Transform, ui: true);
                ((UiRect)row.Transform).SizeDelta = new Vector2(400, 100);
                row.AddComponent<UiText>().Text = name;
            }
        });
        _host.Boot("ui");
        _host.RunFrames(1);
        var b = Scene.FindObjectsOfType<UiRect>().Single(r => r.Object.Name == "b");
        // The 400-high column spans +200 to -200 around its centre. Row a takes +200 to +100, so
        // b's centre lies at 50.
        Assert.Equal(new Vector3(0, 50, 0), b.LocalPosition);
        Assert.Equal(new[] { "a", "b" }, UiSystem.DrawItems.Select(i => ((UiText)i.Source).Text));
    }

    [Theory]
    [InlineData(HeadlessTiming.FixedStep)]
    [InlineData(HeadlessTiming.WallClock)]
    public void The_real_time_loop_runs_until_the_game_quits(HeadlessTiming timing)
    {
        Scene.Register("quit", () => SceneObject.Create("r").AddComponent<Recorder>().OnUpdate = r =>
        {
            // The frame that quits is still counted, so quitting in the fifth update makes the
            // loop return 5.
            if (r.Updates == 5) App.Quit();
        });
        _host.FrameSeconds = 0.001f;
        _host.Timing = timing;
        _host.Boot("quit");
        Assert.Equal(5, _host.RunRealTime());
        // Five fixed frames of 0.001 s add up to a known 0.005 s; wall-clock time varies from run
        // to run, so there only progress is checked.
        if (timing == HeadlessTiming.FixedStep) Assert.Equal(0.005f, Time.UnscaledTime, 5);
        else Assert.True(Time.UnscaledTime > 0f);
    }
}
