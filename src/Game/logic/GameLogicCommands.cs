using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>The command facade: every request of a phone, a menu or a development key reaches the model through here.</summary>
public class GameLogicCommands : GameBehaviour, IGameLogicCommands
{
    public const string NO_GAME_WARNING = "Trying to start a round without a game created.";

    public virtual void CreateGame(GameModel.GameConfig config) => HalvaneCtrl.Model?.CreateGame(config);

    public virtual void CreateRound()
    {
        if (FindGameCtrl() is { } ctrl) ctrl.CreateRound();
        else Plinth.Log.Warning(NO_GAME_WARNING, this);
    }

    public virtual void StartRound()
    {
        if (FindGameCtrl() is { } ctrl) ctrl.StartRound();
        else Plinth.Log.Warning(NO_GAME_WARNING, this);
    }

    public virtual void NextRound()
    {
        if (FindGameCtrl() is { } ctrl) ctrl.NextRound();
        else if (FindLive<GameOnlineCtrl>() is { } online) online.Next();
        else if (FindLive<ImpostorGameCtrl>() is { } impostor) impostor.Next();
    }

    public virtual void Exit()
    {
        var ctrl = FindGameCtrl();
        ctrl?.Exit();
        if (FindLive<GameOnlineCtrl>() is { } online) online.Exit();
        else if (FindLive<ImpostorGameCtrl>() is { } impostor) impostor.Exit();
        // An online match given up before its controllers came (or after they went) has nobody to leave it: the
        // game is already forgotten, so the menu comes back.
        else if (ctrl == null && HalvaneCtrl.Model is { CurrentGame: null }) Scene.Load(GameCtrl.MAIN_SCENE);
    }

    public virtual void AddPlayerToTeamLeft(Player player) => FindGameCtrl()?.AddPlayerToTeamLeft(player);

    public virtual void AddPlayerToTeamRight(Player player) => FindGameCtrl()?.AddPlayerToTeamRight(player);

    public virtual void CancelConnection() => HalvaneCtrl.Instance?.CancelConnection();

    public virtual void RandomizeTeams() => FindGameCtrl()?.RandomizeTeams();

    public virtual void Drop(Player player) => player?.Drop();

    public virtual void UseMalus(Player player) => player?.ConsumeMalus();

    private static GameCtrl? FindGameCtrl() => FindLive<GameCtrl>();

    private static T? FindLive<T>() where T : Component
    {
        foreach (var ctrl in Scene.FindObjectsOfType<T>())
            if (!ctrl.IsDestroyed) return ctrl;
        return null;
    }
}
