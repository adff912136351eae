namespace Orvik.Utils;

/// <summary>A cycle started or ended.</summary>
public delegate void CycleStateChangedCallback();
