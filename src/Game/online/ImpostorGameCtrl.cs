using System.Globalization;
using Orvik;
using Plinth;
using Vantora.GameLib;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// Plays an online game against the computer when no other screen was found. Made for every round: the first round
/// gives the computer a team of two or three with made-up nicknames, colours, a flag and pictures, which it keeps for
/// the whole game; every round builds this screen's tower and the computer's, then counts down 3 seconds like a match
/// against another screen.
/// </summary>
public partial class ImpostorGameCtrl : GameBehaviour
{
    /// <summary>Countdown before the towers start, seconds.</summary>
    public const float START_COOLDOWN = 3f;

    /// <summary>What a team's name adds to its first player's nickname.</summary>
    public const string CREW_SUFFIX = "'s crew";

    /// <summary>Name of a team nobody is left in.</summary>
    public const string ALONE_TEAM_NAME = "Forever alone team";

    /// <summary>Members text of a team built on this screen.</summary>
    public const string LOCAL_MEMBERS = "-";

    // The flags the computer's teams fly: lowercase codes, in this order (note "uk" as well as "gb").
    private static readonly string[] s_impostorCountries =
    [
        "ad", "am", "ar", "at", "au", "be", "bf", "br", "ca", "cg", "ch", "ci", "cn", "co", "cu", "cy", "cz", "de", "dk", "dz",
        "eg", "es", "fi", "fr", "ga", "gb", "ge", "gh", "gn", "gr", "gt", "gw", "hr", "hu", "ie", "il", "in", "iq", "ir", "is",
        "it", "jm", "jo", "jp", "ke", "kr", "lr", "ma", "mk", "my", "nl", "ph", "pl", "pt", "ro", "ru", "sd", "se", "tz", "ua",
        "uk", "us",
    ];

    internal Template? _impostorRoundPrefab;
    private INetworkedGame? _game;
    private ImpostorRoundCtrl? _roundCtrl;

    /// <summary>The followed game.</summary>
    public INetworkedGame? Game => _game;

    /// <summary>The round controller made by <see cref="Go"/>.</summary>
    public ImpostorRoundCtrl? RoundCtrl => _roundCtrl;

    /// <summary>The flags the computer's teams may fly, lowercase codes.</summary>
    public static IReadOnlyList<string> ImpostorCountries => s_impostorCountries;

    /// <summary>The nicknames the computer's players are named from.</summary>
    public static IReadOnlyList<string> Nicknames => s_nicknames;

    /// <summary>
    /// Makes an impostor game controller from <paramref name="prefab"/>, registered with the frame loop and following
    /// <paramref name="game"/>; the caller then calls <see cref="Go"/>.
    /// </summary>
    public static ImpostorGameCtrl? Create(Template prefab, INetworkedGame game)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentNullException.ThrowIfNull(game);
        var o = Scene.Instantiate(prefab);
        GameManager.instance?.RegisterBehaviour(o, true, true, true);
        var ctrl = o.GetComponent<ImpostorGameCtrl>();
        ctrl?.AttachModel(game);
        return ctrl;
    }

    /// <summary>Follows <paramref name="game"/>: players joining or leaving this screen reach its left team.</summary>
    public void AttachModel(INetworkedGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (_game != null) _game.PlayersListChanged -= OnGamePlayersListChangedHandler;
        _game = game;
        game.PlayersListChanged += OnGamePlayersListChangedHandler;
    }

    /// <summary>
    /// Starts the next round: its controller and towers, both teams (made in the first round, handed on after), the
    /// computer's pictures, and the 3-second countdown. Nothing for a game that was cancelled or is over.
    /// </summary>
    public void Go()
    {
        if (_game is not GameOnline game)
        {
            Plinth.Log.Warning("An impostor round needs an online game.");
            return;
        }
        if (game.State is Vantora.GameModel.GameState.Cancelled or Vantora.GameModel.GameState.Ended) return;
        var round = game.CreateRound();
        if (round == null)
        {
            Plinth.Log.Warning("The impostor round could not be created: a round is under way.");
            return;
        }
        _roundCtrl = MakeRoundCtrl();
        _roundCtrl?.AttachModel(round);

        if (game.Rounds.Count == 1)
        {
            game.SetTeamLeft(MakeLocalTeam(game));
            game.SetTeamRight(MakeImpostorTeam());
        }
        else
        {
            game.SetTeamLeft(game.TeamLeft);
            game.SetTeamRight(game.TeamRight);
        }

        var downloader = Scene.FindFirst<CoroutineHandler>();
        foreach (var player in game.TeamRight.Players)
        {
            if (player.PictureURL is not { Length: > 0 } address) continue;
            downloader?.GetProfilePicture(address, texture =>
            {
                player.PictureURL = address;
                player.Picture = texture;
            });
        }

        _roundCtrl?.PrepareTowerAndCamera();
        game.Start(START_COOLDOWN);
    }

    /// <summary>
    /// A new computer player: a colour taken out of <paramref name="availableColors"/> (teammates never share one), a
    /// GUID for id, number −1, a nickname and the identicon address of that nickname.
    /// </summary>
    public Player GetImpostor(IList<Color> availableColors)
    {
        ArgumentNullException.ThrowIfNull(availableColors);
        Color color;
        if (availableColors.Count == 0)
        {
            color = new Color(1f, 1f, 1f, 1f);
        }
        else
        {
            int index = Rng.Range(0, availableColors.Count);
            color = availableColors[index];
            availableColors.RemoveAt(index);
        }
        var nickname = GetNickname();
        return new Player(Guid.NewGuid().ToString(), color, -1, nickname)
        {
            PictureURL = IdenticonPictures.AddressFor(nickname, IdenticonPictures.SIZE),
        };
    }

    /// <summary>One of the nicknames, drawn uniformly; about one in seven ends with a number from 0 to 98.</summary>
    public string GetNickname()
    {
        var nickname = s_nicknames[Rng.Range(0, s_nicknames.Length)];
        if (Rng.Range(0f, 1f) >= 0.85f) nickname += Rng.Range(0, 99).ToString(CultureInfo.InvariantCulture);
        return nickname;
    }

    /// <summary>
    /// The flag of a computer team named after <paramref name="nickname"/>: a 32-bit FNV-1a hash of its UTF-16 units picks
    /// one of the impostor countries, so a nickname always flies the same flag, in every run and on every machine.
    /// </summary>
    public string GetImpostorCountry(string nickname)
    {
        ArgumentNullException.ThrowIfNull(nickname);
        uint h = 2166136261;
        foreach (char unit in nickname)
        {
            h ^= unit;
            h = unchecked(h * 16777619);
        }
        int signed = unchecked((int)h);
        int n = s_impostorCountries.Length;
        return s_impostorCountries[(signed % n + n) % n];
    }

    /// <summary>On to the next round: the scene reloads and the next round is set up there.</summary>
    public void Next() => Scene.Load(GameCtrl.MAIN_SCENE);

    /// <summary>Ends the game and goes back to the menu.</summary>
    public void Exit()
    {
        _game?.End();
        Scene.Load(GameCtrl.MAIN_SCENE);
    }

    protected override void OnDestroy()
    {
        if (_game != null) _game.PlayersListChanged -= OnGamePlayersListChangedHandler;
        base.OnDestroy();
    }

    private ImpostorRoundCtrl? MakeRoundCtrl()
    {
        if (_impostorRoundPrefab == null)
        {
            Plinth.Log.Warning("The impostor game has no round template.");
            return null;
        }
        var o = Scene.Instantiate(_impostorRoundPrefab);
        GameManager.instance?.RegisterBehaviour(o, true, true, true);
        return o.GetComponent<ImpostorRoundCtrl>();
    }

    // Every phone may have left during the search: the team then still needs a name.
    private static TeamOnline MakeLocalTeam(GameOnline game)
    {
        var players = game.Players;
        string name = players.Count == 0 ? ALONE_TEAM_NAME : players[0].Nickname + CREW_SUFFIX;
        var team = new TeamOnline(name, LOCAL_MEMBERS, Controller.CountryCode ?? Networking.OnlineSession.WORLD, true);
        foreach (var player in players) team.AddPlayer(player);
        return team;
    }

    // Two members in half of the games, three in the other half.
    private TeamOnline MakeImpostorTeam()
    {
        var colors = Colors.GetList();
        var leader = GetImpostor(colors);
        var team = new TeamOnline(leader.Nickname + CREW_SUFFIX, LOCAL_MEMBERS, GetImpostorCountry(leader.Nickname), false);
        team.AddPlayer(leader);
        for (int i = 0; i < Rng.Range(1, 3); i++) team.AddPlayer(GetImpostor(colors));
        return team;
    }

    private void OnGamePlayersListChangedHandler(object? sender, EventArgs e)
    {
        if (_game is not GameOnline game) return;
        foreach (var player in game.Players)
            if (!game.TeamLeft.Contains(player)) game.TeamLeft.AddPlayer(player);
        game.SetTeamLeft(game.TeamLeft);
        // Every phone has gone: nobody plays this screen's tower any more, so the game ends as a match with a screen does.
        if (game.Players.Count == 0) Exit();
    }
}
