namespace Quillon.Services.Backend;

/// <summary>The player's user-data version after the write; it grows by one per accepted write.</summary>
public sealed record UpdateUserDataResult(long DataVersion);
