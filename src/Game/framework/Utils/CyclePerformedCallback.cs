namespace Orvik.Utils;

/// <summary>Loop number <paramref name="cycleNumber"/> (1 for the first) of a cycle begins.</summary>
public delegate void CyclePerformedCallback(int cycleNumber);
