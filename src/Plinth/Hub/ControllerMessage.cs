namespace Plinth.Hubs;

/// <summary>
/// A phone's request as the hub hands it to the game: read once from the phone's JSON and checked there ("message" a
/// text of 1 to 32 characters, "serverTime" an integer), so the game never parses a phone's text itself. The device id
/// that sent it travels beside it, as an int.
/// </summary>
/// <param name="serverTime">The hub's server clock in milliseconds when the phone sent it (the phone's stamp; it may be off or made up).</param>
/// <param name="message">The request, such as "act".</param>
public readonly record struct ControllerMessage(long serverTime, string message);
