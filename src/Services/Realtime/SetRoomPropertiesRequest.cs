using Quillon.Services.Values;

namespace Quillon.Services.Realtime;

/// <summary>
/// Writes room properties (a null value removes its key). With expected properties the write applies only when
/// each expected key holds the expected value; an expected null means "while the key is absent".
/// The room's write rules decide who may write which key.
/// </summary>
public sealed record SetRoomPropertiesRequest
{
    public required TypedValueMap Properties { get; init; }
    public TypedValueMap? ExpectedProperties { get; init; }
}
