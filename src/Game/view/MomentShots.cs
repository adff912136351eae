using System.Globalization;
using System.Text;
using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// Saves the screen, once each, at the moments a party watches during an online match: every status of the search on
/// the menu ("menu-looking-for-an-opponent.png"), each digit of a round's start countdown ("round1-countdown-3.png"),
/// a round in play ("round1-play.png"), a round's results ("round1-results.png") and the match's end
/// ("match-end.png"). Each is taken once its moment has lasted long enough for the screen to settle, as a player would
/// see it; a moment that ends sooner is not taken. Off unless <see cref="Folder"/> is set (an unattended run's
/// pictures for tests and the README); without a window nothing is saved.
/// </summary>
public class MomentShots : GameBehaviour
{
    /// <summary>Where the pictures go, or null for none. Process-wide; set before the first scene.</summary>
    public static string? Folder { get; set; }

    /// <summary>Seconds a menu status is shown before it is taken: none, as some last well under a second.</summary>
    public const float STATUS_SECONDS = 0f;

    /// <summary>Seconds a countdown digit is shown before it is taken (its pop has settled).</summary>
    public const float DIGIT_SECONDS = 0.45f;

    /// <summary>Seconds of play before the round is taken (both towers have their first blocks; a round can be short).</summary>
    public const float PLAY_SECONDS = 2.5f;

    /// <summary>Seconds the results are shown before they are taken (the boards and cards have slid in).</summary>
    public const float RESULTS_SECONDS = 2.5f;

    // Across scene reloads: each moment is taken once per run.
    private static readonly HashSet<string> s_taken = new();
    private string? _moment;
    private float _lasted;

    /// <summary>Off, nothing taken (a fresh process).</summary>
    internal static void Reset()
    {
        Folder = null;
        s_taken.Clear();
    }

    public override void VUpdate()
    {
        if (Folder is not { } folder) return;
        var (moment, settle) = Current();
        if (moment != _moment)
        {
            _moment = moment;
            _lasted = 0f;
        }
        else
        {
            _lasted += Time.UnscaledDeltaTime;
        }
        if (moment == null || s_taken.Contains(moment)) return;
        if (_lasted < settle) return;
        s_taken.Add(moment);
        Directory.CreateDirectory(folder);
        App.RequestCapture(Path.Combine(folder, moment + ".png"));
        Plinth.Log.Info("moment: " + moment);
    }

    // What the screen shows now, and how long it must last before it is taken.
    private static (string? Moment, float Settle) Current()
    {
        if (Scene.FindFirst<ViewOnline>() is { IsEnabled: true } online && online.GetRound() is { } round)
        {
            string number = (online.GetGame()?.Rounds.Count ?? 0).ToString(CultureInfo.InvariantCulture);
            if (online._results is { IsEnabled: true, IsCountingDown: true } results)
                return (results._cooldownTarget?.Text == ViewResultsOnline.MENU_BACK_COOLDOWN ? "match-end" : $"round{number}-results", RESULTS_SECONDS);
            if (online.IsCountingDown && online._cooldown is { Text.Length: > 0 } digit)
                return ($"round{number}-countdown-{digit.Text}", DIGIT_SECONDS);
            if (round.State == RoundState.Started) return ($"round{number}-play", PLAY_SECONDS);
            return (null, 0f);
        }
        if (Scene.FindFirst<ViewStart>() is { _networkPanel.ActiveInHierarchy: true, _networkStatus.Text.Length: > 0 } start)
            return ("menu-" + Slug(start._networkStatus!.Text), STATUS_SECONDS);
        return (null, 0f);
    }

    /// <summary>A status as a file name: lower-case letters and digits, words joined by '-' ("Round ready." is "round-ready").</summary>
    public static string Slug(string text)
    {
        var slug = new StringBuilder(text.Length);
        foreach (char c in text.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '-') slug.Append('-');
        }
        return slug.ToString().Trim('-');
    }
}
