namespace Quillon.Services.Backend;

/// <summary>The user name, and the device token when one was asked for.</summary>
public sealed record AddUsernamePasswordResult(string Username, string? DeviceToken = null)
{
    public override string ToString() => $"AddUsernamePasswordResult {{ Username = {Username} }}";
}
