using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// An online round on screen: both teams' names, flags and game scores at the top, the ping to the room service, the
/// cards of both sides, a waiting panel until the round starts, the start countdown (one tick per second, the bell at 0),
/// the red glow of a tower about to fall, and the results 3 s after the end. When the opponent goes, a panel says why
/// and the results come 5 s later; that happens once, however many times the game and its round report it.
/// </summary>
public class ViewOnline : AbstractGameView<GameOnline, RoundOnline>
{
    /// <summary>The reason shown when the game is cancelled with no reason of its round's.</summary>
    public const string OPPONENT_LEFT = "Your opponent left";

    /// <summary>Seconds from the end of a round to its results.</summary>
    public const float RESULTS_SECONDS = 3f;

    /// <summary>Seconds from the opponent's departure to the results.</summary>
    public const float DISCONNECTED_RESULTS_SECONDS = 5f;

    /// <summary>Animator bool of a tower's warning glow.</summary>
    public const string WARNING_PARAM = ViewNoMercyIngame.WARNING_PARAM;

    /// <summary>Animator trigger that pops the countdown digit.</summary>
    public const string POP_TRIGGER = ViewNoMercy.POP_TRIGGER;

    internal UiText? _ping;
    internal SceneObject? _pingPanel;
    internal ViewResultsOnline? _results;
    internal UiText? _teamLeft;
    internal UiImage? _countryLeft;
    internal UiText? _teamRight;
    internal UiImage? _countryRight;
    internal SceneObject? _waiting;
    internal SceneObject? _disconnected;
    internal UiText? _disconnectedReason;
    internal UiText? _cooldown;
    internal UiText? _cooldownShadow;
    internal Animator? _cooldownAnimator;
    internal UiText? _scoreLeft;
    internal UiRect? _scoreLeftContainer;
    internal UiText? _scoreRight;
    internal UiRect? _scoreRightContainer;
    internal Animator? _warningLeft;
    internal Animator? _warningRight;
    internal ViewOnlinePlayers? _players;
    internal float _teamNameWidth;
    internal int _teamNameFontSize = 44;
    private bool _isCooldown;
    private bool _disconnectShown;
    private bool _resultsShown;
    private int _pingShown = int.MinValue;
    private readonly RoundEndFlow _end = new();
    private Binding? _teamsBinding;
    private Binding? _cancelBinding;
    private Binding? _cooldownBinding;
    private Binding? _towerBinding;

    /// <summary>True while the start countdown runs.</summary>
    public bool IsCountingDown => _isCooldown;

    public override void VAwake()
    {
        base.VAwake();
        SetWarning(_warningLeft, false);
        SetWarning(_warningRight, false);
        _disconnected?.SetActive(false);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _results?.Disable();
        _pingPanel?.SetActive(true);
        ShowCooldown(false);
    }

    public override void VUpdate()
    {
        base.VUpdate();
        ShowPing();
        if (!_isCooldown) return;
        var seconds = GetRound()?.Cooldown ?? 0f;
        if (seconds <= 0f)
        {
            _isCooldown = false;
            ShowCooldown(false);
            ModeAudio.CountdownEnd();
            return;
        }
        var digit = NumberText.Of((int)MathF.Ceiling(seconds));
        if (_cooldown == null || _cooldown.Text == digit) return;
        _cooldown.Text = digit;
        if (_cooldownShadow != null) _cooldownShadow.Text = digit;
        if (_cooldownAnimator?.Controller != null) _cooldownAnimator.SetTrigger(POP_TRIGGER);
        ModeAudio.CountdownTick();
    }

    protected override void ListenToGame(IGame game)
    {
        base.ListenToGame(game);
        if (game is not GameOnline online) return;
        ShowScores(online);
        UpdateTeams(online.TeamLeft, online.TeamRight);
        _teamsBinding = this.OnEvent<TeamsChangedEventArgs>(h => online.TeamsChanged += h, h => online.TeamsChanged -= h, (_, e) => UpdateTeams(e.TeamLeft, e.TeamRight));
        _cancelBinding = this.OnEvent(h => online.Cancelled += h, h => online.Cancelled -= h, OnGameCancelledHandler);
    }

    protected override void UnsubscribeFromGame()
    {
        base.UnsubscribeFromGame();
        _teamsBinding?.Dispose();
        _cancelBinding?.Dispose();
        _teamsBinding = _cancelBinding = null;
    }

    protected override void UnsubscribeFromRound()
    {
        base.UnsubscribeFromRound();
        _cooldownBinding?.Dispose();
        _towerBinding?.Dispose();
        _cooldownBinding = _towerBinding = null;
    }

    /// <summary>Both sides' cards, names and flags.</summary>
    public void UpdateTeams(TeamOnline? left, TeamOnline? right)
    {
        _players?.SetPlayers(GetGame());
        ShowTeam(left, _teamLeft, _countryLeft);
        ShowTeam(right, _teamRight, _countryRight);
    }

    protected override void HandleRoundCreated(RoundOnline round)
    {
        _cooldownBinding?.Dispose();
        _cooldownBinding = this.OnEvent<CooldownStartedEventArgs>(h => round.CooldownStarted += h, h => round.CooldownStarted -= h, (_, _) =>
        {
            if (_disconnectShown) return;
            ShowCooldown(true);
            _isCooldown = true;
        });
        if (!_disconnectShown) _waiting?.SetActive(true);
    }

    protected override void HandleRoundStarted(RoundOnline round)
    {
        _towerBinding?.Dispose();
        _towerBinding = this.OnEvent<TowerWarnStateChangedEventArgs>(h => round.Tower.WarnStateChanged += h, h => round.Tower.WarnStateChanged -= h, (sender, e) =>
        {
            switch ((sender as Tower)?.Position)
            {
                case TowerPosition.Left: SetWarning(_warningLeft, e.IsWarning); break;
                case TowerPosition.Right: SetWarning(_warningRight, e.IsWarning); break;
            }
        });
        ModeAudio.StopMusic();
        _waiting?.SetActive(false);
    }

    protected override void HandleRoundEnded(RoundOnline round)
    {
        // The corners count the point as soon as it is scored.
        if (GetGame() is { } game) ShowScores(game);
        if (_disconnectShown || _resultsShown) return;
        _end.Begin(ShowEnd, RESULTS_SECONDS);
    }

    protected override void HandleRoundCancelled(RoundOnline round, string reason) => ShowDisconnectAndLeave(reason);

    /// <summary>Shows the results, once per round on screen.</summary>
    public void ShowEnd()
    {
        if (_resultsShown) return;
        _resultsShown = true;
        // A later collapse time from the other screen may have moved the point since the round ended.
        if (GetGame() is { } game) ShowScores(game);
        // The results bring their own cards: the ones over the play area go.
        Scene.FindFirst<GameViewHandler>()?.SetDisplaysVisible(false);
        // The round markers stand where the ping is.
        _pingPanel?.SetActive(false);
        _results?.Enable();
    }

    /// <summary>
    /// The match stopped early: the lose jingle, a panel with <paramref name="reason"/>, and the results 5 s later. Only
    /// the first report counts; results already on screen are marked for the opponent's departure instead.
    /// </summary>
    public void ShowDisconnectAndLeave(string reason)
    {
        if (_disconnectShown) return;
        _disconnectShown = true;
        _disconnected?.SetActive(true);
        SetText(_disconnectedReason, reason);
        _waiting?.SetActive(false);
        _isCooldown = false;
        ShowCooldown(false);
        if (_resultsShown)
        {
            ModeAudio.Lose();
            _results?.ShowOpponentGone();
            return;
        }
        _end.Begin(ShowEnd, DISCONNECTED_RESULTS_SECONDS);
    }

    protected override void OnDestroy()
    {
        _end.Cancel();
        base.OnDestroy();
    }

    // A game cancelled by its own round's cancellation waits for the round's handler, which carries the real reason.
    private void OnGameCancelledHandler(object? sender, EventArgs e)
    {
        if (!_isEnabled) return;
        if (_round is { State: RoundState.Cancelled }) return;
        ShowDisconnectAndLeave(OPPONENT_LEFT);
    }

    private void ShowTeam(TeamOnline? team, UiText? name, UiImage? flag)
    {
        if (team == null) return;
        if (name != null)
        {
            var (size, text) = NameFit.Fit(team.Name, _teamNameWidth, _teamNameFontSize);
            name.Text = text;
            name.FontSize = size;
        }
        if (flag != null && CountryFlags.GetFlag(team.CountryCode) is { } sprite) flag.Sprite = sprite;
    }

    private void ShowScores(GameOnline game)
    {
        SetText(_scoreLeft, NumberText.Of(game.TeamLeft.Score));
        SetText(_scoreRight, NumberText.Of(game.TeamRight.Score));
    }

    private void ShowPing()
    {
        if (_ping == null) return;
        var ms = NetworkPing.Source is { } source ? Math.Max(0, source()) : -1;
        if (ms == _pingShown) return;
        _pingShown = ms;
        _ping.Text = ms < 0 ? "" : NumberText.Of(ms) + "ms";
    }

    private void ShowCooldown(bool shown)
    {
        _cooldown?.Object.SetActive(shown);
        _cooldownShadow?.Object.SetActive(shown);
        if (!shown) return;
        SetText(_cooldown, "");
        SetText(_cooldownShadow, "");
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null && text.Text != value) text.Text = value;
    }

    private static void SetWarning(Animator? animator, bool on)
    {
        if (animator?.Controller != null) animator.SetBool(WARNING_PARAM, on);
    }
}
