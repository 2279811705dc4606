namespace Quillon.Services.Network;

/// <summary>A service message whose body does not read as the record its kind carries; the message names the field.</summary>
public sealed class WireFormatException(string message) : Exception(message);
