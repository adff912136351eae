namespace Drops;

/// <summary>
/// How a player times the press that drops the hanging block. An aimed press goes at the best moment of the swing (the
/// hook's path brings the block down over the block below) give or take a normal error of <see cref="ErrorSeconds"/>;
/// a share of presses (<see cref="RandomShare"/>) goes at a random moment of a whole swing instead.
/// </summary>
/// <param name="Name">How the tables name this kind of player.</param>
/// <param name="ErrorSeconds">Standard deviation of an aimed press's timing, seconds.</param>
/// <param name="RandomShare">Share of presses made at a random moment of the swing, 0 to 1.</param>
public sealed record PressTiming(string Name, float ErrorSeconds, float RandomShare)
{
    /// <summary>Someone who presses without looking: every press at a random moment of the swing.</summary>
    public static PressTiming RandomMoment { get; } = new("random", 0f, 1f);

    /// <summary>A first-time player: aims, 150 ms off on average, and one press in ten goes at a random moment.</summary>
    public static PressTiming Newcomer { get; } = new("newcomer", 0.15f, 0.1f);

    /// <summary>A practised player: aims, 40 ms off on average.</summary>
    public static PressTiming Skilled { get; } = new("skilled", 0.04f, 0f);

    /// <summary>The timing called by <paramref name="name"/> ("random", "newcomer", "skilled").</summary>
    public static PressTiming Parse(string name) => name switch
    {
        "random" => RandomMoment,
        "newcomer" => Newcomer,
        "skilled" => Skilled,
        _ => throw new ArgumentException($"No press timing called \"{name}\": use random, newcomer or skilled.", nameof(name)),
    };
}
