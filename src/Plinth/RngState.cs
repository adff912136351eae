namespace Plinth;

/// <summary>The four words of a xorshift128 generator; saved and restored to replay a sequence.</summary>
public readonly record struct RngState(uint X, uint Y, uint Z, uint W);
