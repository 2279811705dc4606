using Quillon.Services.Calls;

namespace Quillon.Services.World;

/// <summary>The answers the realtime and chat worlds share; each names the operation, and long client texts are cut.</summary>
internal static class WorldErrors
{
    public static ServiceError Invalid(string operation, string why) => ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: {why}");

    public static ServiceError NotAllowed(string operation, string why) => ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: {why}");

    public static ServiceError NotConnected(string operation) => ServiceError.Of(ServiceErrorCode.NotConnected, $"{operation}: the connection has ended");

    public static string Shorten(string? text, int length = 40)
    {
        text ??= "";
        return text.Length <= length ? text : string.Concat(text.AsSpan(0, length), "...");
    }
}
