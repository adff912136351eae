namespace Vantora.GameConfig;

/// <summary>Names of the object pools of block decorations and nibs.</summary>
public static class Pools
{
    /// <summary>Facade patterns.</summary>
    public const string PATTERNS = "Patterns";

    /// <summary>Windows.</summary>
    public const string WINDOWS = "Windows";

    /// <summary>Balconies.</summary>
    public const string BALCONIES = "Balconies";

    /// <summary>Stones.</summary>
    public const string STONES = "Stones";

    /// <summary>Nibs.</summary>
    public const string GUYS = "Guys";
}
