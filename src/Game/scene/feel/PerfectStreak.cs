using Plinth;

namespace Vantora.GameScene;

/// <summary>Counts the perfect drops in a row on one tower (it sits on the tower's stack); an ordinary landing ends the streak.</summary>
public sealed class PerfectStreak : Component
{
    /// <summary>Perfect drops in a row so far.</summary>
    public int Count { get; private set; }

    /// <summary>One more perfect; returns the streak's length with it.</summary>
    public int AddPerfect() => ++Count;

    /// <summary>An ordinary landing: the streak starts over.</summary>
    public void Break() => Count = 0;
}
