using Orvik.Utils;
using Plinth;
using Plinth.UI;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The online results: both teams' boards (the round's winner in green, at the end the loser in red, a team that left
/// marked so), one marker per round of the match on the side that won it, and a 10-second countdown to the next round
/// or back to the menu. Filled when the Online view shows it, once per round on screen.
/// </summary>
public class ViewResultsOnline : AbstractLocalView
{
    public const string NEXT_ROUND_COOLDOWN = "Next round in";
    public const string MENU_BACK_COOLDOWN = "Back to menu in";

    /// <summary>Loops of the countdown, one second each.</summary>
    public const int COUNTDOWN_LOOPS = 10;

    internal ViewOnlineTeam? _teamLeft;
    internal ViewOnlineTeam? _teamRight;
    internal UiText? _cooldownTarget;
    internal UiText[] _cooldown = [];
    internal ViewOnlineRoundResult[] _rounds = [];
    private Cycle? _countdown;
    private bool _filled;
    private Binding? _correctionBinding;
    private readonly Dictionary<Player, int> _perfects = new();
    private readonly List<Binding> _perfectsBindings = new();

    /// <summary>True while the countdown runs.</summary>
    public bool IsCountingDown => _countdown != null;

    // Hidden until the Online view shows it.
    public override void VStart()
    {
        base.VStart();
        if (!_isEnabled) Disable();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // One fill and one countdown per round on screen, however often it is shown.
        // A match given up before this scene's round began still has its way back to the menu.
        if (_filled || _game is not GameOnline game) return;
        var round = _round as RoundOnline;
        if (round == null && game.State != GameState.Cancelled) return;
        _filled = true;
        Fill(game, round);
        StartCountdown();
    }

    // The match's last point ends the game, which clears the players' counters before the results are filled: the
    // perfects of the round are kept here as they are made.
    protected override void OnRoundStartedHandler(object? sender, EventArgs e)
    {
        base.OnRoundStartedHandler(sender, e);
        if (_game is not GameOnline game || _round is not RoundOnline round) return;
        foreach (var player in game.Players)
        {
            _perfects[player] = player.Perfects;
            System.ComponentModel.PropertyChangedEventHandler kept = (_, args) =>
            {
                if (args.PropertyName == nameof(Player.Perfects) && round.State == RoundState.Started) _perfects[player] = player.Perfects;
            };
            player.PropertyChanged += kept;
            _perfectsBindings.Add(this.Track(() => player.PropertyChanged -= kept));
        }
    }

    protected override void ListenToRound(IRound round)
    {
        base.ListenToRound(round);
        if (round is RoundOnline online)
            _correctionBinding = this.OnEvent(h => online.ScoreCorrected += h, h => online.ScoreCorrected -= h, OnRoundScoreCorrectedHandler);
    }

    protected override void UnsubscribeFromRound()
    {
        base.UnsubscribeFromRound();
        _correctionBinding?.Dispose();
        _correctionBinding = null;
    }

    // The other screen's collapse came late and was earlier: the boards and markers on screen follow the moved point.
    private void OnRoundScoreCorrectedHandler(object? sender, EventArgs e)
    {
        if (!_filled || _round is not RoundOnline round || _game is not GameOnline game) return;
        _teamLeft?.SetDefault();
        _teamRight?.SetDefault();
        foreach (var marker in _rounds) marker.Clear();
        Fill(game, round);
    }

    /// <summary>The opponent left while the results were on screen: ours won, theirs left, and the menu comes next.</summary>
    public void ShowOpponentGone()
    {
        if (!_filled || _game is not GameOnline game) return;
        MarkOpponentGone(game);
        SetText(_cooldownTarget, MENU_BACK_COOLDOWN);
    }

    protected override void OnDestroy()
    {
        if (_countdown != null) TimerUtil.instance?.SilentRemoveCycle(_countdown);
        _countdown = null;
        _perfectsBindings.DisposeAll();
        base.OnDestroy();
    }

    private void Fill(GameOnline game, RoundOnline? round)
    {
        if (game.State == GameState.Cancelled || round == null)
        {
            MarkOpponentGone(game);
        }
        else
        {
            for (int i = 0; i < game.Rounds.Count && i < _rounds.Length; i++)
            {
                if (game.Rounds[i] is not RoundOnline played || played.LoserTower == null) continue;
                if (LeftWon(played)) _rounds[i].ShowLeft();
                else _rounds[i].ShowRight();
            }
            bool ended = game.State == GameState.Ended;
            if (LeftWon(round))
            {
                _teamLeft?.SetWinner();
                if (ended) _teamRight?.SetLoser();
            }
            else
            {
                _teamRight?.SetWinner();
                if (ended) _teamLeft?.SetLoser();
            }
        }
        _teamLeft?.SetTeam(game.TeamLeft, PerfectsOf);
        _teamRight?.SetTeam(game.TeamRight, PerfectsOf);
        SetText(_cooldownTarget, game.State is GameState.Ended or GameState.Cancelled ? MENU_BACK_COOLDOWN : NEXT_ROUND_COOLDOWN);
    }

    private int PerfectsOf(Player player) => _perfects.TryGetValue(player, out var kept) ? Math.Max(kept, player.Perfects) : player.Perfects;

    // A round whose loser is not the left tower went to the left team.
    private static bool LeftWon(RoundOnline round) => round.LoserTower?.Position != TowerPosition.Left;

    private void MarkOpponentGone(GameOnline game)
    {
        if (game.TeamLeft.IsLocal)
        {
            _teamLeft?.SetWinner();
            _teamRight?.SetDisconnected();
        }
        else
        {
            _teamRight?.SetWinner();
            _teamLeft?.SetDisconnected();
        }
    }

    private void StartCountdown()
    {
        if (TimerUtil.instance is not { } timers)
        {
            Log.Warning("No timer service: the online results do not count down.", this);
            return;
        }
        _countdown = timers.CreateCycle(1f, COUNTDOWN_LOOPS,
            CycleStarted: () => ShowCount(COUNTDOWN_LOOPS),
            CycleLooped: loop => ShowCount(COUNTDOWN_LOOPS + 1 - loop),
            CycleEnded: () =>
            {
                _countdown = null;
                Scene.FindFirst<GameViewHandler>()?.NextRound();
            });
    }

    private void ShowCount(int value)
    {
        var text = NumberText.Of(value);
        foreach (var t in _cooldown) t.Text = text;
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
