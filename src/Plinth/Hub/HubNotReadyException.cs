namespace Plinth.Hubs;

/// <summary>Thrown by a send to phones before the controller hub is up.</summary>
public sealed class HubNotReadyException : InvalidOperationException
{
    /// <summary>Creates the exception with the standard message.</summary>
    public HubNotReadyException() : base("The controller hub is not ready yet; wait for its ready event before sending to phones.") { }

    /// <summary>Creates the exception with <paramref name="message"/>.</summary>
    public HubNotReadyException(string message) : base(message) { }
}
