/*
 * Holds a web request's result as a value; the factories keep outcome, status, body and error
 * consistent for readers such as TextureDownload.From.
 */
using System.Text;

namespace Quillon.Engine.Platform;

/// <summary>The answer of one request; <see cref="StatusCode"/> is 0 when no answer came.</summary>
public sealed record WebReply(WebOutcome Outcome, int StatusCode, byte[] Body, string Error)
{
    public bool IsSuccess => Outcome == WebOutcome.Success;

    /// <summary>
    /// Decoded afresh on each read; invalid UTF-8 becomes replacement characters, not an exception.
    /// </summary>
    public string Text => Encoding.UTF8.GetString(Body);

    public static WebReply Ok(string text, int statusCode = 200) => new(WebOutcome.Success, statusCode, Encoding.UTF8.GetBytes(text), "");

    /// <summary>
    /// Keeps the caller's array without copying, so later changes to it show in Body.
    /// </summary>
    public static WebReply Ok(byte[] body, int statusCode = 200) => new(WebOutcome.Success, statusCode, body, "");

    public static WebReply Http(int statusCode, string text = "") =>
        new(WebOutcome.HttpError, statusCode, Encoding.UTF8.GetBytes(text), $"HTTP {statusCode}");

    /// <summary>
    /// The body is empty rather than null, so Text gives "" here.
    /// </summary>
    public static WebReply Network(string error) => new(WebOutcome.NetworkError, 0, Array.Empty<byte>(), error);
}
