namespace Quillon.Services.Backend;

/// <summary>The operator's title data; <see cref="Data"/> is null when the title has none.</summary>
public sealed record GetTitleDataResult(IReadOnlyDictionary<string, string>? Data);
