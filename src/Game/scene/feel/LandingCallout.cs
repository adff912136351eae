using System.Globalization;
using System.Numerics;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameModel;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The big word over the tower when a block lands, where the players are looking: "Perfect!" with the tower's streak,
/// held for more than a second, and the points of a scored landing ("Good", "Excellent!" with their points) a little
/// smaller and shorter. It pops in, holds, and fades; it stands at the top of the screen above the tower that landed
/// (the middle for one tower; leaning toward a side tower, clear of the cards). Follows the players' scores and the landings; changes nothing.
/// </summary>
public sealed class LandingCallout : Script
{
    /// <summary>Seconds a perfect stays on screen.</summary>
    public const float PERFECT_SECONDS = 1.5f;

    /// <summary>Seconds any other scored landing stays on screen.</summary>
    public const float LANDING_SECONDS = 1.0f;

    /// <summary>Seconds the word takes to pop in, and to fade at the end.</summary>
    public const float POP_SECONDS = 0.16f, FADE_SECONDS = 0.3f;

    /// <summary>Canvas units (pixels at 1080p) of the words of a perfect, and of any other landing.</summary>
    public const int PERFECT_FONT = 104, LANDING_FONT = 64;

    /// <summary>Canvas units of the streak line.</summary>
    public const int STREAK_FONT = 52;

    /// <summary>Canvas units between the top of the screen and the middle of the word.</summary>
    public const float TOP = 250f;

    /// <summary>
    /// Farthest the word leans from the middle toward a side tower, canvas units: the players' cards stand in columns at
    /// both sides of the screen's top, and the word keeps clear of them.
    /// </summary>
    public const float MAX_SIDEWAYS = 290f;

    // A landing's points arrive a frame before its landing effect plays: within this, they are the same landing.
    private const float SAME_LANDING_SECONDS = 0.25f;

    private readonly List<Binding> _scoreBindings = new();
    private Binding? _playersBinding;
    private float _elapsed = float.PositiveInfinity;
    private float _seconds;
    private bool _showingPerfect;
    private UiGroup? _group;

    /// <summary>The rectangle that holds the word and the streak line; it moves sideways over the tower that landed.</summary>
    public UiRect? Box { get; set; }

    /// <summary>The word with its points, and its shadow.</summary>
    public UiText? Word { get; set; }

    /// <inheritdoc cref="Word"/>
    public UiText? WordShadow { get; set; }

    /// <summary>"3 in a row!" under a perfect that continues a streak, and its shadow.</summary>
    public UiText? Streak { get; set; }

    /// <inheritdoc cref="Streak"/>
    public UiText? StreakShadow { get; set; }

    /// <summary>Whether a word is on screen.</summary>
    public bool IsShowing => _elapsed < _seconds;

    /// <summary>The text on screen now (empty when nothing shows).</summary>
    public string Text => IsShowing && Word != null ? Word.Text : "";

    /// <summary>The streak line on screen now (empty when none).</summary>
    public string StreakText => IsShowing && Streak is { Object.ActiveSelf: true } ? Streak.Text : "";

    /// <summary>The words of a streak of <paramref name="count"/> perfect drops in a row; empty for a single one.</summary>
    public static string DescribeStreak(int count) =>
        count >= 2 ? count.ToString(CultureInfo.InvariantCulture) + " in a row!" : "";

    /// <summary>The callout of the scene, when there is one.</summary>
    public static LandingCallout? Find() => Scene.FindFirst<LandingCallout>();

    /// <inheritdoc />
    protected override void Start()
    {
        Hide();
        this.BindCurrentGame(FollowGame);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _playersBinding?.Dispose();
        ReleaseScores();
    }

    /// <summary>A perfect landing of a block at <paramref name="where"/> (world), the <paramref name="streak"/>-th in a row on its tower.</summary>
    public void ShowPerfect(Vector3 where, int streak)
    {
        // The points of the same landing are already up: the streak joins them.
        if (!(_showingPerfect && _elapsed < SAME_LANDING_SECONDS))
            Show(PlayerDisplay.PERFECT_WORD, PlayerDisplay.PerfectColor, PERFECT_FONT, PERFECT_SECONDS, perfect: true);
        MoveOver(where);
        var line = DescribeStreak(streak);
        SetText(Streak, StreakShadow, line);
        Streak?.Object.SetActive(line.Length > 0);
        StreakShadow?.Object.SetActive(line.Length > 0);
    }

    /// <summary>The points of a landing, with the words a player's card gives them.</summary>
    public void ShowScore(int score, bool isPerfect)
    {
        var (text, color) = PlayerDisplay.DescribeScore(score, isPerfect);
        // Grey reads on a card, not on the sky.
        if (!isPerfect && score < PlayerDisplay.EXCELLENT_SCORE) color = Color.White;
        Show(text, color, isPerfect ? PERFECT_FONT : LANDING_FONT, isPerfect ? PERFECT_SECONDS : LANDING_SECONDS, isPerfect);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_elapsed >= _seconds) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= _seconds)
        {
            Hide();
            return;
        }
        Pose(_elapsed, _seconds);
    }

    private void Show(string text, Color color, int fontSize, float seconds, bool perfect)
    {
        _elapsed = 0f;
        _seconds = seconds;
        _showingPerfect = perfect;
        SetText(Word, WordShadow, text);
        if (Word != null)
        {
            Word.Color = color;
            Word.FontSize = fontSize;
        }
        if (WordShadow != null) WordShadow.FontSize = fontSize;
        Streak?.Object.SetActive(false);
        StreakShadow?.Object.SetActive(false);
        Box?.Object.SetActive(true);
        // Looked up once a landing rather than in every frame of its fade.
        _group = Box?.Object.GetComponent<UiGroup>();
        Pose(0f, seconds);
    }

    private void Hide()
    {
        _elapsed = _seconds = 0f;
        _showingPerfect = false;
        Box?.Object.SetActive(false);
    }

    // Pops in a little past full size, settles, holds, then fades while it rises a touch.
    private void Pose(float t, float seconds)
    {
        if (Box == null) return;
        float scale = t < POP_SECONDS ? 0.55f + 0.6f * UiKit.Smooth(t / POP_SECONDS) : 1.15f - 0.15f * UiKit.Smooth((t - POP_SECONDS) / POP_SECONDS);
        float fade = UiKit.Smooth((seconds - t) / FADE_SECONDS);
        Box.LocalScale = new Vector3(scale, scale, 1f);
        if (_group != null) _group.Alpha = fade;
        var at = Box.AnchoredPosition;
        Box.AnchoredPosition = new Vector2(at.X, -TOP + 24f * (1f - fade));
    }

    private void MoveOver(Vector3 where)
    {
        if (Box == null || Camera.Main is not { } camera) return;
        // Projected straight onto the canvas, whose units the word is placed in.
        var size = Box.Object.Transform.Parent?.Object.GetComponent<Canvas>()?.Size ?? new Vector2(1920f, 1080f);
        if (!camera.GetProjection(size.X, size.Y).TryWorldToScreen(where, out var onCanvas, out _)) return;
        var x = Math.Clamp(onCanvas.X - size.X * 0.5f, -MAX_SIDEWAYS, MAX_SIDEWAYS);
        Box.AnchoredPosition = new Vector2(x, Box.AnchoredPosition.Y);
    }

    private void FollowGame(IGame? game)
    {
        _playersBinding?.Dispose();
        _playersBinding = null;
        ReleaseScores();
        if (game != null) _playersBinding = this.Bind(game, nameof(IGame.Players), g => g.Players, FollowPlayers);
    }

    private void FollowPlayers(IReadOnlyList<Player>? players)
    {
        ReleaseScores();
        if (players == null) return;
        foreach (var player in players)
            _scoreBindings.Add(this.OnEvent<ScoredEventArgs>(h => player.Scored += h, h => player.Scored -= h, (_, e) => ShowScore(e.Score, e.IsPerfectScore)));
    }

    private void ReleaseScores()
    {
        _scoreBindings.DisposeAll();
    }

    private static void SetText(UiText? main, UiText? shadow, string text)
    {
        if (main != null) main.Text = text;
        if (shadow != null) shadow.Text = text;
    }
}
