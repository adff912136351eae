namespace Vantora.GameLogic;

/// <summary>One activity of a nib. A state raises <see cref="ActionEnded"/> (sender: the state) when its activity is over.</summary>
public interface IGuyState
{
    /// <summary>The activity is over; the nib picks its next one.</summary>
    event EventHandler? ActionEnded;

    /// <summary>Starts the activity.</summary>
    void Enter();

    /// <summary>Called every frame while the activity is current.</summary>
    void Update();

    /// <summary>Leaves the activity; a pending end is cancelled without being raised.</summary>
    void Exit();
}
