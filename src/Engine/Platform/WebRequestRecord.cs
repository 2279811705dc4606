/*
 * Carries a web request's method, address, body and headers as one value.
 */
namespace Quillon.Engine.Platform;

public sealed record WebRequestRecord(string Method, string Url, string Body, IReadOnlyDictionary<string, string> Headers);
