namespace Orvik.Utils;

/// <summary>A cycle advanced: <paramref name="time"/> seconds are left of the current loop, which lasts <paramref name="frequency"/> seconds.</summary>
public delegate void CycleTickedCallback(float time, float frequency);
