using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>Follows one local game: builds a round controller for each round, starts rounds, keeps the local best heights.</summary>
public class GameCtrl : GameBehaviour
{
    public const string SELFISH_HIGHSCORE_KEY = "highscore_selfish";
    public const string COOP_HIGHSCORE_KEY = "highscore_coop";
    public const string MAIN_SCENE = "Main";
    public const string ROUND_EVENT = "round";

    internal Template? _roundCtrlPrefab;
    private IGame? _game;
    private IRound? _round;

    /// <summary>The followed game.</summary>
    public IGame? Game => _game;

    /// <summary>The latest round.</summary>
    public IRound? Round => _round;

    /// <summary>Follows <paramref name="game"/> and hands it the local best height of its mode.</summary>
    public void AttachModel(IGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        _game = game;
        game.RoundCreated += OnRoundCreatedHandler;
        if (game is GameSelfish selfish) selfish.UpdateHighscore(GetHighscore(SELFISH_HIGHSCORE_KEY, selfish.Highscore));
        else if (game is GameCoop coop) coop.UpdateHighscore(GetHighscore(COOP_HIGHSCORE_KEY, coop.Highscore));
    }

    public void CreateRound() => _game?.CreateRound();

    public void StartRound()
    {
        if (_game == null) return;
        var round = _game.Start(0);
        Analytics.CustomEvent(ROUND_EVENT, new Dictionary<string, object>
        {
            ["round"] = round.GetType().FullName ?? round.GetType().Name,
            ["players"] = _game.Players.Count,
        });
    }

    /// <summary>
    /// Reloads the scene; the views of the new scene create and start the next round. Refused while the current round
    /// has not ended: the reloaded scene could build no towers for it.
    /// </summary>
    public void NextRound()
    {
        if (_game?.CurrentRound is { State: RoundState.Created or RoundState.Started })
        {
            Plinth.Log.Info("Next round refused: the round is not over.");
            return;
        }
        Scene.Load(MAIN_SCENE);
    }

    /// <summary>Ends the game and goes back to the menu.</summary>
    public void Exit()
    {
        _game?.End();
        Scene.Load(MAIN_SCENE);
    }

    public void AddPlayerToTeamLeft(Player player) => (_game as GameNoMercy)?.AddPlayerToTeamLeft(player);

    public void AddPlayerToTeamRight(Player player) => (_game as GameNoMercy)?.AddPlayerToTeamRight(player);

    public void RandomizeTeams() => (_game as GameNoMercy)?.RandomizeTeams();

    /// <summary>The best height stored under <paramref name="key"/>, after storing <paramref name="currentHighscore"/> if it beats it.</summary>
    public float GetHighscore(string key, float currentHighscore)
    {
        var stored = Preferences.GetFloat(key, 0f);
        if (currentHighscore > stored)
        {
            Preferences.SetFloat(key, currentHighscore);
            Preferences.Save();
            return currentHighscore;
        }
        return stored;
    }

    protected override void OnDestroy()
    {
        if (_game != null) _game.RoundCreated -= OnRoundCreatedHandler;
        if (_round != null) _round.Ended -= OnRoundEndedHandler;
        base.OnDestroy();
    }

    private void OnRoundCreatedHandler(object? sender, RoundCreatedEventArgs e)
    {
        if (_roundCtrlPrefab != null)
        {
            var o = Scene.Instantiate(_roundCtrlPrefab);
            GameManager.instance?.RegisterBehaviour(o, true, true, true);
            o.GetComponent<RoundCtrl>()?.AttachModel(e.Round);
        }
        _round = e.Round;
        e.Round.Ended += OnRoundEndedHandler;
    }

    private void OnRoundEndedHandler(object? sender, EventArgs e)
    {
        if (sender is IRound round) round.Ended -= OnRoundEndedHandler;
        var height = (sender as IRound ?? _round)?.HeightLevel ?? 0f;
        if (_game is GameSelfish selfish) selfish.UpdateHighscore(GetHighscore(SELFISH_HIGHSCORE_KEY, height));
        else if (_game is GameCoop coop) coop.UpdateHighscore(GetHighscore(COOP_HIGHSCORE_KEY, height));
    }
}
