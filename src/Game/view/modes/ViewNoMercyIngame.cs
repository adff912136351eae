using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The NoMercy overlay in play: both teams' game scores at the top of their side, the two columns of cards, and a
/// pulsing red glow along the edge of a tower that is about to fall.
/// </summary>
public class ViewNoMercyIngame : AbstractGameView<GameNoMercy, RoundNoMercy>
{
    /// <summary>Animator bool of a tower's warning glow.</summary>
    public const string WARNING_PARAM = "Warning";

    internal TeamColumns? _players;
    internal UiText[] _scoreLeft = [];
    internal UiText[] _scoreRight = [];
    internal Animator? _warningLeft;
    internal Animator? _warningRight;
    private Binding? _towerLeft;
    private Binding? _towerRight;

    public override void VAwake()
    {
        base.VAwake();
        SetWarning(_warningLeft, false);
        SetWarning(_warningRight, false);
    }

    protected override void ListenToGame(IGame game)
    {
        base.ListenToGame(game);
        if (game is not GameNoMercy noMercy) return;
        foreach (var t in _scoreLeft) t.Text = NumberText.Of(noMercy.TeamLeft.Score);
        foreach (var t in _scoreRight) t.Text = NumberText.Of(noMercy.TeamRight.Score);
    }

    protected override void HandlePlayersChanges(IReadOnlyList<Player> players)
    {
        base.HandlePlayersChanges(players);
        _players?.SetPlayers(GetGame());
    }

    protected override void HandleRoundCreated(RoundNoMercy round) => _players?.SetPlayers(GetGame());

    protected override void HandleRoundStarted(RoundNoMercy round)
    {
        _towerLeft?.Dispose();
        _towerRight?.Dispose();
        _towerLeft = this.OnEvent<TowerWarnStateChangedEventArgs>(h => round.TowerLeft.WarnStateChanged += h, h => round.TowerLeft.WarnStateChanged -= h,
            (_, e) => SetWarning(_warningLeft, e.IsWarning));
        _towerRight = this.OnEvent<TowerWarnStateChangedEventArgs>(h => round.TowerRight.WarnStateChanged += h, h => round.TowerRight.WarnStateChanged -= h,
            (_, e) => SetWarning(_warningRight, e.IsWarning));
    }

    private static void SetWarning(Animator? animator, bool on)
    {
        if (animator?.Controller != null) animator.SetBool(WARNING_PARAM, on);
    }
}
