namespace Quillon.Services.Calls;

/// <summary>
/// What a service answers instead of a result: a stable numeric code, its symbolic name and a message
/// for people. The message names the operation and the offending value, never a ticket or a key.
/// </summary>
public sealed record ServiceError(int Code, string Name, string Message)
{
    public static ServiceError Of(int code, string message) => new(code, ServiceErrorCode.NameOf(code), message);

    public override string ToString() => $"{Name} ({Code}): {Message}";
}
