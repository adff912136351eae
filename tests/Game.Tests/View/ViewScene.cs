using GameTests.Stage;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameView;

namespace GameTests.View;

/// <summary>The real "Main" scene for the screens' tests: its views, a game of a mode, and what they asked of the sound.</summary>
internal sealed class ViewScene : IDisposable
{
    private readonly Action<string> _onAudio;

    /// <param name="options">Process-wide settings applied after the reset, before the scene boots (a hub for phones).</param>
    public ViewScene(int extraPlayers = 0, int seed = 11, Action? options = null)
    {
        Fixture = new SceneFixture(seed, options: options);
        _onAudio = Audio.Add;
        ModeAudio.Requested += _onAudio;
        var more = HalvaneCtrl.CreateTestPlayers();
        for (int i = 0; i < extraPlayers; i++) Model.AddPlayer(more[4 + i]);
        Fixture.Host.RunFrames(2);
    }

    public SceneFixture Fixture { get; }

    public HeadlessHost Host => Fixture.Host;

    public Halvane Model => HalvaneCtrl.Model!;

    /// <summary>Every request the views made of the music and sounds, in order.</summary>
    public List<string> Audio { get; } = new();

    public T View<T>() where T : class => Scene.FindObjectsOfType<T>(includeInactive: true).Single();

    public GameViewHandler Director => View<GameViewHandler>();

    /// <summary>Starts a game of <paramref name="mode"/> the way the menu does; its view starts the round.</summary>
    public IGame Play(GameMode mode)
    {
        var commands = Scene.FindFirst<GameLogicCommands>()!;
        commands.CreateGame(new GameConfig(mode));
        // NoMercy first shows team creation: the players are shared out at random and the start is pressed.
        if (Scene.FindFirst<Vantora.GameView.ViewTeamCreation>() is { IsEnabled: true })
        {
            commands.RandomizeTeams();
            Scene.FindFirst<Vantora.GameView.ViewNoMercy>()!.StartGame();
        }
        Host.RunFrames(2);
        return Model.CurrentGame!;
    }

    /// <summary>Ends the round under way: its first tower falls, the current player guilty.</summary>
    public IRound EndRound()
    {
        var round = Model.CurrentGame!.CurrentRound!;
        var tower = round.GetTowers()[0];
        tower.Collapse(tower.CurrentBlock?.Player ?? Model.CurrentGame!.Players[0]);
        return round;
    }

    public void Dispose()
    {
        ModeAudio.Requested -= _onAudio;
        Fixture.Dispose();
    }
}
