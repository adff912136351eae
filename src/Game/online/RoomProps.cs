namespace Vantora.GameLogic.Networking;

/// <summary>
/// The room's properties are the teams each screen publishes: their keys are the constants of
/// <see cref="GameOnlineCtrl"/> ("TeamLeft", "TeamRight", "Members", "Country").
/// </summary>
public sealed class RoomProps
{
}
