namespace Quillon.Services.Network.Bodies;

/// <summary>
/// What a member of a room gets from a standalone host to reach its relay: a single-use 256-bit token, bound to
/// him and the room and valid a short while, and the relay's UDP port on the host's address.
/// </summary>
public sealed record RelayTicket(byte[] Token, int Port)
{
    public override string ToString() => $"RelayTicket {{ Port = {Port} }}";
}
