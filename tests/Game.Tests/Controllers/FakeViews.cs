/*
 * Stands in for the two screens that phones can steer, with no view behind them. The team screen
 * writes each request into one ordered list, while the menu changes its own mode, instructions and
 * start count, so a test reads the outcome from these objects.
 */
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Controllers;

/// <summary>The team creation screen as the phones reach it, recording what they asked.</summary>
internal sealed class FakeTeams : Component, ITeamCreation, INoMercyStart
{
    public bool IsEnabled { get; set; }
    public List<string> Calls { get; } = new();
    public void AddPlayerToTeamLeft(Player player) => Calls.Add("left " + player.Id);
    public void AddPlayerToTeamRight(Player player) => Calls.Add("right " + player.Id);
    public void RandomizeTeams() => Calls.Add("random");
    public void StartGame() => Calls.Add("start");
}

/// <summary>The start menu as the phones reach it.</summary>
internal sealed class FakeMenu : Component, IStartMenu
{
    public bool IsEnabled { get; set; } = true;
    public GameMode SelectedMode { get; set; } = GameMode.Coop;
    public bool IsInstructionsVisible { get; set; }
    public int Starts { get; private set; }
    public void StartRound() => Starts++;
    /// <summary>
    /// Adding 3 modulo 4 steps back by one without going negative: 0 becomes 3, and 2 becomes 1.
    /// Both steps assume modes numbered 0 to 3.
    /// </summary>
    public void SetPreviousMode() => SelectedMode = (GameMode)(((int)SelectedMode + 3) % 4);
    public void SetNextMode() => SelectedMode = (GameMode)(((int)SelectedMode + 1) % 4);
    public void ToggleInstructionsVisibility() => IsInstructionsVisible = !IsInstructionsVisible;
}
