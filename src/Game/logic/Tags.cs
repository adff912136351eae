namespace Vantora.GameLogic;

/// <summary>Object tags tested on contact.</summary>
public static class Tags
{
    public const string BLOCK = "Block";
    public const string BASE = "Base";
    public const string GROUND = "Ground";
    public const string WIND = "Wind";
}
