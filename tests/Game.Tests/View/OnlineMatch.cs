using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameView;

namespace GameTests.View;

/// <summary>
/// An online match on the real "Main" scene, played through the online model the way the online controllers play it:
/// this screen's team on the left (the right for the guest), a team of three remote players on the other side, a mirror for their tower, the room's
/// ping at 42 ms. The remote team's country is Japan, ours France.
/// </summary>
internal sealed class OnlineMatch : IDisposable
{
    public const int PING_MS = 42;

    /// <param name="weHost">This screen hosts the room, and so plays on the left; the guest plays on the right.</param>
    /// <param name="scene">The scene to play on, its players seated; a fresh one with the four test players when null.</param>
    public OnlineMatch(bool weHost = true, ViewScene? scene = null)
    {
        WeHost = weHost;
        Scene = scene ?? new ViewScene();
        // The model is played here as the room's controllers would play it: no room bootstrap takes the game.
        NetworkedGameBootstraper.TakesOnlineGames = false;
        Vantora.GameLogic.Networking.NetworkPing.Source = () => PING_MS;
        Game = (GameOnline)Scene.Model.CreateGame(new GameConfig(GameMode.Online));
        Scene.Host.RunFrames(2);
        Remote =
        [
            new Player("65280", Colors.Purple, 1, "Bo"),
            new Player("255", Colors.Orange, 2, "Chidi"),
            new Player("16711680", Colors.Pink, 3, "Dai"),
        ];
    }

    public bool WeHost { get; }

    public ViewScene Scene { get; }

    public HeadlessHost Host => Scene.Host;

    public GameOnline Game { get; }

    public List<Player> Remote { get; }

    public ViewOnline View => Scene.View<ViewOnline>();

    public ViewResultsOnline Results => Scene.View<ViewResultsOnline>();

    /// <summary>The next round with both teams and the mirror, started with a countdown of <paramref name="cooldown"/> seconds.</summary>
    public RoundOnline StartRound(float cooldown = 3f)
    {
        var round = (RoundOnline)Game.CreateRound()!;
        var ours = new TeamOnline("Ada's crew", "-", "fr", isLocal: true);
        foreach (var p in Game.Players) ours.AddPlayer(p);
        var theirs = new TeamOnline("Bo's crew", "Bo%/%0.5%/%0%/%1", "jp", isLocal: false);
        foreach (var p in Remote) theirs.AddPlayer(p);
        Game.SetTeamLeft(WeHost ? ours : theirs);
        Game.SetTeamRight(WeHost ? theirs : ours);
        var mirror = new TowerOnlineRemote(new List<Player>());
        round.Tower.SetMeta("", WeHost ? TowerPosition.Left : TowerPosition.Right);
        mirror.SetMeta("", WeHost ? TowerPosition.Right : TowerPosition.Left);
        round.SetRemoteTower(mirror);
        Game.Start(cooldown);
        Host.RunFrames(1);
        return round;
    }

    /// <summary>Plays a round to its end: 'L' the left tower falls first, 'R' the right one; <paramref name="duringPlay"/> runs once the towers started.</summary>
    public RoundOnline PlayRound(char loser, Action<RoundOnline>? duringPlay = null)
    {
        var round = StartRound(0.1f);
        Host.RunSeconds(0.3f);
        duringPlay?.Invoke(round);
        NetworkClock.Source = () => 100.0;
        if ((loser == 'L') == WeHost) round.Tower.Collapse(Game.Players[0]);
        else round.RemoteTower!.Collapse(100.0);
        Host.RunFrames(1);
        return round;
    }

    /// <summary>The scene is loaded again for the next round, as the game controller does.</summary>
    public void Reload()
    {
        Plinth.Scene.Load(Vantora.GameScene.MainScene.NAME);
        Host.RunFrames(2);
    }

    public void Dispose() => Scene.Dispose();
}
