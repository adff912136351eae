namespace Vantora.GameModel;

/// <summary>A round whose perfect landings throw a malus at a tower (NoMercy, online): what each malus does there.</summary>
public interface IMalusThrower
{
    /// <summary>A random malus.</summary>
    Malus ChooseAMalus();

    /// <summary>The current block of <paramref name="tower"/> explodes.</summary>
    void UseBombAgainst(Tower tower);

    /// <summary>Wind on <paramref name="tower"/> for a while.</summary>
    void UseWindAgainst(Tower tower);

    /// <summary>The current block of <paramref name="tower"/> goes to another of its players.</summary>
    void UseSwapAgainst(Tower tower);

    /// <summary>The current block of <paramref name="tower"/> becomes a totem.</summary>
    void UseTotemAgainst(Tower tower);
}
