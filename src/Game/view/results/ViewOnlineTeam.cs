using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// One team's board on the online results: name, hexagonal flag, game score, a card per member (the MVP starred on this
/// screen's team), and a board colour for the outcome: victory, defeat, or the default while the match goes on.
/// </summary>
public class ViewOnlineTeam : GameBehaviour
{
    public const string MVP_NAME = "{n}", MVP_PERFECTS = "{0}";

    internal UiText? _name;
    internal UiText? _score;
    internal UiText? _nameShadow;
    internal UiText? _scoreShadow;
    internal SceneObject? _disconnectedIcon;
    internal UiImage[] _country = [];
    internal UiImage? _board;
    internal Transform[] _membersSlot = [];
    internal UiRect? _membersArea;
    internal float _singleRowDrop;
    internal Color _victoryColor;
    internal Color _defeatColor;
    internal Color _defaultColor;
    internal Template? _memberPrefab;
    internal UiText? _mvpText;
    internal SceneObject? _mvpContainer;
    internal float _nameWidth;
    internal int _nameFontSize = 52;
    private readonly List<TeamMemberOnline> _members = new();
    private string _mvpPattern = "";
    private Vector2 _membersAt;

    /// <summary>The member cards of the team shown.</summary>
    public IReadOnlyList<TeamMemberOnline> Members => _members;

    /// <summary>The board's colour now.</summary>
    public Color BoardColor => _board?.Color ?? _defaultColor;

    /// <summary>Whether the board says the team left.</summary>
    public bool IsDisconnected => _disconnectedIcon is { ActiveSelf: true };

    public override void VAwake()
    {
        base.VAwake();
        if (_board != null) _board.Color = _defaultColor;
        _disconnectedIcon?.SetActive(false);
        _mvpPattern = _mvpText?.Text ?? "";
        _membersAt = _membersArea?.AnchoredPosition ?? Vector2.Zero;
    }

    public void SetWinner() => SetBoard(_victoryColor);

    /// <summary>The board of a match still going on.</summary>
    public void SetDefault() => SetBoard(_defaultColor);

    public void SetLoser() => SetBoard(_defeatColor);

    /// <summary>The team left: the icon instead of the score, on the defeat colour.</summary>
    public void SetDisconnected()
    {
        _disconnectedIcon?.SetActive(true);
        SetBoard(_defeatColor);
        _score?.Object.SetActive(false);
        _scoreShadow?.Object.SetActive(false);
    }

    /// <summary>
    /// Shows <paramref name="team"/>: name, score, flag, members and, on this screen's team, its MVP, by the perfects
    /// <paramref name="perfectsOf"/> counts (the players' own count unless told).
    /// </summary>
    public void SetTeam(TeamOnline team, Func<Player, int>? perfectsOf = null)
    {
        perfectsOf ??= static p => p.Perfects;
        ArgumentNullException.ThrowIfNull(team);
        if (_name != null)
        {
            var (size, text) = NameFit.Fit(team.Name, _nameWidth, _nameFontSize);
            foreach (var t in new[] { _name, _nameShadow })
            {
                if (t == null) continue;
                t.Text = text;
                t.FontSize = size;
            }
        }
        foreach (var t in new[] { _score, _scoreShadow })
            if (t != null) t.Text = NumberText.Of(team.Score);
        if (CountryFlags.GetFlagHexagon(team.CountryCode) is { } flag)
            foreach (var image in _country) image.Sprite = flag;

        var mvp = team.Players.OrderByDescending(perfectsOf).FirstOrDefault();
        int mvpPerfects = mvp == null ? 0 : perfectsOf(mvp);
        bool starred = mvpPerfects > 0 && team.IsLocal;
        if (_membersArea != null)
            _membersArea.AnchoredPosition = _membersAt - new Vector2(0f, team.Players.Count <= _membersSlot.Length / 2 ? _singleRowDrop : 0f);
        foreach (var member in _members) Scene.Destroy(member.Object);
        _members.Clear();
        for (int i = 0; i < team.Players.Count && i < _membersSlot.Length; i++)
        {
            if (_memberPrefab == null) break;
            var o = Scene.Instantiate(_memberPrefab, parent: _membersSlot[i], keepWorld: false);
            if (o.Transform is UiRect rect)
            {
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
                rect.AnchoredPosition = Vector2.Zero;
            }
            if (o.GetComponent<TeamMemberOnline>() is not { } member) continue;
            member.SetPlayer(team.Players[i], starred && team.Players[i] == mvp);
            _members.Add(member);
        }
        if (mvp != null && _mvpText != null)
            _mvpText.Text = _mvpPattern.Replace(MVP_NAME, mvp.Nickname, StringComparison.Ordinal)
                .Replace(MVP_PERFECTS, NumberText.Of(mvpPerfects), StringComparison.Ordinal);
        _mvpContainer?.SetActive(starred);
    }

    private void SetBoard(Color color)
    {
        if (_board != null) _board.Color = color;
    }
}
