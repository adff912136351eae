using Orvik.Utils;
using Plinth;
using Plinth.UI;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// NoMercy in play: team creation before the first round, then a 3-second countdown ("3", "2", "1", one tick each) and
/// the round with the bell; later rounds count down at once. Results 5 s after the end.
/// </summary>
public class ViewNoMercy : AbstractGameView<GameNoMercy, RoundNoMercy>, INoMercyStart
{
    /// <summary>Loops of the countdown, one second each.</summary>
    public const int COUNTDOWN_LOOPS = 3;

    internal AbstractLocalView? _results;
    internal SceneObject? _cooldown;
    internal AbstractLocalView? _teamCreation;
    internal ViewNoMercyIngame? _ingame;
    internal UiText[] _textsCooldown = [];
    internal Plinth.Graphics.Animator? _cooldownAnimator;

    /// <summary>Animator trigger that pops the countdown digit.</summary>
    public const string POP_TRIGGER = "Pop";
    private readonly RoundEndFlow _end = new();
    private Cycle? _countdown;

    /// <summary>True while the start countdown runs.</summary>
    public bool IsCountingDown => _countdown != null;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _results?.Disable();
        _ingame?.Disable();
        _teamCreation?.Disable();
        // Shown from the game-created event, this view may hear of the game only after the director did.
        if ((_game ?? _model?.CurrentGame) is { Rounds.Count: 0 })
        {
            _cooldown?.SetActive(false);
            if (_teamCreation != null)
            {
                _teamCreation.Enable();
                return;
            }
            // No team creation screen in this scene: the round begins with the teams the game gave, shared out at random
            // only when one of them is empty.
            if ((_game ?? _model?.CurrentGame) is not GameNoMercy { TeamLeft.Players.Count: > 0, TeamRight.Players.Count: > 0 })
                _logicCommands?.RandomizeTeams();
        }
        StartGame();
        _ingame?.Enable();
    }

    /// <summary>Starts the countdown to the round with the teams as they are.</summary>
    public void StartGame()
    {
        if (_countdown != null) return;
        ModeAudio.FadeOutMusic();
        _cooldown?.SetActive(true);
        _teamCreation?.Disable();
        _ingame?.Enable();
        _logicCommands?.CreateRound();
        if (TimerUtil.instance is not { } timers)
        {
            Log.Warning("No timer service: the NoMercy round starts without a countdown.", this);
            EndCountdown();
            return;
        }
        _countdown = timers.CreateCycle(1f, COUNTDOWN_LOOPS,
            CycleStarted: () => ShowCount(COUNTDOWN_LOOPS),
            CycleLooped: loop => ShowCount(COUNTDOWN_LOOPS + 1 - loop),
            CycleEnded: () =>
            {
                _countdown = null;
                EndCountdown();
            });
    }

    /// <summary>The woosh, the results music and the results screen.</summary>
    public void ShowResults()
    {
        _ingame?.Disable();
        RoundEndFlow.ShowResults(_results);
    }

    protected override void HandleRoundEnded(RoundNoMercy round) => _end.Begin(ShowResults);

    protected override void OnDestroy()
    {
        _end.Cancel();
        if (_countdown != null) TimerUtil.instance?.SilentRemoveCycle(_countdown);
        _countdown = null;
        base.OnDestroy();
    }

    private void ShowCount(int value)
    {
        var text = NumberText.Of(value);
        foreach (var t in _textsCooldown) t.Text = text;
        if (_cooldownAnimator?.Controller != null) _cooldownAnimator.SetTrigger(POP_TRIGGER);
        ModeAudio.CountdownTick();
    }

    private void EndCountdown()
    {
        if (!IsRoundUnderWay(_game)) _logicCommands?.StartRound();
        ModeAudio.CountdownEnd();
        _cooldown?.SetActive(false);
    }
}
