namespace Vantora.GameLogic;

/// <summary>The layer a spawned scenery element is put in.</summary>
public enum DepthLevel
{
    /// <summary>Far behind the towers (clouds, balloons).</summary>
    Background = 0,

    /// <summary>At the towers' depth: what flies here meets the blocks.</summary>
    Midground = 1,

    /// <summary>With the towers' own scenery.</summary>
    Tower = 2,
}
