using Quillon.Services.Values;

namespace Quillon.Services.Chat;

/// <summary>
/// Writes properties of a subscribed channel (a null value removes its key), under the channel's write policy.
/// With expected properties the write applies only when each expected key holds the expected value; an expected
/// null means "while the key is absent".
/// </summary>
public sealed record ChatSetPropertiesRequest
{
    public required string Channel { get; init; }
    public required TypedValueMap Properties { get; init; }
    public TypedValueMap? ExpectedProperties { get; init; }
}
