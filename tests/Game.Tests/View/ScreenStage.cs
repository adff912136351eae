using System.Text.Json.Nodes;
using GameTests.Controllers;
using Plinth;
using Plinth.Hubs;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameView;

namespace GameTests.View;

/// <summary>
/// Every screen a party sees, brought up on the real "Main" scene with phones joined through a hub (so the join address
/// and the phone hints show as they do at home): the menu, team creation, the online search, each mode in play and each
/// results screen (team creation twice: with some players on a side, and before anyone chose; Selfish with every player
/// holding a malus). Nicknames are of every length a party types, a long one among them.
/// </summary>
internal sealed class ScreenStage : IDisposable
{
    public static readonly string[] Screens =
    [
        "menu", "team creation", "teams not chosen", "online search",
        "Coop play", "Selfish play", "NoMercy play", "Online play",
        "Coop results", "Selfish results", "NoMercy results", "Online results",
    ];

    public static readonly int[] PlayerCounts = [1, 2, 4, 8];

    private static readonly string[] s_nicknames = ["Chloé", "Farid", "Maximilian-Alexander", "Jo", "Wilhelmina", "Ngozi", "Sören", "Tomasz W."];

    private readonly OnlineMatch? _match;

    private ScreenStage(string screen, int players)
    {
        Hub = new FakeHub();
        var hub = Hub;
        Scene = new ViewScene(options: () => ControllerHub.Service = hub);
        for (int i = 1; i <= players; i++) Hub.Connect(i, s_nicknames[i - 1]);
        Host.RunFrames(2);
        switch (screen)
        {
            case "menu":
                Host.RunSeconds(1f);
                break;
            case "teams not chosen":
                Commands.CreateGame(new GameConfig(GameMode.NoMercy));
                Host.RunSeconds(2f);
                break;
            case "team creation":
                Commands.CreateGame(new GameConfig(GameMode.NoMercy));
                Host.RunFrames(2);
                // Some players chose a side, the others not yet.
                for (int i = 0; i < players; i += 2) Commands.AddPlayerToTeamLeft(Scene.Model.Players[i]);
                for (int i = 1; i < players; i += 4) Commands.AddPlayerToTeamRight(Scene.Model.Players[i]);
                Host.RunSeconds(2f);
                break;
            case "online search":
                _match = new OnlineMatch(scene: Scene);
                Scene.View<ViewStart>().SetOnlineMode();
                _match.Game.UpdateStatus("Connecting...");
                _match.Game.UpdateRegion("eu");
                _match.Game.UpdatePlayersCount(1234);
                _match.Game.UpdateStatus("Looking for an opponent.");
                Host.RunSeconds(2f);
                break;
            case "Online play":
                _match = new OnlineMatch(scene: Scene);
                _match.StartRound(0.1f);
                Host.RunSeconds(1f);
                break;
            case "Online results":
                _match = new OnlineMatch(scene: Scene);
                _match.PlayRound('L', _ => _match.Remote[0].Perfects = 2);
                Host.RunSeconds(3.2f);
                break;
            default:
                var mode = Enum.Parse<GameMode>(screen.Split(' ')[0]);
                Scene.Play(mode);
                Host.RunSeconds(mode == GameMode.NoMercy ? 3.5f : 1f);
                // Every Selfish player landed a perfect and holds the malus it earned, so each card shows its marker.
                if (mode == GameMode.Selfish)
                {
                    var held = Scene.Model.CurrentGame!.Players;
                    for (int i = 0; i < held.Count; i++) held[i].Malus = (Malus)(i % 4);
                    Host.RunSeconds(0.2f);
                }
                if (screen.EndsWith("results", StringComparison.Ordinal)) EndRound(mode);
                break;
        }
    }

    /// <summary>Brings up <paramref name="screen"/> (one of <see cref="Screens"/>) with <paramref name="players"/> phones joined.</summary>
    public static ScreenStage Show(string screen, int players) => new(screen, players);

    public FakeHub Hub { get; }

    public ViewScene Scene { get; }

    public HeadlessHost Host => Scene.Host;

    private GameLogicCommands Commands => Plinth.Scene.FindFirst<GameLogicCommands>()!;

    private void EndRound(GameMode mode)
    {
        var players = Scene.Model.CurrentGame!.Players;
        // Scores and perfects of a round played for a while, some of them equal.
        for (int i = 0; i < players.Count; i++)
        {
            players[i].Perfects = i % 3;
            if (mode == GameMode.Selfish) players[i].AddScore(i < 2 ? 980 : 1200 - 150 * i, false);
        }
        Scene.EndRound();
        Host.RunSeconds(5.2f);
        if (mode != GameMode.Coop) return;
        // The hub answers with the world's best teams, ours among them.
        Hub.AnswerStored(new JsonObject());
        var records = new JsonArray();
        string[] teams = ["Sky Kings ", "Les Tours Infernales ", "Brick Squad ", "Nine Lives ", "Wobbly Stackers United ", "Tiny Towers ", "Oma & Opa ", "Los Altos "];
        for (int i = 0; i < teams.Length; i++)
            records.Add(new JsonObject
            {
                ["level_name"] = players.Count > 1 ? ViewResultsCoop.LEVEL_NAME_TEAM : ViewResultsCoop.LEVEL_NAME_SOLO,
                ["score"] = 31.5f - i * 3.25f,
                ["data"] = new JsonObject { ["team"] = i == 2 ? string.Concat(players.Select(p => p.Nickname + " ")) : teams[i], ["perfects"] = 12 - i },
                ["uids"] = i == 2 ? new JsonArray(players.Select(p => (JsonNode?)("uid-" + p.Id)).ToArray()) : new JsonArray("them" + i),
                ["ranks"] = new JsonObject { ["world"] = i == 6 ? 0 : 120 + i },
                ["location_country_name"] = i % 2 == 0 ? "France" : "Japan",
                ["location_country_code"] = i % 2 == 0 ? "fr" : "jp",
            });
        Hub.AnswerScores(records);
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        if (_match != null) _match.Dispose();
        else Scene.Dispose();
    }
}
