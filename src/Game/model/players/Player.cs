using Plinth;
using Plinth.Graphics;
using Vantora.GameLib;

namespace Vantora.GameModel;

/// <summary>
/// One participant: identity and colour, the counters of the current round, the results of the current game and
/// whether it is this player's turn on its tower.
/// </summary>
public class Player : Model
{
    private string _id = "";
    private string _nickname = "";
    private string? _pictureURL;
    private Texture? _picture;
    private Color _color;
    private bool _isCurrent;
    private int _rank;
    private int _position;
    private int _score;
    private int _perfects;
    private int _blocks;
    private int _number;
    private Malus? _malus;
    private int _victories;
    private int _fails;
    private int _totalScore;

    /// <summary>A player with its identity, colour, registration number and display name.</summary>
    public Player(string id, Color color, int number, string nickname)
    {
        Id = id;
        Color = color;
        Score = 0;
        Number = number;
        Nickname = nickname;
    }

    /// <summary>The player earned points.</summary>
    public event EventHandler<ScoredEventArgs>? Scored;

    /// <summary>The player used the malus it held; <see cref="Malus"/> still holds it during the event.</summary>
    public event EventHandler<MalusConsummedEventArgs>? MalusConsumed;

    /// <summary>The player asked to drop the current block during its turn.</summary>
    public event EventHandler? Dropped;

    /// <summary>Unique identity; for a phone, its device id in decimal.</summary>
    public string Id { get => _id; set => SetField(ref _id, value); }

    /// <summary>Display name.</summary>
    public string Nickname { get => _nickname; set => SetField(ref _nickname, value); }

    /// <summary>Address of the profile picture.</summary>
    public string? PictureURL { get => _pictureURL; set => SetField(ref _pictureURL, value); }

    /// <summary>The downloaded profile picture.</summary>
    public Texture? Picture { get => _picture; set => SetField(ref _picture, value); }

    /// <summary>The player's colour.</summary>
    public Color Color { get => _color; set => SetField(ref _color, value); }

    /// <summary>It is this player's turn on its tower.</summary>
    public bool IsCurrent { get => _isCurrent; set => SetField(ref _isCurrent, value); }

    /// <summary>Rank in the Selfish leaderboard, 1 for the best; 0 when unranked.</summary>
    public int Rank { get => _rank; set => SetField(ref _rank, value); }

    /// <summary>1-based place in its tower's turn order.</summary>
    public int Position { get => _position; set => SetField(ref _position, value); }

    /// <summary>Points of the current round.</summary>
    public int Score { get => _score; set => SetField(ref _score, value); }

    /// <summary>Perfect drops of the current round.</summary>
    public int Perfects { get => _perfects; set => SetField(ref _perfects, value); }

    /// <summary>Blocks placed in the current round.</summary>
    public int Blocks { get => _blocks; set => SetField(ref _blocks, value); }

    /// <summary>The number given at registration.</summary>
    public int Number { get => _number; set => SetField(ref _number, value); }

    /// <summary>The malus held; none when empty.</summary>
    public Malus? Malus { get => _malus; set => SetField(ref _malus, value); }

    /// <summary>Rounds won in this game; <see cref="TotalScore"/> follows.</summary>
    public int Victories
    {
        get => _victories;
        set
        {
            SetField(ref _victories, value);
            TotalScore = _victories - _fails;
        }
    }

    /// <summary>Rounds lost in this game; <see cref="TotalScore"/> follows.</summary>
    public int Fails
    {
        get => _fails;
        set
        {
            SetField(ref _fails, value);
            TotalScore = _victories - _fails;
        }
    }

    /// <summary>Victories minus fails.</summary>
    public int TotalScore { get => _totalScore; set => SetField(ref _totalScore, value); }

    /// <summary>Whether a malus is held.</summary>
    public bool HasAMalus => _malus.HasValue;

    /// <summary>Asks to drop the current block; only the player whose turn it is can.</summary>
    public void Drop()
    {
        if (!IsCurrent) return;
        OnDropped();
    }

    /// <summary>Adds points and raises <see cref="Scored"/>.</summary>
    public void AddScore(int score, bool isPerfectScore)
    {
        Score += score;
        // Every score carries WasTotem true, whatever the block was: listeners must not read it as the block's totem flag.
        OnScored(new ScoredEventArgs(score, isPerfectScore, true));
    }

    /// <summary>Uses the malus held, if any: raises <see cref="MalusConsumed"/>, then empties <see cref="Malus"/>.</summary>
    public void ConsumeMalus()
    {
        if (_malus is not { } malus) return;
        OnMalusConsumed(new MalusConsummedEventArgs(malus));
        Malus = null;
    }

    /// <summary>Clears the counters of a round.</summary>
    public void ResetRoundData()
    {
        Score = 0;
        Perfects = 0;
        Malus = null;
        Blocks = 0;
        IsCurrent = false;
    }

    /// <summary>Clears the counters of a round and the results of a game.</summary>
    public void ResetGameData()
    {
        ResetRoundData();
        TotalScore = 0;
        Fails = 0;
        Victories = 0;
        Rank = 0;
    }

    /// <summary>Recomputes <see cref="TotalScore"/> from victories and fails.</summary>
    public void ComputeTotalScore() => TotalScore = _victories - _fails;

    /// <summary>Drops the subscribers of property changes, <see cref="Scored"/> and <see cref="MalusConsumed"/>;
    /// <see cref="Dropped"/> keeps its subscribers (the towers this player plays on).</summary>
    public override void ClearEvents()
    {
        base.ClearEvents();
        Scored = null;
        MalusConsumed = null;
    }

    /// <summary>The action name a phone holding <paramref name="malus"/> shows.</summary>
    public static string GetMalusName(Malus malus) => malus switch
    {
        GameModel.Malus.Bomb => "bomb",
        GameModel.Malus.Wind => "wind",
        GameModel.Malus.Swap => "swap",
        GameModel.Malus.Totem => "strange",
        _ => "",
    };

    /// <summary>Raises <see cref="Scored"/>.</summary>
    protected void OnScored(ScoredEventArgs args) => Scored?.Invoke(this, args);

    /// <summary>Raises <see cref="MalusConsumed"/>.</summary>
    protected void OnMalusConsumed(MalusConsummedEventArgs args) => MalusConsumed?.Invoke(this, args);

    /// <summary>Raises <see cref="Dropped"/>.</summary>
    protected void OnDropped() => Dropped?.Invoke(this, EventArgs.Empty);
}
