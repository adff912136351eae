namespace Vantora.GameLogic;

/// <summary>
/// The two members every phone message carries: "message" (the request, such as "act") and "serverTime" (the hub's
/// server clock in milliseconds when the phone sent it). The controller reads them field by field from the JSON.
/// </summary>
public record ControllerMessage(long serverTime, string message);
