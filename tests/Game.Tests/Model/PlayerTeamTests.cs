/*
 * Pins down how players and teams hold scores and malus and, above all, which notifications they
 * raise and in what order. The usual pattern is to prepare the state first, subscribe `_log` next
 * and then act, so that only the action under test is recorded. Comparing the whole list of lines
 * catches a missing, extra or reordered event as well as a wrong value.
 */
using Plinth;
using Vantora.GameConfig;
using Vantora.GameModel;

namespace GameTests.Model;

public class PlayerTeamTests : IDisposable
{
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_new_player_holds_its_identity_and_nothing_else()
    {
        var player = new Player("42", Color.Red, 3, "Ana");
        Assert.Equal(("42", Color.Red, 3, "Ana"), (player.Id, player.Color, player.Number, player.Nickname));
        Assert.Equal((0, 0, 0, false, false), (player.Score, player.Rank, player.TotalScore, player.IsCurrent, player.HasAMalus));
        Assert.Null(player.Picture);
    }

    /// <summary>
    /// The `Score` property is already 380 when `Scored` is raised, while the event carries only
    /// the 280 points just added. The starting 100 is set before subscribing and therefore leaves
    /// no line.
    /// </summary>
    [Fact]
    public void AddScore_notifies_the_score_then_raises_Scored_with_the_totem_flag_up()
    {
        var player = ModelFixture.Players(1)[0];
        player.Score = 100;
        player.PropertyChanged += _log.Properties();
        player.Scored += _log.Note<ScoredEventArgs>(a => $"Scored {a.Score} {a.IsPerfectScore} {a.WasTotem}");
        player.AddScore(280, false);
        Assert.Equal(380, player.Score);
        Assert.Equal(new[] { "Score", "Scored 280 False True" }, _log.Lines);
    }

    /// <summary>
    /// The handler reads the player's own `Malus` and still finds Swap, so the event comes before
    /// the clearing. Code that listens depends on this order to see what was held.
    /// </summary>
    [Fact]
    public void ConsumeMalus_announces_the_held_malus_then_empties_it_once()
    {
        var player = ModelFixture.Players(1)[0];
        // Consuming with nothing held must simply return; the last call below checks the same once
        // the malus is spent.
        player.ConsumeMalus();
        player.Malus = Malus.Swap;
        player.PropertyChanged += _log.Properties();
        player.MalusConsumed += (s, a) => _log.Add($"Consumed {a.Malus} holding {((Player)s!).Malus}");
        player.ConsumeMalus();
        player.ConsumeMalus();
        Assert.False(player.HasAMalus);
        Assert.Equal(new[] { "Consumed Swap holding Swap", "Malus" }, _log.Lines);
    }

    /// <summary>
    /// The total is victories minus fails and may go below zero: 3 - 1 = 2, then 3 - 4 = -1.
    /// </summary>
    [Fact]
    public void Victories_and_fails_drive_the_total_score_and_game_data_resets_to_zero()
    {
        var player = ModelFixture.Players(1)[0];
        player.Fails = 1;
        player.Victories = 3;
        Assert.Equal(2, player.TotalScore);
        player.Fails = 4;
        Assert.Equal(-1, player.TotalScore);

        // Every value gets something other than its default, so a field forgotten by the reset
        // would show.
        player.Victories = 2;
        player.Fails = 1;
        player.Rank = 1;
        player.Score = 50;
        player.Perfects = 2;
        player.Blocks = 3;
        player.Malus = Malus.Wind;
        player.IsCurrent = true;
        player.ResetGameData();
        Assert.Equal((0, 0, 0, 0), (player.TotalScore, player.Fails, player.Victories, player.Rank));
        Assert.Equal((0, 0, 0, false, false), (player.Score, player.Perfects, player.Blocks, player.HasAMalus, player.IsCurrent));
    }

    [Fact]
    public void ResetRoundData_notifies_in_its_order()
    {
        var player = ModelFixture.Players(1)[0];
        (player.Score, player.Perfects, player.Malus, player.Blocks, player.IsCurrent) = (1, 1, Malus.Bomb, 1, true);
        player.PropertyChanged += _log.Properties();
        player.ResetRoundData();
        Assert.Equal(new[] { "Score", "Perfects", "Malus", "Blocks", "IsCurrent" }, _log.Lines);
    }

    /// <summary>
    /// Four handlers are attached and three are dropped. The player goes on changing state in
    /// silence, yet `Drop` still reaches its listener; were it cleared as well, a tower would no
    /// longer hear the player's drops.
    /// </summary>
    [Fact]
    public void ClearEvents_keeps_only_the_towers_listening_to_drops()
    {
        var player = ModelFixture.Players(1)[0];
        player.PropertyChanged += _log.Properties();
        player.Scored += _log.Note<ScoredEventArgs>(_ => "Scored");
        player.MalusConsumed += _log.Note<MalusConsummedEventArgs>(_ => "Consumed");
        player.Dropped += _log.Note("Dropped");
        player.ClearEvents();
        player.AddScore(1, false);
        player.Malus = Malus.Bomb;
        player.ConsumeMalus();
        player.IsCurrent = true;
        player.Drop();
        Assert.Equal(new[] { "Dropped" }, _log.Lines);
    }

    /// <summary>
    /// Totem maps to "strange" and not to its own name, and a value outside the enum gives an empty
    /// string instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(Malus.Bomb, "bomb")]
    [InlineData(Malus.Wind, "wind")]
    [InlineData(Malus.Swap, "swap")]
    [InlineData(Malus.Totem, "strange")]
    [InlineData((Malus)9, "")]
    public void Malus_names_are_the_phone_actions(Malus malus, string name) => Assert.Equal(name, Player.GetMalusName(malus));

    /// <summary>
    /// The four "Players" lines are three adds, the repeated one included, and one real removal.
    /// Removing a player who is not in the team is silent, and so is `Clear`, although it empties
    /// the list.
    /// </summary>
    [Fact]
    public void A_team_notifies_its_players_on_every_add_and_on_real_removals()
    {
        var team = new Team();
        var players = ModelFixture.Players(2);
        team.PropertyChanged += _log.Properties();
        team.AddPlayer(players[0]);
        team.AddPlayer(players[0]);
        team.RemovePlayer(players[1]);
        team.RemovePlayer(players[0]);
        team.AddPlayer(players[1]);
        team.Clear();
        team.Score = 1;
        Assert.Empty(team.Players);
        Assert.False(team.Contains(players[1]));
        Assert.Equal(new[] { "Players", "Players", "Players", "Players", "Score" }, _log.Lines);
    }

    /// <summary>
    /// These values are tied to expectations elsewhere: 350 points, a radius of 5 and a perfect
    /// limit of 0.35 give the points listed in the landing tests, so changing one here means
    /// reworking those.
    /// </summary>
    [Fact]
    public void Scoring_constants()
    {
        Assert.Equal((8, 5.0f), (Config.MAX_PLAYERS, Flow.TIME_BEFORE_LEADERBOARD));
        Assert.Equal((0.35f, 1.0f, 350f, 5f), (Scoring.PERFECT_MAX_DISTANCE, Scoring.VERY_GOOD_MAX_DISTANCE, Scoring.MAX_POSSIBLE_SCORE, Scoring.RADIUS));
        Assert.Equal(new[] { "Patterns", "Windows", "Balconies", "Stones", "Guys" }, new[] { Pools.PATTERNS, Pools.WINDOWS, Pools.BALCONIES, Pools.STONES, Pools.GUYS });
    }
}
