/*
 * Covers the root object that registers players and owns the current game. Players enter through
 * Register, which goes through AddPlayer, and CreateGame or StartAGame then builds a game from
 * them. A game stays current until it ends or is cancelled, and until then further creation
 * requests return it. Later registrations and removals are passed on to the running game and its
 * round, and the tests check that this is done by the time the root announces them. The counters
 * of FunFacts are tested here as well.
 */
using Plinth;
using Vantora.GameModel;

namespace GameTests.Model;

public class HalvaneTests : IDisposable
{
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();
    private readonly Halvane _root = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Returns the new player even when the root refuses it for a duplicate id, so a returned
    /// object is no proof of registration.
    /// </summary>
    private Player Register(string id, int number)
    {
        var player = new Player(id, Color.White, number, "P" + id);
        _root.AddPlayer(player);
        return player;
    }

    [Fact]
    public void A_duplicate_id_is_refused_with_a_warning_and_the_first_player_stays()
    {
        _root.PlayerJoin += _log.Note<PlayerJoinEventArgs>(a => "Join " + a.Player.Id);
        _root.PropertyChanged += _log.Properties();
        var first = Register("3", 1);
        Register("5", 2);
        // Same id as the first player but another number: the id decides. The refusal raises
        // neither PlayerJoin nor PropertyChanged, which is why the journal stops after player 5.
        Register("3", 3);
        Assert.Equal(new[] { "Player 3 is already registered" }, _fx.Warnings);
        Assert.Equal(2, _root.Players.Count);
        Assert.Same(first, _root.Players[0]);
        Assert.Equal(new[] { "Join 3", "Players", "Join 5", "Players" }, _log.Lines);
    }

    [Fact]
    public void Players_are_found_by_number_and_by_id()
    {
        var a = Register("1001", 1);
        var b = Register("1002", 2);
        // The type of the second argument selects the lookup: an int searches by number, a string
        // by id. The ids differ from the numbers here, so a mix-up would show.
        Assert.True(_root.TryGetPlayer(out var byNumber, 2));
        Assert.Same(b, byNumber);
        Assert.True(_root.TryGetPlayer(out var byId, "1001"));
        Assert.Same(a, byId);
        Assert.False(_root.TryGetPlayer(out var none, 7));
        Assert.Null(none);
        Assert.False(_root.TryGetPlayer(out none, "1003"));
        Assert.Null(none);
    }

    /// <summary>
    /// The value 9 is not a named mode and gives a GameSelfish.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Selfish, typeof(GameSelfish))]
    [InlineData(GameMode.Coop, typeof(GameCoop))]
    [InlineData(GameMode.NoMercy, typeof(GameNoMercy))]
    [InlineData((GameMode)9, typeof(GameSelfish))]
    public void CreateGame_builds_the_mode_from_the_registered_players(GameMode mode, Type type)
    {
        var players = new[] { Register("1", 1), Register("2", 2) };
        IGame? created = null;
        _root.GameCreated += (_, a) => created = a.Game;
        var game = _root.CreateGame(new GameConfig(mode));
        Assert.IsType(type, game);
        Assert.Same(game, created);
        Assert.Same(game, _root.CurrentGame);
        Assert.Equal(players, game.Players);
    }

    [Fact]
    public void CreateGame_returns_the_game_under_way_until_it_ends_or_is_cancelled()
    {
        Register("1", 1);
        var created = 0;
        _root.GameCreated += (_, _) => created++;
        var coop = _root.CreateGame(new GameConfig(GameMode.Coop));
        // The requested mode is ignored while a game is under way: the coop game comes back and
        // GameCreated stays silent, so the count remains 1.
        Assert.Same(coop, _root.CreateGame(new GameConfig(GameMode.NoMercy)));
        Assert.Equal(1, created);

        coop.End();
        Assert.Null(_root.CurrentGame);
        var noMercy = _root.CreateGame(new GameConfig(GameMode.NoMercy));
        Assert.IsType<GameNoMercy>(noMercy);
        // Cancelling frees the place just as End does, which lets the third game be created and
        // brings the count to 3.
        noMercy.Cancel();
        Assert.Null(_root.CurrentGame);
        _root.CreateGame(new GameConfig(GameMode.Selfish));
        Assert.Equal(3, created);
    }

    [Fact]
    public void StartAGame_creates_the_game_and_starts_its_first_round()
    {
        Register("1", 1);
        var game = _root.StartAGame(new GameConfig(GameMode.Coop));
        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal(RoundState.Started, game.CurrentRound!.State);
    }

    [Fact]
    public void An_online_game_is_a_networked_game_of_the_registered_players_made_without_a_word()
    {
        Register("1", 1);
        var game = _root.CreateGame(new GameConfig(GameMode.Online));
        Assert.IsType<GameOnline>(game);
        Assert.Equal(_root.Players, game.Players);
        Assert.Empty(_fx.Warnings);
    }

    [Fact]
    public void A_player_registered_during_a_NoMercy_round_gets_a_team_a_tower_and_then_is_announced()
    {
        Register("1", 1);
        Register("2", 2);
        var game = (GameNoMercy)_root.StartAGame(new GameConfig(GameMode.NoMercy));
        var round = (RoundNoMercy)game.CurrentRound!;
        var late = new Player("3", Color.White, 3, "P3");
        // Reads the tower at the moment of the announcement. With one player on each side the tie
        // goes to the left, so the latecomer must already stand on the left tower.
        _root.PlayerJoin += (_, _) => _log.Add("Join, on tower " + round.TowerLeft.Players.Contains(late));
        _root.PropertyChanged += _log.Properties();
        _root.AddPlayer(late);
        Assert.Same(game.TeamLeft, game.GetTeamOf(late));
        Assert.Contains(late, round.Players);
        Assert.Contains(late, game.Players);
        Assert.Equal(new[] { "Join, on tower True", "Players" }, _log.Lines);
    }

    [Fact]
    public void Removing_a_player_takes_it_out_of_the_game_and_announces_it_once()
    {
        var a = Register("1", 1);
        Register("2", 2);
        var game = _root.StartAGame(new GameConfig(GameMode.Selfish));
        _root.PlayerLeft += _log.Note<PlayerLeftEventArgs>(e => "Left " + e.Player.Id);
        _root.PropertyChanged += _log.Properties();
        Assert.True(_root.RemovePlayer(a));
        // A second removal returns false and announces nothing, so the journal holds a single pair
        // of lines.
        Assert.False(_root.RemovePlayer(a));
        Assert.DoesNotContain(a, game.Players);
        // The round's tower is checked separately from the game, since a player left there could
        // still be given a turn.
        Assert.DoesNotContain(a, ((RoundSelfish)game.CurrentRound!).Tower.Players);
        Assert.Equal(new[] { "Left 1", "Players" }, _log.Lines);
    }

    [Fact]
    public void Fun_facts_count_per_key_and_reset_to_zero()
    {
        // Instance gives one shared object, so the exact counts below need both keys to start at
        // zero.
        var facts = FunFacts.Instance;
        Assert.Same(facts, FunFacts.Instance);
        for (int i = 0; i < 3; i++) facts.Record("bird_death");
        facts.Record("nib_fall");
        // A key that was never recorded reads as 0 instead of failing.
        Assert.Equal((3, 1, 0), (facts.Get("bird_death"), facts.Get("nib_fall"), facts.Get("never")));
        facts.Reset();
        Assert.Equal(0, facts.Get("bird_death"));
    }
}
