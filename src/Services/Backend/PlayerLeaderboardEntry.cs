namespace Quillon.Services.Backend;

/// <summary>One leaderboard row; <see cref="Position"/> counts from 0, and the profile is null unless asked for.</summary>
public sealed record PlayerLeaderboardEntry(string? DisplayName, string PlayFabId, int Position, int StatValue, PlayerProfile? Profile);
