namespace Quillon.Services.Values;

/// <summary>
/// How much one decoded value may hold. Each count is also checked against the bytes left before anything is
/// made, so a short message can never ask for a large allocation.
/// </summary>
public sealed record TypedValueLimits
{
    /// <summary>Containers (arrays, text arrays, maps) nested inside each other; scalars add no depth.</summary>
    public int MaxDepth { get; init; } = 8;

    /// <summary>Elements of one container (entries of a map).</summary>
    public int MaxElements { get; init; } = 1024;

    /// <summary>UTF-8 bytes of one text, map keys included.</summary>
    public int MaxTextBytes { get; init; } = 4096;

    public static TypedValueLimits Default { get; } = new();
}
