namespace Vantora.GameLogic;

/// <summary>Physics layer names of the scene.</summary>
public static class GameLayers
{
    public const string DEFAULT = "Default";
    public const string WAITING_BLOCK = "Waiting block";
}
