using System.Globalization;
using Orvik;
using Plinth.Graphics;
using Plinth.UI;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>One member of an online team on the results screen: round picture (or initial), nickname, a ring in the player's colour and the MVP star.</summary>
public class TeamMemberOnline : GameBehaviour
{
    internal UiText? _nickname;
    internal UiImage? _picture;
    internal UiImage? _overlay;
    internal Plinth.SceneObject? _mvpStar;
    internal UiText? _initial;
    internal float _nicknameWidth;
    internal int _nicknameFontSize = 30;

    /// <summary>The member shown.</summary>
    public Player? Player { get; private set; }

    /// <summary>Shows <paramref name="player"/>, with the star when <paramref name="isMvp"/>.</summary>
    public void SetPlayer(Player player, bool isMvp)
    {
        ArgumentNullException.ThrowIfNull(player);
        Player = player;
        if (_nickname != null)
        {
            var (size, text) = NameFit.Fit(player.Nickname, _nicknameWidth, _nicknameFontSize);
            _nickname.Text = text;
            _nickname.FontSize = size;
        }
        if (_initial != null)
            _initial.Text = player.Nickname.Length > 0 ? StringInfo.GetNextTextElement(player.Nickname).ToUpperInvariant() : "?";
        if (_overlay != null) _overlay.Color = player.Color;
        _mvpStar?.SetActive(isMvp);
        if (player.Picture is { } picture) SetPicture(picture);
    }

    /// <summary>Shows <paramref name="texture"/> as the member's round picture.</summary>
    public void SetPicture(Texture texture)
    {
        if (_picture != null) PlayerDisplay.ShowPicture(_picture, texture, _initial, this);
    }
}
