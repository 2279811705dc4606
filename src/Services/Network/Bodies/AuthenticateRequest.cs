namespace Quillon.Services.Network.Bodies;

/// <summary>A connection's first service message unless it logged in on it: the backend player id and his session ticket.</summary>
public sealed record AuthenticateRequest(string PlayerId, string SessionTicket)
{
    public override string ToString() => $"AuthenticateRequest {{ PlayerId = {PlayerId} }}";
}
