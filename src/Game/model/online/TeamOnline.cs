namespace Vantora.GameModel;

/// <summary>One side of an online game: its name, flag, member list as the other screen sent it, and which screen it plays on.</summary>
public class TeamOnline : Team
{
    private string _name;
    private string _countryCode;
    private string _members;
    private bool _isLocal;

    /// <summary>A team with no players yet; note the order: members before country.</summary>
    public TeamOnline(string name, string members, string countryCode, bool isLocal)
    {
        _name = name;
        _members = members;
        _countryCode = countryCode;
        _isLocal = isLocal;
    }

    /// <summary>The name shown on screen.</summary>
    public string Name => _name;

    /// <summary>Lowercase two-letter country code, or "world".</summary>
    public string CountryCode => _countryCode;

    /// <summary>The members in their wire form, or "-" for a team built on this screen.</summary>
    public string Members => _members;

    /// <summary>Whether the team plays on this screen.</summary>
    public bool IsLocal => _isLocal;

    /// <summary>Takes the name, side, player list (the same list), country and members of <paramref name="other"/>; the score stays.</summary>
    public void Update(TeamOnline other)
    {
        _name = other._name;
        _isLocal = other._isLocal;
        SharePlayersOf(other);
        _countryCode = other._countryCode;
        _members = other._members;
    }
}
