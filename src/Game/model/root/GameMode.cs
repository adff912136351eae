namespace Vantora.GameModel;

/// <summary>The modes of play.</summary>
public enum GameMode
{
    /// <summary>One shared tower, everyone for himself.</summary>
    Selfish = 0,

    /// <summary>One shared tower, as high as possible together.</summary>
    Coop = 1,

    /// <summary>Two local teams, two towers.</summary>
    NoMercy = 2,

    /// <summary>This screen's team against another screen's.</summary>
    Online = 3,
}
