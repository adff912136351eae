namespace Vantora.GameLogic;

/// <summary>The effects a block can show.</summary>
public enum BlockFx
{
    Good = 0,
    VeryGood = 1,
    Perfect = 2,
    Swap = 3,
    SpitMalus = 4,
}
