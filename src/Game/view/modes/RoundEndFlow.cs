using Orvik.Utils;
using Plinth;
using Vantora.GameConfig;

namespace Vantora.GameView;

/// <summary>
/// The end of a local round on screen: the lose jingle at once, the effects fading from 2.5 s, the results at 5 s
/// (<see cref="Flow.TIME_BEFORE_LEADERBOARD"/>), all on the timer service; cancelled with the view that started it.
/// </summary>
internal sealed class RoundEndFlow
{
    /// <summary>Seconds after the end at which the effects start fading.</summary>
    public const float FADE_FX_SECONDS = 2.5f;

    private Delay? _fade;
    private Delay? _results;

    /// <summary>Starts the sequence; <paramref name="showResults"/> runs after <paramref name="resultsSeconds"/> (5 s unless told).</summary>
    public void Begin(Action showResults, float resultsSeconds = Flow.TIME_BEFORE_LEADERBOARD)
    {
        Cancel();
        ModeAudio.Lose();
        if (TimerUtil.instance is not { } timers)
        {
            Log.Warning("No timer service: the results are shown at once.");
            showResults();
            return;
        }
        _fade = timers.CreateDelay(FADE_FX_SECONDS, () =>
        {
            _fade = null;
            ModeAudio.FadeOutFx();
        });
        _results = timers.CreateDelay(resultsSeconds, () =>
        {
            _results = null;
            showResults();
        });
    }

    /// <summary>Drops what has not happened yet.</summary>
    public void Cancel()
    {
        if (_fade != null) TimerUtil.instance?.SilentRemoveDelay(_fade);
        if (_results != null) TimerUtil.instance?.SilentRemoveDelay(_results);
        _fade = _results = null;
    }

    /// <summary>The woosh, the results loop, and the results view shown.</summary>
    public static void ShowResults(AbstractLocalView? results)
    {
        ModeAudio.Results();
        // The results bring their own cards: the ones over the play area go.
        Scene.FindFirst<GameViewHandler>()?.SetDisplaysVisible(false);
        results?.Enable();
    }
}
