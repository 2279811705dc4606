namespace Quillon.Services.Realtime;

/// <summary>Leaves the current room; for good unless <see cref="BecomeInactive"/>, which keeps the slot for the player time to live.</summary>
public sealed record LeaveRoomRequest
{
    public bool BecomeInactive { get; init; }
}
