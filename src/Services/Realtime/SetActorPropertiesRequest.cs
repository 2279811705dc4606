using Quillon.Services.Values;

namespace Quillon.Services.Realtime;

/// <summary>Writes properties of an actor of the current room; only that actor himself may.</summary>
public sealed record SetActorPropertiesRequest
{
    public required int ActorNumber { get; init; }
    public required TypedValueMap Properties { get; init; }
    public TypedValueMap? ExpectedProperties { get; init; }
}
