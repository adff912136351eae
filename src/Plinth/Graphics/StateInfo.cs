namespace Plinth.Graphics;

/// <summary>
/// A snapshot of the state an animator plays on a layer. <paramref name="NormalizedTime"/> counts clip passes:
/// 0 at the start, 1 at the end of the first pass; on a looping clip it keeps growing past 1 (2.25 is a quarter
/// into the third pass). An animator with no state reports an empty name and zeros.
/// </summary>
/// <param name="Name">The state's name.</param>
/// <param name="NormalizedTime">Time in clip passes (see above).</param>
/// <param name="Length">Length of the state's clip, in seconds.</param>
/// <param name="Loop">Whether the state's clip loops.</param>
public readonly record struct StateInfo(string Name, float NormalizedTime, float Length, bool Loop);
