namespace Vantora.GameConfig;

/// <summary>Global limits.</summary>
public static class Config
{
    /// <summary>Most players registered at once.</summary>
    public const int MAX_PLAYERS = 8;
}
