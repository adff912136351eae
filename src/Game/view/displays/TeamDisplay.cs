using System.Globalization;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>One line of a leaderboard: rank (or "Not ranked"), team, height, flag, country rank, perfects; yellow when it is ours.</summary>
public class TeamDisplay : AbstractLocalView
{
    internal UiText? _name;
    internal UiText? _rank;
    internal UiText? _score;
    internal UiText? _perfects;
    internal UiText? _countryRank;
    internal UiText? _countryName;
    internal UiImage? _country;
    internal float _nameWidth;
    internal int _nameFontSize = 32;
    private TeamScorePair _pair;
    private Sprite? _sprite;

    /// <summary>The line shown.</summary>
    public TeamScorePair Pair => _pair;

    /// <summary>Shows <paramref name="pair"/> with the flag <paramref name="sprite"/>.</summary>
    public void SetPair(TeamScorePair pair, Sprite? sprite)
    {
        Object.SetActive(true);
        _sprite = sprite;
        _pair = pair;
        if (_rank != null) _rank.Text = pair.rank == 0 ? "Not ranked" : pair.rank.ToString(CultureInfo.InvariantCulture);
        if (_name != null)
        {
            // A team of eight is a long line of nicknames: it shrinks, then is cut, clear of the height beside it.
            (_name.FontSize, _name.Text) = NameFit.Fit(pair.team, _nameWidth, _nameFontSize);
            _name.Color = pair.isYours ? PlayerDisplay.CurrentColor : Color.White;
        }
        if (_score != null) _score.Text = FormatHeight(pair.score);
        if (_country != null) _country.Sprite = _sprite;
        if (_countryName != null) _countryName.Text = pair.country;
        if (_countryRank != null) _countryRank.Text = pair.countryScore.ToString(CultureInfo.InvariantCulture);
        if (_perfects != null) _perfects.Text = pair.perfects.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A height as the screens show it: two decimals and "m", whatever the machine's culture ("12.34m").</summary>
    public static string FormatHeight(float metres) => string.Format(CultureInfo.InvariantCulture, "{0:0.00}m", metres);
}
