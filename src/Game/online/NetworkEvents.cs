namespace Vantora.GameLogic.Networking;

/// <summary>Codes of the events raised in a room: one byte, no payload, to every member (the sender included).</summary>
public static class NetworkEvents
{
    /// <summary>The master made the room's game controller: every screen attaches its game to it.</summary>
    public const byte GAME_CTRL_READY = 10;

    /// <summary>The master made the room's round controller: every screen starts its round and publishes its team.</summary>
    public const byte ROUND_CTRL_READY = 20;
}
