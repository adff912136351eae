namespace Orvik;

/// <summary>Raised when a component the game needs is not there; the message is the full type name followed by " missing.".</summary>
public class MissingComponentException : Exception
{
    /// <summary>Creates the error with its message.</summary>
    public MissingComponentException(string message) : base(message) { }

    /// <summary>The error for a missing component of type <paramref name="type"/>.</summary>
    public static MissingComponentException For(Type type) => new(type.FullName + " missing.");
}
