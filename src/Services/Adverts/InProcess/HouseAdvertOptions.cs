namespace Quillon.Services.Adverts.InProcess;

/// <summary>The house adverts' lengths and the unit ids the client serves; any other unit id fails.</summary>
public sealed record HouseAdvertOptions
{
    public IReadOnlySet<string> Units { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    public double RewardedSeconds { get; init; } = 15;

    public double InterstitialClosableSeconds { get; init; } = 5;
}
