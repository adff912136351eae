using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>What the phones reach of the start menu: the selected mode, the start button and the instructions.</summary>
public interface IStartMenu
{
    /// <summary>True while the menu is shown.</summary>
    bool IsEnabled { get; }

    /// <summary>The mode the menu would start.</summary>
    GameMode SelectedMode { get; }

    /// <summary>True while the instruction overlay is open.</summary>
    bool IsInstructionsVisible { get; }

    /// <summary>Starts a game of the selected mode.</summary>
    void StartRound();

    /// <summary>Selects the previous mode.</summary>
    void SetPreviousMode();

    /// <summary>Selects the next mode.</summary>
    void SetNextMode();

    /// <summary>Opens or closes the instruction overlay.</summary>
    void ToggleInstructionsVisibility();
}
