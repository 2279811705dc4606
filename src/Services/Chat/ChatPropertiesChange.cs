using Quillon.Services.Values;

namespace Quillon.Services.Chat;

/// <summary>Properties a subscriber wrote on a channel (a null value for a removed key); the writer hears it too.</summary>
public sealed record ChatPropertiesChange(string Channel, string Sender, TypedValueMap Changed);
