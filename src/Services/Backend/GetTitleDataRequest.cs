namespace Quillon.Services.Backend;

/// <summary>Null <see cref="Keys"/> means every entry.</summary>
public sealed record GetTitleDataRequest
{
    public IReadOnlyList<string>? Keys { get; init; }

    public static GetTitleDataRequest All { get; } = new();
}
