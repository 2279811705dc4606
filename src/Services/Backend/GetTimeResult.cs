/*
 * Carries the backend's time, which callers should read as UTC.
 */
namespace Quillon.Services.Backend;

public sealed record GetTimeResult(DateTime TimeUtc);
