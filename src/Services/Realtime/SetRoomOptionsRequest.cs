namespace Quillon.Services.Realtime;

/// <summary>Opens or closes the current room, shows or hides it; a null leaves that option as it is.</summary>
public sealed record SetRoomOptionsRequest
{
    public bool? IsOpen { get; init; }
    public bool? IsVisible { get; init; }
}
