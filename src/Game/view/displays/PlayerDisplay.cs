using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The card of one player: nickname, picture, colour, scores and counters, a marker while the player holds a malus and
/// a pop-up for each score. In play it glides toward its <see cref="Target"/> slot; on results screens it stays where its
/// parent puts it. Every element is optional (the template decides what a card shows). Displays only.
/// </summary>
public class PlayerDisplay : AbstractLocalView
{
    /// <summary>How fast a card glides toward its slot (fraction of the way per second, per the frame time).</summary>
    public const float GLIDE_RATE = 10f;

    /// <summary>Animator bool of the malus marker.</summary>
    public const string MALUS_PARAM = "Malus";

    /// <summary>Animator triggers of the pop-up, toward the right or the left of the card.</summary>
    public const string SHOW_RIGHT = "Show right", SHOW_LEFT = "Show left";

    /// <summary>Colour of the current player's name and position.</summary>
    public static readonly Color CurrentColor = new(255f / 255f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>The word a perfect landing is called by, on the cards and over the tower.</summary>
    public const string PERFECT_WORD = "Perfect!";

    /// <summary>Points from which a landing that is not perfect is called excellent rather than good.</summary>
    public const int EXCELLENT_SCORE = 300;

    /// <summary>Colour of the pop-up of a perfect drop.</summary>
    public static readonly Color PerfectColor = new(255f / 255f, 245f / 255f, 80f / 255f, 1f);

    /// <summary>Colour of the pop-up of an excellent drop (300 points or more).</summary>
    public static readonly Color ExcellentColor = new(52f / 255f, 189f / 255f, 8f / 255f, 1f);

    /// <summary>Colour of the pop-up of any other drop.</summary>
    public static readonly Color GoodColor = new(64f / 255f, 64f / 255f, 64f / 255f, 1f);

    private const int PICTURE_SIZE = 320;

    private static readonly Color s_keyInk = new(0.09f, 0.10f, 0.17f, 1f);

    internal bool _setIsCurrent = true;
    internal Animator? _animator;
    internal Animator? _malusAnimator;
    internal SceneObject[] _scoreGroup = [];
    internal SceneObject[] _totalScoreGroup = [];
    internal UiText? _rank;
    internal UiText? _position;
    internal UiText? _name;
    internal UiText? _score;
    internal UiText? _perfects;
    internal UiText? _blocks;
    internal UiText? _victories;
    internal UiText? _defeats;
    internal UiText? _totalScore;
    internal UiText? _scoreNotification;
    internal UiImage? _background;
    internal UiImage? _picture;
    internal UiText? _scoreNotificationShadow;
    internal UiText? _initial;
    internal SceneObject? _turnFrame;
    internal UiImage? _positionBack;
    internal Color _positionBackColor = new(1f, 1f, 1f, 0.16f);
    internal float _nameWidth;
    internal float _nameWidthAlone;
    internal int _nameFontSize = 32;
    private Player? _player;
    private bool _scoreOnTheRight = true;
    private Transform? _target;
    private int _place;
    private Binding? _propertyBinding;
    private Binding? _scoredBinding;
    private Binding? _awayBinding;

    /// <summary>The player shown. Setting it shows the card, releases the previous player and fills every field at once.</summary>
    public Player? Player
    {
        get => _player;
        set
        {
            Object.SetActive(true);
            ReleasePlayer();
            _player = value;
            if (value == null) return;
            Refresh();
            value.PropertyChanged += OnPlayerPropertyChanged;
            _propertyBinding = this.Track(() => value.PropertyChanged -= OnPlayerPropertyChanged);
            _scoredBinding = this.OnEvent<ScoredEventArgs>(h => value.Scored += h, h => value.Scored -= h, OnPlayerScored);
            if (Scene.FindFirst<Controller>() is { } phones)
                _awayBinding = this.BindEvent<PlayerAwayEventArgs>(h => phones.PlayerAwayChanged += h, h => phones.PlayerAwayChanged -= h, SetAway);
        }
    }

    /// <summary>Whether the card marks the player whose turn it is (yellow name and position).</summary>
    public bool SetIsCurrent
    {
        get => _setIsCurrent;
        set => _setIsCurrent = value;
    }

    /// <summary>The slot the card glides to; null leaves it where it is.</summary>
    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Whether pop-ups play on the right of the card (false: toward the left).</summary>
    public bool ScoreOnTheRight => _scoreOnTheRight;

    public override void VAwake()
    {
        base.VAwake();
        _scoreOnTheRight = true;
    }

    public override void VUpdate()
    {
        base.VUpdate();
        if (_target == null || _target.Object.IsDestroyed) return;
        // At most the whole way: a long frame (a slow machine, a stall) lands the card on its slot instead of flinging it past.
        var factor = MathF.Min(1f, Time.DeltaTime * GLIDE_RATE);
        var from = Transform.Position;
        var to = _target.Position;
        if (from == to) return;
        Transform.Position = Vector3.Lerp(from, to, factor);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleasePlayer();
    }

    /// <summary>Drops the subscriptions to the player shown.</summary>
    public void ReleasePlayer()
    {
        _propertyBinding?.Dispose();
        _scoredBinding?.Dispose();
        _awayBinding?.Dispose();
        _propertyBinding = _scoredBinding = _awayBinding = null;
    }

    /// <summary>How opaque the card stands while its player's phone is away (the hub holds the seat for a while).</summary>
    public const float AWAY_ALPHA = 0.4f;

    /// <summary>The text and colour of the pop-up for a score.</summary>
    public static (string Text, Color Color) DescribeScore(int score, bool isPerfect)
    {
        var points = score.ToString(CultureInfo.InvariantCulture);
        if (isPerfect) return (PERFECT_WORD + "\n+" + points, PerfectColor);
        if (score >= EXCELLENT_SCORE) return ("Excellent!\n+" + points, ExcellentColor);
        return ("Good\n+" + points, GoodColor);
    }

    public void SetIngameScoreGroupVisibility(bool visible) => SetAll(_scoreGroup, visible);

    public void SetIngameScoreVisibility(bool visible) => _score?.Object.SetActive(visible);

    public void SetPerfectsVisibility(bool visible) => _perfects?.Object.SetActive(visible);

    public void SetGlobalScoreVisibility(bool visible) => SetAll(_totalScoreGroup, visible);

    public void SetPositionVisibility(bool visible)
    {
        _position?.Object.SetActive(visible);
        // Without the badge the name has the whole inset to itself.
        if (_name == null || _nameWidthAlone <= 0f || _name.Transform is not UiRect rect) return;
        float width = visible ? _nameWidth : _nameWidthAlone;
        if (rect.SizeDelta.X == width) return;
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        SetNickname();
    }

    private float NameRoom => _position is { Object.ActiveSelf: false } && _nameWidthAlone > 0f ? _nameWidthAlone : _nameWidth;

    public void Hide() => Object.SetActive(false);

    public void SetScoreDirectionSide(bool isRight) => _scoreOnTheRight = isRight;

    public void SetScore() => Show(_score, _player?.Score);

    public void SetPerfects() => Show(_perfects, _player?.Perfects);

    public void SetBlocks() => Show(_blocks, _player?.Blocks);

    public void SetRank() => Show(_rank, _player?.Rank);

    /// <summary>The badge shows the key the player presses (its number), or nothing for a number beyond the keys.</summary>
    public void SetPosition()
    {
        if (_place != 0 || _position == null || _player == null) return;
        if (KeyOf(_player) is { } key) Show(_position, key);
        else _position.Text = "";
    }

    /// <summary>The digit key that plays for <paramref name="player"/>, or null when its number has no key.</summary>
    public static int? KeyOf(Player player) => player.Number is >= 1 and <= Controller.MAX_PLAYERS ? player.Number : null;

    /// <summary>Shows a fixed place in the position badge (a ranking), instead of the player's key.</summary>
    public void ShowPlace(int place)
    {
        _place = place;
        Show(_position, place);
    }

    public void SetVictories() => Show(_victories, _player?.Victories);

    public void SetFails() => Show(_defeats, _player?.Fails);

    public void SetTotalScore() => Show(_totalScore, _player?.TotalScore);

    public void SetNickname()
    {
        if (_player == null) return;
        if (_name != null)
        {
            var (size, text) = NameFit.Fit(_player.Nickname, NameRoom, _nameFontSize);
            _name.Text = text;
            _name.FontSize = size;
        }
        // The first whole character: an emoji or an accented letter is more than one char.
        if (_initial != null)
            _initial.Text = _player.Nickname.Length > 0 ? System.Globalization.StringInfo.GetNextTextElement(_player.Nickname).ToUpperInvariant() : "?";
    }

    public void SetCurrent()
    {
        if (!_setIsCurrent || _player == null) return;
        bool current = _player.IsCurrent;
        if (_name != null) _name.Color = current ? CurrentColor : Color.White;
        // On its turn the card stands out in a white frame and its badge becomes a lit key cap, the digit to press.
        _turnFrame?.SetActive(current);
        if (_positionBack != null) _positionBack.Color = current ? CurrentColor : _positionBackColor;
        if (_position != null) _position.Color = current ? s_keyInk : Color.White;
    }

    /// <summary>Dims the card while the player's phone is away, and shows it whole again once it is back.</summary>
    public void SetAway()
    {
        bool away = _player != null && Controller.IsAway(_player);
        var group = Object.GetComponent<UiGroup>();
        if (group == null)
        {
            if (!away) return;
            group = Object.AddComponent<UiGroup>();
        }

        group.Alpha = away ? AWAY_ALPHA : 1f;
    }

    public void SetColor()
    {
        if (_background != null && _player != null) _background.Color = _player.Color;
    }

    public void SetMalus()
    {
        if (_player == null) return;
        var animator = _malusAnimator ?? _animator;
        if (animator?.Controller != null) animator.SetBool(MALUS_PARAM, _player.Malus.HasValue);
    }

    public void SetPicture()
    {
        if (_picture == null || _player?.Picture is not { } texture) return;
        ShowPicture(_picture, texture, _initial, this);
    }

    /// <summary>
    /// Shows <paramref name="texture"/> cut to a disc in <paramref name="image"/> and hides the <paramref name="initial"/>
    /// it replaces; a picture that cannot be made logs "Failed:" with the reason and leaves the image as it was.
    /// </summary>
    internal static void ShowPicture(UiImage image, Texture texture, UiText? initial, object context)
    {
        try
        {
            image.Sprite = Sprite.Create(RoundPicture.Of(texture), new RectI(0, 0, PICTURE_SIZE, PICTURE_SIZE), new Vector2(PICTURE_SIZE / 2f, PICTURE_SIZE / 2f));
            image.Color = Color.White;
            initial?.Object.SetActive(false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning("Failed:" + e.Message, context);
        }
    }

    private void Refresh()
    {
        SetScore();
        SetBlocks();
        SetRank();
        SetPosition();
        SetNickname();
        SetPicture();
        SetPerfects();
        SetCurrent();
        SetColor();
        SetMalus();
        SetVictories();
        SetFails();
        SetTotalScore();
    }

    private void OnPlayerPropertyChanged(object? sender, PropertyChangedEventArgs e)
    {
        switch (e.PropertyName)
        {
            case nameof(GameModel.Player.Score): SetScore(); break;
            case nameof(GameModel.Player.Perfects): SetPerfects(); break;
            case nameof(GameModel.Player.Rank): SetRank(); break;
            case nameof(GameModel.Player.Position): SetPosition(); break;
            case nameof(GameModel.Player.Number): SetPosition(); break;
            case nameof(GameModel.Player.Nickname): SetNickname(); break;
            case nameof(GameModel.Player.Blocks): SetBlocks(); break;
            case nameof(GameModel.Player.IsCurrent): SetCurrent(); break;
            case nameof(GameModel.Player.Color): SetColor(); break;
            case nameof(GameModel.Player.Victories): SetVictories(); break;
            case nameof(GameModel.Player.Fails): SetFails(); break;
            case nameof(GameModel.Player.TotalScore): SetTotalScore(); break;
            case nameof(GameModel.Player.Malus): SetMalus(); break;
            case nameof(GameModel.Player.Picture): SetPicture(); break;
        }
    }

    private void OnPlayerScored(object? sender, ScoredEventArgs e)
    {
        if (_scoreNotification == null || _animator?.Controller == null) return;
        var (text, color) = DescribeScore(e.Score, e.IsPerfectScore);
        _scoreNotification.Text = text;
        _scoreNotification.Color = color;
        if (_scoreNotificationShadow != null) _scoreNotificationShadow.Text = text;
        _animator.SetTrigger(_scoreOnTheRight ? SHOW_RIGHT : SHOW_LEFT);
    }

    // Texts keep their string while the number stays, so a card whose counters do not move allocates nothing.
    private static void Show(UiText? text, int? value)
    {
        if (text == null || value is not { } v) return;
        if (NumberText.TryShows(text.Text, v)) return;
        text.Text = NumberText.Of(v);
    }

    private static void SetAll(SceneObject[] objects, bool active)
    {
        foreach (var o in objects)
            if (o != null && !o.IsDestroyed) o.SetActive(active);
    }
}
