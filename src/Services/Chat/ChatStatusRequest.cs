using Quillon.Services.Values;

namespace Quillon.Services.Chat;

/// <summary>Publishes the local presence status; without a message the last message stays and followers hear none.</summary>
public sealed record ChatStatusRequest
{
    public required int Status { get; init; }
    public TypedValue? Message { get; init; }
}
