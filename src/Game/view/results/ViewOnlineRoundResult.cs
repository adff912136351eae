using Orvik;
using Plinth;

namespace Vantora.GameView;

/// <summary>One round's marker on the online results: blank, or the mark of the side that won it.</summary>
public class ViewOnlineRoundResult : GameBehaviour
{
    internal SceneObject? _left;
    internal SceneObject? _right;
    internal SceneObject? _number;

    /// <summary>Which mark shows: 'L', 'R', or ' ' for none.</summary>
    public char Shown => _left is { ActiveSelf: true } ? 'L' : _right is { ActiveSelf: true } ? 'R' : ' ';

    public override void VAwake()
    {
        base.VAwake();
        Clear();
    }

    /// <summary>No mark: a round not played yet.</summary>
    public void Clear()
    {
        _left?.SetActive(false);
        _right?.SetActive(false);
        _number?.SetActive(true);
    }

    /// <summary>The left team won this round.</summary>
    public void ShowLeft()
    {
        _right?.SetActive(false);
        _left?.SetActive(true);
        // The mark takes the round number's place.
        _number?.SetActive(false);
    }

    /// <summary>The right team won this round.</summary>
    public void ShowRight()
    {
        _left?.SetActive(false);
        _right?.SetActive(true);
        _number?.SetActive(false);
    }
}
