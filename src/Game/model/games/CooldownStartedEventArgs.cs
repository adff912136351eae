namespace Vantora.GameModel;

/// <summary>A round waits before its towers start.</summary>
public sealed class CooldownStartedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public CooldownStartedEventArgs(float cooldown) => Cooldown = cooldown;

    /// <summary>Seconds before the towers start.</summary>
    public float Cooldown { get; }
}
