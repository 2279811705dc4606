namespace Quillon.Services.Clubs.InProcess;

/// <summary>The clubs stand-in's limits.</summary>
public sealed record ClubsWorldOptions
{
    public int MaxNicknameLength { get; init; } = 25;
    public int MaxAppVersionLength { get; init; } = 32;

    /// <summary>Rows of a board without a club.</summary>
    public int TopRows { get; init; } = 50;

    public static ClubsWorldOptions Default { get; } = new();
}
