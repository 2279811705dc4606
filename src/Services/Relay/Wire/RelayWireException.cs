namespace Quillon.Services.Relay.Wire;

/// <summary>A relay message that does not read: truncated, of another kind, or with a count or size out of bounds.</summary>
public sealed class RelayWireException : Exception
{
    public RelayWireException(string message) : base(message)
    {
    }
}
